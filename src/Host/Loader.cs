using System.Runtime.InteropServices;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Host;

/// <summary>
/// The desktop stand-in of the loader library "bootstrap": it names the machine's processor ABI and
/// records which patch folder was adopted, in <see cref="RecordFileName"/> in the data directory.
/// At launch the recorded folder's text resources go in front of the shipped ones, so the patch's
/// "hot" is the asset version, and older patches are deleted; it never loads or runs code from a patch.
/// </summary>
public sealed class Loader(string dataDirectory) : ILoaderLibrary
{
    /// <summary>The file, in the data directory, that holds the adopted patch folder.</summary>
    public const string RecordFileName = "bootstrap_dir.txt";

    readonly string root = Path.GetFullPath(dataDirectory);

    string RecordPath => Path.Combine(root, RecordFileName);

    /// <summary>The patch folder adopted last, or null when none was.</summary>
    public string? AdoptedFolder => File.Exists(RecordPath) ? File.ReadAllText(RecordPath).Trim() is { Length: > 0 } dir ? dir : null : null;

    /// <summary>
    /// At launch: puts the adopted patch folder in front of <paramref name="resources"/>; gives the
    /// folder, or null when none is adopted or the record names something that is not a patch folder
    /// of the data directory (logged).
    /// </summary>
    public string? AdoptAtLaunch(TextResources resources)
    {
        if (AdoptedFolder is not { } folder) return null;
        if (!IsInside(folder) || !Directory.Exists(folder) || new DirectoryInfo(folder).LinkTarget != null)
        {
            Log.Warn($"loader: the recorded patch folder {folder} is not a folder of the data directory; the shipped resources stay");
            return null;
        }
        resources.AddOverlay(folder);
        Log.Info($"loader: patch folder {folder} in use");
        if (App.PatchVersionOf(Path.GetFileName(folder)) is { } version) App.DeleteOlderPatches(root, version);
        return folder;
    }

    bool IsInside(string full) => full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    public string get_arch_abi() => AbiOf(RuntimeInformation.ProcessArchitecture);

    /// <summary>The ABI name a phone would report for <paramref name="architecture"/>.</summary>
    public static string AbiOf(Architecture architecture) => architecture switch
    {
        Architecture.X64 => "x86_64",
        Architecture.X86 => "x86",
        Architecture.Arm64 => "arm64-v8a",
        Architecture.Arm or Architecture.Armv6 => "armeabi-v7a",
        _ => architecture.ToString().ToLowerInvariant(),
    };

    /// <summary>Accepts an existing folder inside the data directory; gives the refusal text otherwise.</summary>
    public string? use_data_dir(string dir, string text)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return "not a folder path: " + dir; }
        if (!IsInside(full)) return "the folder is not inside the data directory: " + dir;
        if (!Directory.Exists(full)) return "no such folder: " + dir;

        var temp = RecordPath + ".tmp";
        File.WriteAllText(temp, full + "\n");
        File.Move(temp, RecordPath, overwrite: true);
        Log.Info($"loader: patch folder {full} adopted from the next launch on");
        return null;
    }
}
