using System.IO.Compression;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;

namespace Xiangqi.Host.Tests;

/// <summary>
/// One phone-like app with a data directory of its own, a loopback server holding a patch, the
/// loader stand-in and a host that allows hot update.
/// </summary>
public sealed class PatchRig : IDisposable
{
    sealed class Host(Func<bool> hotfix) : INativeHost
    {
        public object? Call(string method, object[] args) => method == "IsHotfix" ? hotfix() : null;
    }

    public const int Version = 7;
    public readonly string Data = Path.Combine(Path.GetTempPath(), "xiangqi-patch-" + Guid.NewGuid().ToString("N"));
    public readonly World World;
    public readonly App App;
    public readonly Loader Loader;
    public readonly PatchServer Server;
    public readonly List<(FileState state, float fraction)> Reports = [];
    public bool Hotfix = true;

    public PatchRig(byte[]? archive = null, RuntimePlatform platform = RuntimePlatform.Android)
    {
        Directory.CreateDirectory(Data);
        (World, _) = HeadlessWorld.Create();
        World.DataDirectory = Data;
        World.Platform = platform;
        Loom.Initialize();
        App = new GameObject("AppState").AddComponent<App>();
        App.DATA_PATH = Data;
        App.RUNTIME_PATCH_PATH_FORMAT = Data + "/Version_{0}";
        App.ZIP_PATCH_FORMAT = Data + "/ALLFix_V{0}.zip";
        App.VERSION_ASSET = App.VERSION_ASSET_TEMP = 1;
        App.FIX_DOWNLOADING = false;
        NativeControl.Host = new Host(() => Hotfix);
        Loader = new Loader(Data);
        Bootstrap.Library = Loader;
        Server = new PatchServer(archive ?? Archive());
        AppInstance.ad.user = App.GameObject.AddComponent<UserInfo>();
        AppInstance.ad.user.Links.GameServer = Server.Root;
    }

    public string ZipFile => Data + "/ALLFix_V7.zip";
    public string Bin => Data + "/ALLFix_V7.bin";
    public string Folder => Data + "/Version_7";
    public IReadOnlyList<string> Downloads => Server.Requests.Where(r => r.StartsWith("GET /patch.zip")).ToList();

    public bool CheckFix(string? url = null, string? sha256 = null) =>
        App.CheckFix(Version, url ?? Server.PatchUrl, (s, f) => Reports.Add((s, f)), sha256 ?? Sha256(Server.Archive));

    public static string Sha256(byte[] data) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(data));

    /// <summary>The update check's reply offering the served archive as <paramref name="version"/> from <paramref name="url"/>.</summary>
    public string Offer(int version, string url, string? sha256 = null) =>
        $"{{\"result\":\"ok\",\"actdata\":{{\"asset_verison\":{version},\"asset_url\":\"{url}\",\"asset_sha256\":\"{sha256 ?? Sha256(Server.Archive)}\"}}}}";

    /// <summary>Runs frames until <paramref name="done"/> holds, letting the download threads work.</summary>
    public void RunUntil(Func<bool> done)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "the patch did not settle");
            World.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for a while, so late replies and reports have their chance.</summary>
    public void RunFor(TimeSpan span)
    {
        var end = DateTime.UtcNow + span;
        RunUntil(() => DateTime.UtcNow >= end);
    }

    public FileState Settle()
    {
        RunUntil(() => Reports.Any(r => r.state != FileState.DOWNLOADING));
        return Reports.Last().state;
    }

    /// <summary>
    /// A patch archive: the "hot" resource, a payload that does not compress (so partial downloads
    /// are real), the native code archive for this machine, and any extra entries given.
    /// </summary>
    public static byte[] Archive(params (string name, byte[] data)[] extra)
    {
        var native = Zip(("libxiangqi.so", Noise(20_000, 1)));
        var abi = Loader.AbiOf(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture);
        return Zip([("hot", "7"u8.ToArray()), ("res/payload.bin", Noise(300_000, 2)), ($"lib_{abi}_libxiangqi.so.zip", native), .. extra]);
    }

    /// <summary>The entries of an archive, to build a changed copy of it.</summary>
    public static (string name, byte[] data)[] Entries(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        return [.. zip.Entries.Select(e =>
        {
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return (e.FullName, copy.ToArray());
        })];
    }

    public static byte[] Zip(params (string name, byte[] data)[] entries) => Zip(CompressionLevel.NoCompression, entries);

    public static byte[] Zip(CompressionLevel level, params (string name, byte[] data)[] entries)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
        return bytes.ToArray();
    }

    static byte[] Noise(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    public void Dispose()
    {
        Server.Dispose();
        AppInstance.ad.user = null;
        NativeControl.Host = null;
        Bootstrap.Library = null;
        try { Directory.Delete(Data, recursive: true); } catch (IOException) { }
    }
}

