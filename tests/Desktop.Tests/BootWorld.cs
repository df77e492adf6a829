using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Account;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Host;
using Xiangqi.Server;

namespace Xiangqi.Desktop.Tests;

/// <summary>The start-up sets process-wide state (host, registries, key chain), so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupStatics
{
    public const string Name = "start-up statics";
}

/// <summary>
/// A host for the start-up tests: the scripted host, plus a timeline of its calls in which the
/// moment the account got its identity shows as "registered".
/// </summary>
sealed class TimelineHost(ScriptedHost inner) : INativeHost
{
    public readonly List<string> Timeline = [];
    bool registered;

    public object? Call(string method, object[] args)
    {
        NoteRegistration();
        Timeline.Add(method);
        return inner.Call(method, args);
    }

    public void NoteRegistration()
    {
        if (registered || AppInstance.GetInstance().user?.entity.user.unionid is not { Length: > 0 }) return;
        registered = true;
        Timeline.Add("registered");
    }
}

/// <summary>
/// A headless phone for the boot scene: a fresh data directory, the local game server, a scripted
/// host that answers the start-up's asynchronous calls as a phone host would, and the shell's
/// statics reset.
/// </summary>
sealed class BootWorld : IAsyncDisposable
{
    public const string AdData = "{\"video\":\"1|1|1|1|1|1|1\",\"fullvideo\":\"0|0\",\"inter\":\"1\",\"alert\":\"0\",\"pay\":\"0\",\"splash\":\"1\"}";

    public readonly World World;
    public readonly HeadlessBackend Backend;
    public readonly Driver Driver;
    public readonly ScriptedHost Host = new();
    public readonly TimelineHost Timeline;
    public GameServerHandle Server { get; private set; } = null!;
    readonly string dir;
    readonly bool ownsData;

    BootWorld(RuntimePlatform platform, bool debug, string? dataDirectory)
    {
        ownsData = dataDirectory == null;
        dir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "xq-boot-" + Guid.NewGuid().ToString("N"));
        (World, Backend) = HeadlessWorld.Create();
        World.Platform = platform;
        Directory.CreateDirectory(dir);
        World.DataDirectory = dir;
        World.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        Driver = new Driver(World);

        Exchange.IsDebug = debug;
        NativeControl.list.Clear();
        App.list.Clear();
        App.list_once.Clear();
        AdController.list.Clear();
        AdController.list_once.Clear();
        keyMonitor.km = null;
        LockScreen.ls = null;
        GameController.IsGetOAID = false;
        AppInstance.ad.app = null;
        AppInstance.ad.user = null;
        Timeline = new TimelineHost(Host);
        NativeControl.Host = Timeline;
        DesktopProgram.InstallLoader(World);

