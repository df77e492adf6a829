namespace Xiangqi.Game.Shell;

/// <summary>
/// Calls into the loader library "bootstrap". When no library is installed the call fails, as a
/// missing native library would.
/// </summary>
public static class Bootstrap
{
    /// <summary>The loader library; set once at start-up.</summary>
    public static ILoaderLibrary? Library { get; set; }

    static ILoaderLibrary Loaded => Library ?? throw new DllNotFoundException("the loader library \"bootstrap\" is not available");

    /// <summary>The device's ABI name.</summary>
    public static string get_arch_abi() => Loaded.get_arch_abi() ?? "";

    /// <summary>Asks the loader to use <paramref name="dir"/> from the next launch on; an empty result means accepted.</summary>
    public static string use_data_dir(string dir, string text) => Loaded.use_data_dir(dir, text) ?? "";
}