// The host, the loader and the worker queue are process-wide: these tests run with the other host tests, one at a time.
[Collection(HostStatics.Name)]
public class HotUpdateTests
{
    [Fact]
    public void Background_check_downloads_installs_and_hands_the_folder_to_the_loader_once()
    {
        using var rig = new PatchRig();
        rig.Server.UpdateReply = rig.Offer(7, rig.Server.PatchUrl);
        Directory.CreateDirectory(Path.Combine(rig.Data, App.CODE_CACHE_FOLDER, "old"));
        App.FROM = "app_dumeo";

        rig.App.GetUpdateInfo();
        rig.RunUntil(() => App.FIX_DOWNLOADING);
        rig.RunUntil(() => !App.FIX_DOWNLOADING);

        Assert.True(rig.App.isPatchFix);
        Assert.Equal(7, App.VERSION_ASSET_TEMP);
        var check = Assert.Single(rig.Server.Requests, r => r.StartsWith("POST /chess/updateInfo"));
        Assert.Contains("from=app_dumeo", check);
        Assert.Contains("version_asset=1", check);
        Assert.Contains("version_code=", check);
        Assert.Equal("7", File.ReadAllText(Path.Combine(rig.Folder, "hot")));
        Assert.True(File.Exists(Path.Combine(rig.Folder, "libxiangqi.so")));
        Assert.Equal(Path.GetFullPath(rig.Folder), rig.Loader.AdoptedFolder);
        Assert.False(Directory.Exists(Path.Combine(rig.Data, App.CODE_CACHE_FOLDER)));
        Assert.True(File.Exists(rig.ZipFile));
        Assert.False(File.Exists(rig.Bin));

        var before = rig.Server.Requests.Count;
        rig.App.GetUpdateInfo();
        rig.RunFor(TimeSpan.FromMilliseconds(200));
        Assert.Equal(before, rig.Server.Requests.Count);
    }

    [Theory]
    [InlineData(Serving.HonoursRange)]
    [InlineData(Serving.IgnoresRange)]
    public void A_partial_download_is_resumed_by_byte_range_and_ends_as_the_exact_archive(Serving mode)
    {
        using var rig = new PatchRig();
        rig.Server.Mode = mode;
        const int held = 100_000;
        File.WriteAllBytes(rig.Bin, rig.Server.Archive[..held]);

        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.DONE, rig.Settle());

