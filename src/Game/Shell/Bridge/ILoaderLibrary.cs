namespace Xiangqi.Game.Shell;

/// <summary>
/// The native loader library "bootstrap" that adopts a patch folder from the next launch on. The
/// program installs one at start-up; see <see cref="Bootstrap"/>.
/// </summary>
public interface ILoaderLibrary
{
    /// <summary>The device's processor ABI, which names the native code archive of a patch.</summary>
    string get_arch_abi();

    /// <summary>Asks the loader to use <paramref name="dir"/> from the next launch on; null or empty means accepted, any other text is the error.</summary>
    string? use_data_dir(string dir, string text);
}
