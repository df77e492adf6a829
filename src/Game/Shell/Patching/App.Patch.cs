using System.Globalization;
using System.Security.Cryptography;
using Xiangqi.Engine;
using Tarp;
using Xiangqi.Game.Account;
using Xiangqi.Contract;

namespace Xiangqi.Game.Shell;

/// <summary>
/// Hot update: a patch archive is downloaded (resumably), unpacked into a versioned folder of the
/// data directory together with its native code archive, and the loader library is told to use that
/// folder from the next launch on. The start-up path shows progress (<see cref="CheckFix"/>); the
/// background path (<see cref="GetUpdateInfo"/>) is silent. Patches are fetched only on the phones
/// and only while the host allows hot update.
/// </summary>
public partial class App
{
    /// <summary>A background download or install is running (main thread only).</summary>
    public static bool FIX_DOWNLOADING = false;

    /// <summary>File name of the native run-time library, which names a patch's native code archive (a platform build setting).</summary>
    public static string NATIVE_LIBRARY_NAME = "libxiangqi.so";
    /// <summary>The folder of compiled code the run time caches under the data directory (a platform build setting).</summary>
    public static string CODE_CACHE_FOLDER = "code_cache";

    /// <summary>A patch was installed in this run; nothing more is fetched until the next launch.</summary>
    public bool isPatchFix = false;
    /// <summary>The writable data directory.</summary>
    public string DATA_PATH = "";
    /// <summary>DATA_PATH + "/Version_{0}": the folder of patch version {0}.</summary>
    public string RUNTIME_PATCH_PATH_FORMAT = "";
    /// <summary>DATA_PATH + "/ALLFix_V{0}.zip": the complete archive of patch version {0}.</summary>
    public string ZIP_PATCH_FORMAT = "";

    partial void InitPatchPaths(string dataDirectory)
    {
        DATA_PATH = dataDirectory;
        RUNTIME_PATCH_PATH_FORMAT = dataDirectory + "/Version_{0}";
        ZIP_PATCH_FORMAT = dataDirectory + "/ALLFix_V{0}.zip";
    }

    string DataPath => DATA_PATH.Length > 0 ? DATA_PATH : World.Current.DataDirectory;
    string PatchFolder(int v) => RUNTIME_PATCH_PATH_FORMAT.Length > 0 ? Format(RUNTIME_PATCH_PATH_FORMAT, v) : DataPath + "/Version_" + Decimal(v);
    string PatchZip(int v) => ZIP_PATCH_FORMAT.Length > 0 ? Format(ZIP_PATCH_FORMAT, v) : DataPath + "/ALLFix_V" + Decimal(v) + ".zip";
    string PatchBin(int v) => DataPath + "/ALLFix_V" + Decimal(v) + ".bin";

    static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string Format(string format, int v) => string.Format(CultureInfo.InvariantCulture, format, v);

    /// <summary>Patches are fetched only on the phones and while the host allows it.</summary>
    bool HotfixAllowed => IsPhone && InvokeNativeControl<bool>("IsHotfix");

    /// <summary>
    /// Starts the start-up download and install of patch <paramref name="newVersion"/> from
    /// <paramref name="url"/>, whose archive must have the SHA-256 <paramref name="sha256"/> (hex);
    /// true when it started. <paramref name="act"/> hears (DOWNLOADING, 0..1) reports, then DONE once
    /// downloaded and installed, or FAIL, on the main thread.
    /// </summary>
    public bool CheckFix(int newVersion, string url, Action<FileState, float>? act, string sha256)
    {
        if (!HotfixAllowed || VERSION_ASSET >= newVersion || isPatchFix) return false;
        if (RefusedOffer(newVersion, url, sha256)) return false;
        DownloadAndInstall(newVersion, url, sha256, act);
        return true;
    }

    /// <summary>The background check, download and install; the patch takes effect at the next launch.</summary>
    public void GetUpdateInfo()
    {
        if (FIX_DOWNLOADING || isPatchFix || !HotfixAllowed) return;
        if (AppInstance.GetInstance().user is not { } account)
        {
            Log.Warn("update check skipped: the account client is not set up");
            return;
        }
        var form = new FormData();
        form.AddField("from", FROM);
        form.AddField("version", VERSION);
        form.AddField("channel", CHANNEL);
        form.AddField("version_asset", VERSION_ASSET_TEMP);
        form.AddField("version_code", VERSION_CODE);
        // Errors and time-outs of the check are ignored: the next check comes with the next match.
        TARP.HTTP.PostForm(account.Links.GameServer + Routes.UpdateInfo, form, (EventHandlerHTTPString)((text, _) => OnUpdateInfo(text)), null, null, 3);
    }