        Host.Returns("GetVersion", "1.0.9").Returns("GetVersionCode", 109).Returns("GetUmengChannel", "tt1")
            .Returns("GetVeskerUID", "tempid-1").Returns("IsHotfix", true).Returns("RetryAdData", AdData)
            .RepliesTo("GetOAID", "onGetOAID", "device-oaid-1")
            .RepliesTo("GetAdData", "onGetAdData", AdData)
            .RepliesTo("ShowSplash", "onChangeSplashState", "show")
            .RepliesTo("ShowSplash", "onChangeSplashState", "close");
    }

    /// <summary>
    /// Starts the local server (with a patch on offer when given) and sets the start-up's settings;
    /// with <paramref name="dataDirectory"/> it launches again on that folder and leaves it in place.
    /// </summary>
    public static async Task<BootWorld> StartAsync(RuntimePlatform platform = RuntimePlatform.Android, bool debug = false,
        string initUmengReply = "1", (int version, string url, string sha256)? patch = null, string? dataDirectory = null,
        Action<string, string>? databaseUnwritable = null)
    {
        var boot = new BootWorld(platform, debug, dataDirectory);
        boot.Host.RepliesTo("InitUmeng", "onInitUmeng", initUmengReply);
        boot.Server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(boot.dir, DesktopProgram.DatabaseFile),
            PatchVersion = patch?.version,
            PatchUrl = patch?.url,
            PatchSha256 = patch?.sha256,
            DatabaseUnwritable = databaseUnwritable,
            Logging = _ => { },
        });
        GameController.Links = new AccountLinks();
        var settings = DesktopSettings.Parse(["--data-dir", boot.dir, "--debug=" + (debug ? "1" : "0")], new System.Collections.Hashtable());
        DesktopProgram.ApplyGameSettings(settings);
        DesktopProgram.ApplyServers(settings, boot.Server.BaseUrl);
        return boot;
    }

    /// <summary>Loads the boot scene as the program does.</summary>
    public void Boot()
    {
        BootScene.Register(World);
        World.Scenes.Load(BootScene.Name);
        World.Frame();
        bar = World.Find("loading")!.GetComponent<SlicedSprite>();
    }

    public KeyValueStore Store => World.Store;
    public GameController Controller => World.Find("GameController")?.GetComponent<GameController>() ?? throw new InvalidOperationException("no GameController");
    public App App => AppInstance.GetInstance().App();
    public UserInfo User => AppInstance.GetInstance().User();
    public string Scene => World.Scenes.ActiveScene;
    public bool AtHome => Scene == SCENE_NAME.HOME;
    /// <summary>The loading bar's width, also read after the boot screen has gone.</summary>
    public float BarWidth => bar!.Width;
    SlicedSprite? bar;

    /// <summary>One frame; the host's queued answers arrive first, as they would between frames.</summary>
    public void Frame()
    {
        Host.DeliverPending();
        Timeline.NoteRegistration();
        World.Frame();
    }

    /// <summary>Frames that advance the fake clock by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += Backend.FrameStep) Frame();
    }

    /// <summary>
    /// Frames, with real time between them for the sockets, until <paramref name="done"/> holds. The
    /// fake clock then runs at about twice real time, so a loaded machine's slow reply still comes
    /// well within the requests' 3 s time-out.
    /// </summary>
    public void RunUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("still waiting for " + what);
            Frame();
            Thread.Sleep(8);
        }
    }

    /// <summary>Taps the object at <paramref name="path"/> once it is there and its pop-in has ended.</summary>
    public void Tap(string path)
    {
        RunUntil(() => World.Find(path) != null, path);
        // A dialog starts its pop-in at its first frame; the tap waits for the pop-in to end.
        Frame();
        RunUntil(() => !Tweens.IsTweening(World.Find(path)!.Transform.Parent!.GameObject), path + " at rest");
        Assert.True(Driver.Tap(path), "nothing to tap at " + path);
    }

    /// <summary>Boots with the consent given earlier, as on every start after the first.</summary>
    public void BootWithConsent()
    {
        Store.SetInt(ConstantValue.APP_PRIVACY, 1);
        Boot();
    }

    public async ValueTask DisposeAsync()
    {
        NativeControl.Host = null;
        Bootstrap.Library = null;
        Exchange.IsDebug = false;
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (!ownsData) return;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Serves one patch archive at "/patch.zip" on a loopback port (404 for anything else, or for everything when told).</summary>
sealed class PatchFiles : IDisposable
{
    readonly HttpListener listener = new();
    public readonly string Url;
    public bool Missing;
    /// <summary>How many times the archive was sent.</summary>
    public int Served;

    public readonly string Sha256;

    public PatchFiles(byte[] archive)
    {
        Sha256 = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(archive));
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/patch.zip";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                var found = !Missing && context.Request.Url?.AbsolutePath == "/patch.zip";
                context.Response.StatusCode = found ? 200 : 404;
                if (found)
                {
                    Interlocked.Increment(ref Served);
                    await context.Response.OutputStream.WriteAsync(archive);
                }
                context.Response.Close();
            }
        });
    }

    /// <summary>The server's offer of this archive as version <paramref name="version"/>.</summary>
    public (int version, string url, string sha256) Offer(int version) => (version, Url, Sha256);

    /// <summary>A patch for this machine: a resource and the native code archive the installer looks for.</summary>
    public static byte[] Archive()
    {
        var abi = Loader.AbiOf(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture);
        return Zip(("hot", "101"u8.ToArray()), ($"lib_{abi}_{App.NATIVE_LIBRARY_NAME}.zip", Zip(("code.bin", new byte[512]))));
    }

    static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return bytes.ToArray();
    }

    public void Dispose() => listener.Close();
}
