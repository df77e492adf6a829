using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.MiniGames.Merge;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Host;

namespace Xiangqi.Game.Tests.MiniGames;

/// <summary>
/// The shell with a scripted host, the account client (pointed at <c>server</c>, by default at a
/// closed port so every request fails), the dialog templates and the merge scene; a "home" scene
/// stands in for the home menu.
/// </summary>
sealed class MergeWorld : IDisposable
{
    public const string ClosedServer = "http://127.0.0.1:9";

    public readonly ShellWorld Shell;
    public readonly UserInfo User;

    public MergeWorld(string server = ClosedServer, int seed = 7, bool tutorialSeen = true, string? save = null)
    {
        Shell = new ShellWorld(RuntimePlatform.Android);
        keyMonitor.km = null;
        Shell.Host.Returns("IsVideoReady", true);
        Shell.Ads.LoadJson("""{"video":"1|1|1|1|1|1|1"}""");
        User = Shell.AppState.AddComponent<UserInfo>();
        var links = User.Links;
        links.GameServer = server;
        (links.FROM, links.VERSION, links.CHANNEL) = (() => "app_dumeo", () => "1.0.9", () => "tt1");
        (links.VERSION_ASSET, links.VERSION_CODE, links.OAID) = (() => 100, () => 109, () => "none");
        links.GetVeskerUID = () => null;
        links.TestUnionId = () => "o0000000000000000000000test1";
        links.MuteNative = _ => { };
        links.ClearADS = links.RecoverADS = () => { };
        links.SetOfflineSum = _ => { };
        AppInstance.ad.user = User;
        // The persistent shell objects outlive the scene loads, as at start-up.
        foreach (var go in new[] { Shell.Native, Shell.AppState, Shell.AdObject }) GameObject.DontDestroyOnLoad(go);
        Shell.Native.AddComponent<ItselfKeyMonitor>();
        DialogTemplates.Register(World);
        MiniGame1Scene.Register(World);
        World.Scenes.Register(SCENE_NAME.HOME, w => new GameObject(w, "Home"));
        World.Random = new Random(seed);
        if (tutorialSeen) World.Store.SetString("MiniGame1_hint", "1");
        if (save is not null) World.Store.SetString("MiniGame1", save);
    }

    public World World => Shell.World;
    public ScriptedHost Host => Shell.Host;

    /// <summary>Loads the merge scene and lets it start.</summary>
    public PanelMG1 Start()
    {
        World.Scenes.Load(SCENE_NAME.MINIGAME1);
        World.RunFrames(3);
        return Panel;
    }

    public PanelMG1 Panel => GameObject.Find("PanelMG1")!.GetComponent<PanelMG1>()!;

    /// <summary>Sets every number of the board at rest: rows given from the top (y = 4) down, as they look.</summary>
    public void Lay(params int[][] rowsFromTop)
    {
        var p = Panel;
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 5; x++)
                p.Cell(x, y)!.setNum(rowsFromTop[4 - y][x]);
    }

    /// <summary>A board of 25 different numbers from 30 on, so nothing merges but the given cells.</summary>
    public void LayQuiet(params (int x, int y, int num)[] cells)
    {
        var p = Panel;
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                p.Cell(x, y)!.setNum(30 + 5 * x + y);
        foreach (var (x, y, num) in cells) p.Cell(x, y)!.setNum(num);
    }

    public int Number(int x, int y) => Panel.Cell(x, y)?.Number ?? 0;

    public void Tap(int x, int y)
    {
        var p = Panel.Cell(x, y)!.Transform.Position;
        World.Input.Tap(new System.Numerics.Vector2(p.X, p.Y));
        World.RunFrames(2);
    }

    /// <summary>Runs until the board is at rest again (the lock released), at most 20 seconds of game time.</summary>
    public void Settle()
    {
        for (int k = 0; k < 1200 && Panel.isPlay; k++) World.Frame();
        World.RunFrames(2);
        Assert.False(Panel.isPlay, "the board did not come to rest");
    }

    /// <summary>Runs frames of 1/60 s that together last <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds) => World.RunFrames((int)MathF.Round(seconds * 60));

    /// <summary>Runs frames until <paramref name="done"/> holds, at most ten seconds of game time.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        for (int k = 0; k < 600 && !done(); k++) World.Frame();
        Assert.True(done(), "still waiting for " + what);
    }

    public T? Dialog<T>() where T : PanelBase =>
        World.AllObjects().Select(g => g.GetComponent<T>()).FirstOrDefault(p => p is not null && !p.GameObject.IsDestroyed);

    public string? Toast => Shell.App.ToastList.Keys.LastOrDefault();

    public string Text(GameObject root, string path) => root.FindChild(path)!.GetComponent<TextLabel>()!.Text;

    public void Dispose()
    {
        AppInstance.ad.user = null;
        Shell.Dispose();
    }
}