    void OnUpdateInfo(string text)
    {
        if (FIX_DOWNLOADING || isPatchFix) return;
        if (!JsonMapper.TryFromJson(text, out UserInfo.Entity reply) || reply.result != "ok") return;
        var version = reply.actdata.asset_verison;
        var url = reply.actdata.asset_url ?? "";
        var sha256 = reply.actdata.asset_sha256 ?? "";
        if (VERSION_ASSET_TEMP >= version) return;
        if (RefusedOffer(version, url, sha256)) return;
        FIX_DOWNLOADING = true;
        DownloadAndInstall(version, url, sha256, (state, _) => { if (state != FileState.DOWNLOADING) FIX_DOWNLOADING = false; });
    }

    /// <summary>An offer is taken only from an http(s) address and with the archive's digest to check it by.</summary>
    static bool RefusedOffer(int version, string url, string sha256)
    {
        if (!PointDL.IsWebAddress(url))
        {
            Log.Warn($"patch {version} refused: its address is not http or https: \"{url}\"");
            return true;
        }
        if (sha256.Length != 64 || !sha256.All(char.IsAsciiHexDigit))
        {
            Log.Warn($"patch {version} refused: the offer carries no SHA-256 of the archive");
            return true;
        }
        return false;
    }

    /// <summary>Downloads, then installs; <paramref name="report"/> hears the progress and then DONE or FAIL.</summary>
    void DownloadAndInstall(int version, string url, string sha256, Action<FileState, float>? report)
    {
        var download = new PointDL();
        download.init(url, PatchZip(version), PatchBin(version), (state, f) =>
        {
            if (state == FileState.DOWNLOADING) { report?.Invoke(state, f); return; }
            if (state != FileState.DONE) { report?.Invoke(FileState.FAIL, f); return; }
            PreparePatchThread(Decimal(version), result =>
            {
                if (result == FileState.DONE)
                {
                    isPatchFix = true;
                    VERSION_ASSET_TEMP = version;
                }
                report?.Invoke(result == FileState.DONE ? FileState.DONE : FileState.FAIL, f);
            }, sha256);
        });
        download.start();
    }

