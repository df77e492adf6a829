using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Host;
using Xiangqi.Game.Account;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Account;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

/// <summary>
/// The shell with a scripted host and ads on, the account client registered against a local server
/// of its own, and the lobby's templates and scenes; the back-key chain starts at a boot object.
/// </summary>
sealed class LobbyWorld : IAsyncDisposable
{
    public readonly World World;
    public readonly ScriptedHost Host = new();
    public readonly App App;
    public readonly AdController Ads;
    public readonly LocalServer Server;
    public readonly UserInfo User;
    public readonly GameObject Boot;
    public readonly List<string> Loaded = [];
    readonly string dir = Path.Combine(Path.GetTempPath(), "xq-lobby-" + Guid.NewGuid().ToString("N"));

    /// <summary>Sets the shell up in <paramref name="world"/> (a window's), or in a headless world of its own.</summary>
    LobbyWorld(LocalServer server, bool videoReady, World? world)
    {
        Server = server;
        World = world ?? HeadlessWorld.Create().world;
        World.MakeCurrent();
        World.Platform = RuntimePlatform.Android;
        Directory.CreateDirectory(dir);
        World.DataDirectory = dir;
        World.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        Exchange.IsDebug = false;
        NativeControl.list.Clear();
        App.list.Clear();
        App.list_once.Clear();
        AdController.list.Clear();
        AdController.list_once.Clear();
        App.Sound = new SoundProbe();
        App.FROM = App.PKNAME = "";
        App.offlineSum = 0;
        NativeControl.Host = Host;
        keyMonitor.km = null;
        LockScreen.ls = null;

        var native = new GameObject(World, "NativeController");
        native.AddComponent<NativeController>();
        NativeControl.Init(native);
        var appState = new GameObject(World, "AppState");
        App = appState.AddComponent<App>();
        AppInstance.ad.app = App;
        // The generated toplist rivals take their names from here, as after the app's start-up.
        App.rList = App.Entity.Read(World.Resources.Load("names"));
        var adObject = new GameObject(World, "AdController");
        Ads = adObject.AddComponent<AdController>();
        AdControl.Init(adObject);
        Host.Returns("IsVideoReady", videoReady);
        Ads.LoadJson("""{"video":"1|1|1|1|1|1|1"}""");

        User = appState.AddComponent<UserInfo>();
        var links = User.Links;
        links.GameServer = server.Handle.BaseUrl;
        (links.FROM, links.VERSION, links.CHANNEL) = (() => "app_dumeo", () => "1.0.9", () => "tt1");
        links.GetVeskerUID = () => null;
        links.TestUnionId = () => "o0000000000000000000000lobby";
        AppInstance.ad.user = User;
        DialogTemplates.Register(World);
        LobbyScenes.Register(World);
        foreach (var scene in new[] { SCENE_NAME.SELECT, SCENE_NAME.SELECT2, SCENE_NAME.SELECT3, SCENE_NAME.GAME, SCENE_NAME.LAYOUT_SELECT })
            World.Scenes.Register(scene, _ => Loaded.Add(scene));
        Boot = new GameObject(World, "boot");
        keyMonitor.getInstance().CurrentReceiver = Boot;
        World.Frame();
    }

    /// <param name="serverClock">The server's clock; the real one by default.</param>
    public static async Task<LobbyWorld> StartAsync(bool videoReady = true, World? world = null, TimeProvider? serverClock = null)
    {
        var w = new LobbyWorld(await LocalServer.StartAsync(serverClock), videoReady, world);
        var answers = new List<bool>();
        w.User.Init(w.Boot, answers.Add);
        w.RunUntil(() => answers.Count > 0, "the registration");
        Assert.True(answers[0]);
        return w;
    }

    public UserInfo.Entity.User Player => User.entity.user;
    public Xiangqi.Server.TestSwitches Switches => Server.Handle.Switches;
    public IReadOnlyCollection<string> Toasts => App.ToastList.Keys;

    /// <summary>
    /// Runs frames, sleeping a little between them, until <paramref name="done"/> holds; 30 s of
    /// wall time is only a safety net (a window on a machine under load draws slowly).
    /// </summary>
    public void RunUntil(Func<bool> done, string what) => RunUntil(() => done() ? null : what);

    /// <summary>Runs frames as <see cref="RunUntil(Func{bool}, string)"/> does until <paramref name="whyNot"/> answers null.</summary>
    void RunUntil(Func<string?> whyNot)
    {
        ReplyWaits.Until(World, whyNot, ReplyWaits.Bound, State);
        World.RunFrames(2);
    }

    string State() => $"; the keys go to '{keyMonitor.getInstance().CurrentReceiver?.Name}', "
        + $"roots: {string.Join(", ", World.Roots.Where(r => r.ActiveSelf).Select(r => r.Name))}; sign-in days: {User.entity.sign.Count}";

    /// <summary>Runs frames that advance the fake clock by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds) => World.RunFrames((int)MathF.Ceiling(seconds * 60) + 1);

    /// <summary>
    /// Lets every request under way, one that cannot be waited for by its effect, come back (or fail);
    /// the player's record may be changed by hand after this.
    /// </summary>
    public void Settle()
    {
        ReplyWaits.RequestsDone(World, ReplyWaits.Bound, State);
        World.RunFrames(2);
    }

    /// <summary>Opens an overlay template and records its answers.</summary>
    public (GameObject root, T panel, List<(ORBE_AGENT, object?)> answers) Open<T>(string template) where T : PanelBase
    {
        var root = GameObject.Instantiate(template);
        var panel = root.GetComponent<T>()!;
        var answers = new List<(ORBE_AGENT, object?)>();
        panel.SetAgent((a, o) => answers.Add((a, o)));
        World.RunFrames(30);
        return (root, panel, answers);
    }

    /// <summary>Taps <paramref name="path"/> once it can be tapped and holds still; fails when the click does not reach it.</summary>
    public void Tap(string path) => ReplyWaits.Tap(World, path, ReplyWaits.Bound, State);

    public void Back()
    {
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        World.RunFrames(2);
    }

    public void Video(string hostState)
    {
        Host.Send("onChangeVideoState", hostState);
        World.RunFrames(2);
    }

    public static string? Text(GameObject root, string path) => root.FindChild(path)?.GetComponent<TextLabel>()?.Text;

    public static bool Shown(GameObject root, string path) => root.FindChild(path)?.ActiveInHierarchy == true;

    public async ValueTask DisposeAsync()
    {
        NativeControl.Host = null;
        AppInstance.ad.user = null;
        App.Sound = new SoundProbe();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        await Server.DisposeAsync();
    }
}