        Assert.Equal($"GET /patch.zip | bytes={held}- | ", Assert.Single(rig.Downloads));
        Assert.Equal(rig.Server.Archive, File.ReadAllBytes(rig.ZipFile));
        // Resumed, the progress never shows less than what was already held.
        if (mode == Serving.HonoursRange)
            Assert.All(rig.Reports.SkipLast(1), r => Assert.True(r.fraction >= held / (float)rig.Server.Archive.Length));
        Assert.True(rig.App.isPatchFix);
        Assert.Equal(Path.GetFullPath(rig.Folder), rig.Loader.AdoptedFolder);
    }

    [Fact]
    public void A_truncated_download_fails_keeps_its_prefix_and_the_next_attempt_resumes_it()
    {
        using var rig = new PatchRig();
        rig.Server.Mode = Serving.Truncates;
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.FAIL, rig.Settle());
        Assert.False(File.Exists(rig.ZipFile));
        var prefix = File.ReadAllBytes(rig.Bin);
        Assert.InRange(prefix.Length, 1, rig.Server.Archive.Length - 1);
        Assert.Equal(rig.Server.Archive[..prefix.Length], prefix);
        Assert.Null(rig.Loader.AdoptedFolder);

        rig.Server.Mode = Serving.HonoursRange;
        rig.Reports.Clear();
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.DONE, rig.Settle());
        Assert.Equal($"GET /patch.zip | bytes={prefix.Length}- | ", rig.Downloads[^1]);
        Assert.Equal(rig.Server.Archive, File.ReadAllBytes(rig.ZipFile));
    }

    [Fact]
    public void A_patch_with_entries_that_leave_its_folder_is_refused_whole_and_nothing_is_installed()
    {
        using var rig = new PatchRig(PatchRig.Archive(("res/ok.txt", "z"u8.ToArray()), ("../escaped.txt", "x"u8.ToArray()), ("res/../../../escaped2.txt", "y"u8.ToArray())));
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.FAIL, rig.Settle());
        Assert.False(File.Exists(Path.Combine(rig.Data, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.Data)!, "escaped2.txt")));
        Assert.False(Directory.Exists(rig.Folder));
        Assert.False(File.Exists(rig.ZipFile));
        Assert.False(rig.App.isPatchFix);
        Assert.Null(new Loader(rig.Data).AdoptedFolder);
    }

    [Fact]
    public void A_broken_archive_fails_is_discarded_and_a_later_attempt_fetches_it_again()
    {
        using var rig = new PatchRig("this is not a zip archive at all"u8.ToArray());
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.FAIL, rig.Settle());
        Assert.False(File.Exists(rig.ZipFile));
        Assert.False(rig.App.isPatchFix);

        rig.Server.Archive = PatchRig.Archive();
        rig.Reports.Clear();
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.DONE, rig.Settle());
        Assert.Equal(2, rig.Downloads.Count);
    }

    [Fact]
    public void An_archive_over_the_size_cap_is_discarded()
    {
        using var rig = new PatchRig();
        var cap = PointDL.MaxBytes;
        PointDL.MaxBytes = 50_000;
        try
        {
            File.WriteAllBytes(rig.Bin, rig.Server.Archive[..10_000]);
            Assert.True(rig.CheckFix());
            Assert.Equal(FileState.FAIL, rig.Settle());
            Assert.False(File.Exists(rig.Bin));
            Assert.False(File.Exists(rig.ZipFile));
        }
        finally { PointDL.MaxBytes = cap; }
    }

    [Fact]
    public void An_archive_already_present_is_installed_at_once_without_a_request()
    {
        using var rig = new PatchRig();
        File.WriteAllBytes(rig.ZipFile, rig.Server.Archive);
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.DONE, rig.Settle());
        Assert.Empty(rig.Server.Requests);
        Assert.Equal([FileState.DONE], rig.Reports.Select(r => r.state));
    }

    sealed class RefusingLoader : ILoaderLibrary
    {
        public string get_arch_abi() => Loader.AbiOf(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture);
        public string? use_data_dir(string dir, string text) => "read-only storage";
    }

    public static TheoryData<string, string> InstallFailures => new()
    {
        { "no native archive", "file not found:" },
        { "loader refuses", "use failed. path:" },
        { "no loader", "patch install" },
    };

    [Theory]
    [MemberData(nameof(InstallFailures))]
    public void An_install_that_cannot_finish_fails_with_its_log_line(string failure, string logged)
    {
        using var rig = new PatchRig(failure == "no native archive" ? PatchRig.Zip(("hot", "7"u8.ToArray())) : null);
        if (failure == "loader refuses") Bootstrap.Library = new RefusingLoader();
        if (failure == "no loader") Bootstrap.Library = null;
        var lines = new List<string>();
        void Listen(LogLevel _, string line) { lock (lines) lines.Add(line); }
        Log.Written += Listen;
        try
        {
            Assert.True(rig.CheckFix());
            Assert.Equal(FileState.FAIL, rig.Settle());
        }
        finally { Log.Written -= Listen; }
        lock (lines) Assert.Contains(lines, l => l.StartsWith(logged));
        Assert.False(rig.App.isPatchFix);
        Assert.Null(rig.Loader.AdoptedFolder);
        // Nothing of the failed install stays: the next offer downloads afresh and installs.
        Assert.False(File.Exists(rig.ZipFile));
        Assert.False(Directory.Exists(rig.Folder));
        Bootstrap.Library = rig.Loader;
        rig.Server.Archive = PatchRig.Archive();
        rig.Reports.Clear();
        Assert.True(rig.CheckFix());
        Assert.Equal(FileState.DONE, rig.Settle());
        Assert.Equal(2, rig.Downloads.Count);
    }

    public static TheoryData<string> Unauthentic => ["digest differs", "archive of another version"];

    [Theory]
    [MemberData(nameof(Unauthentic))]
    public void An_archive_that_is_not_the_offered_one_fails_and_is_deleted(string fault)
    {
        using var rig = new PatchRig(fault == "archive of another version"
            ? PatchRig.Zip([.. PatchRig.Entries(PatchRig.Archive()).Where(e => e.name != "hot"), ("hot", "8"u8.ToArray())])
            : null);
        var sha256 = fault == "digest differs" ? PatchRig.Sha256("another archive"u8.ToArray()) : null;
        Assert.True(rig.CheckFix(sha256: sha256));
        Assert.Equal(FileState.FAIL, rig.Settle());
        Assert.False(File.Exists(rig.ZipFile));
        Assert.False(Directory.Exists(rig.Folder));
        Assert.Null(rig.Loader.AdoptedFolder);
        Assert.False(rig.App.isPatchFix);
    }

    public static TheoryData<string> Bombs => ["one entry", "spread over the native archive"];

    [Theory]
    [MemberData(nameof(Bombs))]
    public void An_archive_that_unpacks_past_the_download_cap_fails_and_leaves_no_folder(string bomb)
    {
        var cap = PointDL.MaxBytes;
        PointDL.MaxBytes = 1_000_000;
        try
        {
            // Zeros compress to almost nothing: each archive is well under the cap, what it unpacks to is not.
            var abi = Loader.AbiOf(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture);
            var archive = bomb == "one entry"
                ? PatchRig.Zip(CompressionLevel.Optimal, [.. PatchRig.Entries(PatchRig.Archive()), ("res/zeros.bin", new byte[3_000_000])])
                : PatchRig.Zip(CompressionLevel.Optimal, ("hot", "7"u8.ToArray()), ("res/zeros.bin", new byte[700_000]),
                    ($"lib_{abi}_libxiangqi.so.zip", PatchRig.Zip(CompressionLevel.Optimal, ("libxiangqi.so", new byte[700_000]))));
            Assert.True(archive.Length < PointDL.MaxBytes / 2);
            using var rig = new PatchRig(archive);
            Assert.True(rig.CheckFix());
            Assert.Equal(FileState.FAIL, rig.Settle());
            Assert.False(Directory.Exists(rig.Folder));
            Assert.False(File.Exists(rig.ZipFile));
            Assert.Null(rig.Loader.AdoptedFolder);
        }
        finally { PointDL.MaxBytes = cap; }
    }

    [Fact]
    public void A_patch_folder_that_is_a_link_goes_as_a_link_and_what_it_points_at_stays()
    {
        using var rig = new PatchRig();
        var outside = Directory.CreateDirectory(rig.Data + "-outside").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
            Directory.CreateSymbolicLink(rig.Folder, outside);
            Assert.True(rig.CheckFix());
            Assert.Equal(FileState.DONE, rig.Settle());
            Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.txt")));
            Assert.Null(new DirectoryInfo(rig.Folder).LinkTarget);
            Assert.Equal("7", File.ReadAllText(Path.Combine(rig.Folder, "hot")));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    public static TheoryData<string> NothingFetched => ["other platform", "hot update off", "same version", "patched already", "file address", "ftp address", "no digest"];

    [Theory]
    [MemberData(nameof(NothingFetched))]
    public void Neither_path_fetches_anything_when_a_gate_is_shut(string gate)
    {
        using var rig = new PatchRig(platform: gate == "other platform" ? RuntimePlatform.Other : RuntimePlatform.Android);
        var url = gate switch { "file address" => "file:///etc/passwd", "ftp address" => "ftp://127.0.0.1/patch.zip", _ => rig.Server.PatchUrl };
        var version = gate == "same version" ? 1 : PatchRig.Version;
        rig.Hotfix = gate != "hot update off";
        rig.App.isPatchFix = gate == "patched already";
        var sha256 = gate == "no digest" ? "" : PatchRig.Sha256(rig.Server.Archive);
        rig.Server.UpdateReply = rig.Offer(version, url, sha256);

        Assert.False(rig.App.CheckFix(version, url, (s, f) => rig.Reports.Add((s, f)), sha256));
        rig.App.GetUpdateInfo();
        rig.RunFor(TimeSpan.FromMilliseconds(300));
        Assert.False(App.FIX_DOWNLOADING);
        Assert.Empty(rig.Downloads);
        Assert.Empty(rig.Reports);
        if (gate is "other platform" or "hot update off" or "patched already") Assert.Empty(rig.Server.Requests);
        else Assert.Single(rig.Server.Requests, r => r.StartsWith("POST /chess/updateInfo"));
    }
}
