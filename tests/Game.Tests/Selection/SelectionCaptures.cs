using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Game.Account;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Selection;

/// <summary>Runs only when SELECTION_CAPTURE_DIR names a folder and a display is set: the captures are pictures to look at.</summary>
public sealed class CaptureFactAttribute : FactAttribute
{
    public CaptureFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SELECTION_CAPTURE_DIR")) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "set SELECTION_CAPTURE_DIR and DISPLAY to capture the selection screens";
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SelectionWindow
{
    public const string Name = "selection window";
}

[Collection(SelectionWindow.Name)]
public class SelectionCaptures
{
    [CaptureFact]
    public void The_selection_screens_and_the_overlays_are_captured()
    {
        var dir = Directory.CreateDirectory(Environment.GetEnvironmentVariable("SELECTION_CAPTURE_DIR")!).FullName;
        using var window = GameWindow.Open(540, 960, "selection", withAudio: false);
        var world = window.World;
        world.Platform = RuntimePlatform.Other;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, "capture-store.json"));
        keyMonitor.km = null;
        keyMonitor.getInstance().CurrentReceiver = new GameObject(world, "boot");
        var state = new GameObject(world, "AppState");
        GameObject.DontDestroyOnLoad(state);
        var app = state.AddComponent<App>();
        var user = state.AddComponent<UserInfo>(u => u.Links.GameServer = "http://127.0.0.1:9");
        (AppInstance.ad.app, AppInstance.ad.user) = (app, user);
        DialogTemplates.Register(world);
        app.Init(DialogTemplates.Toast);
        var ads = new GameObject(world, "AdController");
        GameObject.DontDestroyOnLoad(ads);
        ads.AddComponent<AdController>();
        AdControl.Init(ads);
        SelectScenes.Register(world);
        MatchDialogs.Register(world);
        var u = user.entity.user;
        (u.dou1, u.win, u.lose, u.canju, u.nickname, u.headimgurl) = (12800, 36, 20, 12, "象棋新秀", "5");

        void Shot(string name, int frames = 40)
        {
            window.Driver.RunFrames(frames);
            Assert.True(window.Driver.Capture(Path.Combine(dir, name + ".png")));
        }

        world.Scenes.Load(SCENE_NAME.SELECT);
        Shot("select");
        world.Scenes.Load(SCENE_NAME.SELECT2);
        Shot("select2");
        Exchange.CanJuMap = 1;
        world.Scenes.Load(SCENE_NAME.SELECT3);
        Shot("select3");

        world.Scenes.Load(SCENE_NAME.SELECT);
        window.Driver.RunFrames(5);
        PanelTools.OfferThenStart(0);
        Shot("tools");
        Object.Destroy(world, MatchDialogs.Tools);

        (Exchange.Level, Exchange.Num) = (2, 1000);
        GameObject.Instantiate(MatchDialogs.Ready);
        Shot("ready", 60);
        window.Driver.RunFrames(240);

        var done = GameObject.Instantiate(MatchDialogs.Done).GetComponent<PanelDone>()!;
        done.SetArgument(new() { ["isWin"] = true, ["num"] = 1000, ["CanJuNum"] = 0, ["Json"] = "" });
        Shot("done-win");
        Object.Destroy(world, MatchDialogs.Done);

        var lost = GameObject.Instantiate(MatchDialogs.Done).GetComponent<PanelDone>()!;
        lost.SetArgument(new() { ["isWin"] = false, ["num"] = 1000, ["CanJuNum"] = 0 });
        Shot("done-lose");
        Object.Destroy(world, MatchDialogs.Done);

        GameObject.Instantiate(MatchDialogs.TrainResult);
        Shot("train");
        Object.Destroy(world, MatchDialogs.TrainResult);
        GameObject.Instantiate(MatchDialogs.CanjuResult);
        Shot("canju");
    }

    static class Object
    {
        public static void Destroy(World world, string name)
        {
            if (world.Find(name) is { } go) GameObject.Destroy(go);
        }
    }
}
