using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Account;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Selection;

/// <summary>
/// The shell world with the account client on "AppState", the dialogs, the selection scenes and
/// the match overlays registered, stand-in "home" and "game" scenes, and the back key routed.
/// Without a server address the user record is set by hand.
/// </summary>
sealed class SelectionWorld : IDisposable
{
    const string AllVideos = """{"video":"1|1|1|1|1|1|1","fullvideo":"1|30","inter":"1","splash":"1","alert":"0","pay":"0"}""";

    public readonly ShellWorld Shell;
    public readonly UserInfo User;
    public readonly List<string> Toasts = [];

    public World World => Shell.World;
    public UserInfo.Entity.User Record => User.entity.user;

    public SelectionWorld(string? server = null)
    {
        Shell = new ShellWorld();
        keyMonitor.km = null;
        LockScreen.ls = null;
        keyMonitor.getInstance().CurrentReceiver = new GameObject(World, "boot");
        new GameObject(World, "keys").AddComponent<ItselfKeyMonitor>();
        User = Shell.AppState.AddComponent<UserInfo>(u =>
        {
            var links = u.Links;
            links.GameServer = server ?? "http://127.0.0.1:9";
            (links.FROM, links.VERSION, links.CHANNEL) = (() => "app_dumeo", () => "1.0.9", () => "tt1");
            (links.VERSION_ASSET, links.VERSION_CODE, links.OAID) = (() => 100, () => 109, () => "none");
            links.GetVeskerUID = () => null;
        });
        AppInstance.ad.user = User;
        DialogTemplates.Register(World);
        SelectScenes.Register(World);
        MatchDialogs.Register(World);
        World.Templates.Register(DialogTemplates.Toast, w =>
        {
            var root = new GameObject(w, "Toast");
            var content = new GameObject("content", root.Transform);
            new GameObject("bg2", content.Transform).AddComponent<SlicedSprite>();
            new GameObject("info", content.Transform).AddComponent<TextLabel>();
            return root;
        });
        Shell.App.panelToastInstantiate = DialogTemplates.Toast;
        foreach (var scene in new[] { SCENE_NAME.HOME, SCENE_NAME.GAME }) World.Scenes.Register(scene, w => new GameObject(w, "scene " + scene));
        Exchange.Num = 0;
        Exchange.Level = 1;
        Exchange.CanJuNum = 0;
        Exchange.CanJuMap = 0;
        Exchange.IsTrain = false;
        World.Frame();
    }

    /// <summary>Rewarded videos are switched on and the host has one ready (or not).</summary>
    public void VideoReady(bool ready)
    {
        Shell.Host.Returns("IsVideoReady", ready);
        Shell.Ads.LoadJson(AllVideos);
    }

    /// <summary>The host plays the running video to its end ("reward") or closes it early ("close").</summary>
    public void FinishVideo(string state)
    {
        Shell.Host.Send("onChangeVideoState", "show");
        Shell.Host.Send("onChangeVideoState", state);
        World.RunFrames(2);
    }

    public void Load(string scene)
    {
        World.Scenes.Load(scene);
        World.RunFrames(3);
    }

    public string Scene => World.Scenes.ActiveScene;

    public T Panel<T>() where T : PanelBase => Open<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " open");

    /// <summary>The open panel of type <typeparamref name="T"/>, if any.</summary>
    public T? Open<T>() where T : PanelBase =>
        World.AllObjects().Where(g => !g.IsDestroyed).Select(g => g.GetComponent<T>()).FirstOrDefault(p => p is not null);

    /// <summary>
    /// Taps the collider at <paramref name="path"/> (from a root) once it can be tapped and holds still,
    /// and lets the tap land; fails when the click does not reach it.
    /// </summary>
    public void Tap(string path)
    {
        ReplyWaits.Tap(World, path, ReplyWaits.Bound);
        World.RunFrames(1);
    }

    public void Back()
    {
        World.Input.InjectKey(Key.Escape);
        World.RunFrames(3);
    }

    /// <summary>Headless frames that advance the fake clock by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds)
    {
        var step = ((HeadlessBackend)World.Backend).FrameStep;
        for (float t = 0; t < seconds - 1e-4f; t += step) World.Frame();
    }

    /// <summary>Frames with short sleeps until <paramref name="done"/> holds; replies from the server arrive between them.</summary>
    public void RunUntil(Func<bool> done, string what) => ReplyWaits.Until(World, done, what);

    public static string Text(GameObject root, string path) => root.FindChild(path)?.GetComponent<TextLabel>()?.Text ?? throw new InvalidOperationException("no text at " + path);

    public static string? Sprite(GameObject root, string path)
    {
        var go = root.FindChild(path) ?? throw new InvalidOperationException("no object at " + path);
        return go.GetComponent<SpriteRenderer>()?.SpriteName ?? go.GetComponent<SlicedSprite>()?.SpriteName;
    }

    public void Dispose() => Shell.Dispose();
}