    /// <summary>
    /// Installs the downloaded archive of version <paramref name="updateVersion"/> (decimal text) on a
    /// thread of its own, once its SHA-256 is <paramref name="sha256"/>; <paramref name="act"/> hears
    /// DONE or FAIL on the main thread.
    /// </summary>
    public void PreparePatchThread(string updateVersion, Action<FileState>? act, string sha256)
    {
        var dataPath = DataPath;
        string? zip = null, folder = null;
        if (int.TryParse(updateVersion, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            (zip, folder) = (PatchZip(v), PatchFolder(v));
        Loom.RunAsync(() =>
        {
            new Thread(() =>
            {
                var result = zip is null || folder is null ? Refuse(updateVersion) : Install(dataPath, zip, folder, v, sha256);
                if (act != null) Loom.QueueOnMainThread(_ => act(result), null);
            })
            { IsBackground = true, Name = "patch install" }.Start();
        }, _ => act?.Invoke(FileState.FAIL));
    }

    static FileState Refuse(string updateVersion)
    {
        Log.Warn($"patch version \"{updateVersion}\" is not a decimal number");
        return FileState.FAIL;
    }

    /// <summary>
    /// Installs, or fails leaving nothing behind: whatever went wrong, the archive and the folder are
    /// discarded, so the next offer downloads afresh instead of failing on the same file for ever.
    /// </summary>
    static FileState Install(string dataPath, string zip, string folder, int version, string sha256)
    {
        if (!File.Exists(zip))
        {
            Log.Warn("patch archive not found: " + zip);
            return FileState.FAIL;
        }
        var madeFolder = false;
        FileState result;
        try { result = InstallArchive(dataPath, zip, folder, version, sha256, ref madeFolder); }
        catch (Exception ex)
        {
            // Callers expect DONE or FAIL whatever goes wrong: a missing loader, a disk error.
            Log.Warn($"patch install from {zip} failed: {ex.Message}");
            result = FileState.FAIL;
        }
        if (result == FileState.FAIL)
        {
            if (madeFolder) DeleteDirectory(folder);
            DeleteBroken(zip);
        }
        return result;
    }

    static FileState InstallArchive(string dataPath, string zip, string folder, int version, string sha256, ref bool madeFolder)
    {
        if (new FileInfo(zip).Length > PointDL.MaxBytes)
        {
            Log.Warn($"patch archive {zip} is larger than {PointDL.MaxBytes} bytes; discarded");
            return FileState.FAIL;
        }
        var archive = File.ReadAllBytes(zip);
        if (!Convert.ToHexString(SHA256.HashData(archive)).Equals(sha256, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warn($"patch archive {zip} does not have the SHA-256 its offer names; discarded");
            return FileState.FAIL;
        }

        if (Directory.Exists(folder) || new DirectoryInfo(folder).LinkTarget != null) DeleteDirectory(folder);
        Directory.CreateDirectory(folder);
        madeFolder = true;

        // One budget for every unpack of this install, as large as the download may be.
        var budget = new ZipHelper.UnpackBudget(PointDL.MaxBytes);
        try { ZipHelper.UnZipBytes(archive, folder, null, true, budget); }
        catch (InvalidDataException ex)
        {
            Log.Warn($"patch archive {zip} is broken ({ex.Message}); discarded");
            return FileState.FAIL;
        }

        var hot = new TextResources(folder).Load("hot")?.Trim();
        if (!int.TryParse(hot, NumberStyles.None, CultureInfo.InvariantCulture, out var carried) || carried != version)
        {
            Log.Warn($"patch archive {zip} carries asset version \"{hot}\", not the offered {version}; discarded");
            return FileState.FAIL;
        }

        var abi = Bootstrap.get_arch_abi();
        var native = folder + "/lib_" + abi + "_" + NATIVE_LIBRARY_NAME + ".zip";
        if (abi.Length == 0 || abi.IndexOfAny(['/', '\\']) >= 0 || abi.Contains("..") || !File.Exists(native))
        {
            Log.Warn("file not found:" + native);
            return FileState.FAIL;
        }
        try { ZipHelper.UnZip(native, folder, null, true, budget); }
        catch (InvalidDataException ex)
        {
            Log.Warn($"native code archive {native} is broken ({ex.Message})");
            return FileState.FAIL;
        }

        var refused = Bootstrap.use_data_dir(folder, "");
        if (!string.IsNullOrEmpty(refused))
        {
            Log.Warn("use failed. path:" + native + " (" + refused + ")");
            return FileState.FAIL;
        }

        var cache = Path.Combine(dataPath, CODE_CACHE_FOLDER);
        if (Directory.Exists(cache)) DeleteDirectory(cache);
        else Log.Info("compiled-code cache not found: " + cache);
        return FileState.DONE;
    }

    static void DeleteBroken(string zip)
    {
        try { File.Delete(zip); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"could not delete \"{zip}\": {ex.Message}"); }
    }

    /// <summary>
    /// Deletes, in <paramref name="dataPath"/>, the folders, archives and partial downloads of patch
    /// versions older than <paramref name="adopted"/>: once a newer patch is in use they serve no
    /// launch again. A link among them goes as a link; what it points at stays.
    /// </summary>
    public static void DeleteOlderPatches(string dataPath, int adopted)
    {
        FileSystemInfo[] entries;
        try { entries = new DirectoryInfo(dataPath).GetFileSystemInfos(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"could not list \"{dataPath}\": {ex.Message}"); return; }
        foreach (var entry in entries)
        {
            if (PatchVersionOf(entry.Name) is not { } version || version >= adopted) continue;
            Log.Info($"older patch {entry.FullName} deleted: patch {adopted} is in use");
            if (entry is DirectoryInfo && entry.LinkTarget == null) DeleteDirectory(entry.FullName);
            else DeleteBroken(entry.FullName);
        }
    }

    /// <summary>The version a patch file or folder name carries ("Version_7", "ALLFix_V7.zip", "ALLFix_V7.bin"), or null.</summary>
    public static int? PatchVersionOf(string name)
    {
        var digits = name.StartsWith("Version_", StringComparison.Ordinal) ? name["Version_".Length..]
            : name.StartsWith("ALLFix_V", StringComparison.Ordinal) && (name.EndsWith(".zip", StringComparison.Ordinal) || name.EndsWith(".bin", StringComparison.Ordinal)) ? name["ALLFix_V".Length..^4]
            : "";
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    /// <summary>Deletes a folder tree; an error ends the deletion with a log line.</summary>
    public static void DeleteDirectory(string target_dir)
    {
        try { DeleteTree(new DirectoryInfo(target_dir)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not delete \"{target_dir}\": {ex.Message}");
        }
    }

    static void DeleteTree(DirectoryInfo dir)
    {
        // A link goes as a link, the folder itself included: what it points at is not ours to delete.
        if (dir.LinkTarget != null)
        {
            File.Delete(dir.FullName);
            return;
        }
        foreach (var file in dir.GetFiles())
        {
            if (file.LinkTarget == null) file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in dir.GetDirectories()) DeleteTree(sub);
        dir.Delete();
    }
}
