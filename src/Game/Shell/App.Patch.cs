using System.Globalization;
using Xiangqi.Engine;
using Tarp;
using Xiangqi.Game.Account;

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
    /// <paramref name="url"/>; true when it started. <paramref name="act"/> hears (DOWNLOADING, 0..1)
    /// reports, then DONE once downloaded and installed, or FAIL, on the main thread.
    /// </summary>
    public bool CheckFix(int newVersion, string url, Action<FileState, float>? act)
    {
        if (!HotfixAllowed || VERSION_ASSET >= newVersion || isPatchFix) return false;
        if (RefusedAddress(newVersion, url)) return false;
        DownloadAndInstall(newVersion, url, act);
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
        TARP.HTTP.PostForm(account.Links.GameServer + "/chess/updateInfo", form, (EventHandlerHTTPString)((text, _) => OnUpdateInfo(text)), null, null, 3);
    }

    void OnUpdateInfo(string text)
    {
        if (FIX_DOWNLOADING || isPatchFix) return;
        if (!JsonMapper.TryFromJson(text, out UserInfo.Entity reply) || reply.result != "ok") return;
        var version = reply.actdata.asset_verison;
        var url = reply.actdata.asset_url ?? "";
        if (VERSION_ASSET_TEMP >= version) return;
        if (RefusedAddress(version, url)) return;
        FIX_DOWNLOADING = true;
        DownloadAndInstall(version, url, (state, _) => { if (state != FileState.DOWNLOADING) FIX_DOWNLOADING = false; });
    }

    static bool RefusedAddress(int version, string url)
    {
        if (PointDL.IsWebAddress(url)) return false;
        Log.Warn($"patch {version} refused: its address is not http or https: \"{url}\"");
        return true;
    }

    /// <summary>Downloads, then installs; <paramref name="report"/> hears the progress and then DONE or FAIL.</summary>
    void DownloadAndInstall(int version, string url, Action<FileState, float>? report)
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
            });
        });
        download.start();
    }

    /// <summary>
    /// Installs the downloaded archive of version <paramref name="updateVersion"/> (decimal text) on a
    /// thread of its own; <paramref name="act"/> hears DONE or FAIL on the main thread.
    /// </summary>
    public void PreparePatchThread(string updateVersion, Action<FileState>? act)
    {
        var dataPath = DataPath;
        string? zip = null, folder = null;
        if (int.TryParse(updateVersion, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            (zip, folder) = (PatchZip(v), PatchFolder(v));
        Loom.RunAsync(() =>
        {
            new Thread(() =>
            {
                var result = zip is null || folder is null ? Refuse(updateVersion) : Install(dataPath, zip, folder);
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

    static FileState Install(string dataPath, string zip, string folder)
    {
        try
        {
            if (!File.Exists(zip))
            {
                Log.Warn("patch archive not found: " + zip);
                return FileState.FAIL;
            }
            if (new FileInfo(zip).Length > PointDL.MaxBytes)
            {
                Log.Warn($"patch archive {zip} is larger than {PointDL.MaxBytes} bytes; discarded");
                DeleteBroken(zip);
                return FileState.FAIL;
            }
            if (Directory.Exists(folder)) DeleteDirectory(folder);
            Directory.CreateDirectory(folder);

            // The update service vouches for nothing but the archive itself: it must read as a whole,
            // well-formed zip within the caps, or it is discarded and fetched again later.
            try { ZipHelper.UnZipBytes(File.ReadAllBytes(zip), folder, null, true); }
            catch (InvalidDataException ex)
            {
                Log.Warn($"patch archive {zip} is broken ({ex.Message}); discarded");
                DeleteBroken(zip);
                return FileState.FAIL;
            }

            var abi = Bootstrap.get_arch_abi();
            var native = folder + "/lib_" + abi + "_" + NATIVE_LIBRARY_NAME + ".zip";
            if (abi.Length == 0 || abi.IndexOfAny(['/', '\\']) >= 0 || abi.Contains("..") || !File.Exists(native))
            {
                Log.Warn("file not found:" + native);
                return FileState.FAIL;
            }
            try { ZipHelper.UnZip(native, folder, null, true); }
            catch (InvalidDataException ex)
            {
                Log.Warn($"native code archive {native} is broken ({ex.Message})");
                DeleteBroken(zip);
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
        catch (Exception ex)
        {
            // Callers expect DONE or FAIL whatever goes wrong: a missing loader, a disk error.
            Log.Warn($"patch install from {zip} failed: {ex.Message}");
            return FileState.FAIL;
        }
    }

    static void DeleteBroken(string zip)
    {
        try { File.Delete(zip); }
        catch (IOException ex) { Log.Warn($"could not delete \"{zip}\": {ex.Message}"); }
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
        foreach (var file in dir.GetFiles())
        {
            file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in dir.GetDirectories())
        {
            // A linked folder goes as a link; what it points at is not ours to delete.
            if (sub.LinkTarget != null) sub.Delete();
            else DeleteTree(sub);
        }
        dir.Delete();
    }
}
