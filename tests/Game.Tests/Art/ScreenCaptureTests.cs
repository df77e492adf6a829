using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.MiniGames.Merge;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Lobby;

namespace Xiangqi.Game.Tests.Art;

/// <summary>
/// Opens the lobby, selection and mini-game screens in a real window and keeps a picture of each,
/// so the art can be looked at side by side (ART_CAPTURE_DIR keeps them; else a temporary folder).
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreenCaptureTests
{
    [WindowFact]
    public async Task Every_lobby_selection_and_mini_game_screen_draws_in_a_window()
    {
        // ART_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("ART_CAPTURE_DIR", "art-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "art");
        await using var w = await LobbyWorld.StartAsync(videoReady: true, window.World);
        var world = w.World;
        var driver = window.Driver;
        var shots = new List<string>();
        void Run(float seconds) { var end = DateTime.UtcNow.AddSeconds(seconds); while (DateTime.UtcNow < end) driver.RunFrames(1); }
        void Shot(string name)
        {
            Assert.True(driver.Capture(Path.Combine(dir, name + ".png")), "no capture of " + name);
            shots.Add(name);
        }
        SelectScenes.Register(world);
        MatchDialogs.Register(world);
        MiniGame1Scene.Register(world);
        MiniGame3Scene.Register(world);
        // Painted up front: a long first frame would outlast the lobby's request time-out.
        window.Backend.PrepareAll(world);
        world.Scenes.Load(SCENE_NAME.HOME);
        // A loaded machine answers slowly: wait longer than the lobby's own helper does.
        var deadline = DateTime.UtcNow.AddSeconds(40);
        while (world.Find("PanelSign/content/all")?.ActiveInHierarchy != true && DateTime.UtcNow < deadline) { driver.RunFrames(1); Thread.Sleep(8); }
        Assert.True(world.Find("PanelSign/content/all")?.ActiveInHierarchy == true, "the sign-in did not open");
        Run(0.6f);
        Shot("sign");
        w.Tap("PanelSign/content/buttonClose");
        Run(0.5f);
        Shot("home");

        foreach (var (template, name) in new[] { (LobbyTemplates.Offline, "offline"), (LobbyTemplates.Free, "free") })
        {
            var panel = GameObject.Instantiate(template);
            Run(0.6f);
            Shot(name);
            GameObject.Destroy(panel);
            driver.RunFrames(2);
        }

        (w.Player.win, w.Player.canju, w.Player.dou1) = (12, 12, 12800);
        world.Scenes.Load(SCENE_NAME.SELECT);
        Run(0.6f);
        Shot("tiers");
        world.Scenes.Load(SCENE_NAME.SELECT2);
        Run(0.6f);
        Shot("chapters");
        foreach (var (chapter, canju) in new[] { (1, 12), (4, 80) })
        {
            w.Player.canju = canju;
            Exchange.CanJuMap = chapter;
            world.Scenes.Load(SCENE_NAME.SELECT3);
            Run(0.6f);
            Shot("map" + chapter);
        }
        // The map scrolls from a swipe that starts between the levels, not only on a button.
        var content = world.Find("PanelSelect3/content")!.Transform;
        var before = content.LocalPosition.Y;
        world.Input.Drag(new(-4.6f, 1.7f), new(-4.6f, -4.3f), 10);
        driver.RunFrames(30);
        var swiped = Math.Abs(before - content.LocalPosition.Y) > 0.5f;
        Shot("map4-swiped");

        world.Store.SetString("MiniGame1_hint", "1");
        world.Scenes.Load(SCENE_NAME.MINIGAME1);
        Run(0.8f);
        var merge = GameObject.Find("PanelMG1")!.GetComponent<PanelMG1>()!;
        int[] values = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 24, 30, 40, 55, 70, 85, 99];
        for (var k = 0; k < 25; k++) merge.Cell(k % 5, k / 5)!.setNum(values[k]);
        Run(0.4f);
        Shot("merge");

        world.Store.SetString("MiniGame3_hint", "1");
        world.Store.SetString("MiniGame3", "");
        world.Scenes.Load(SCENE_NAME.MINIGAME3);
        Run(1.2f);
        Shot("colours");
        world.Scenes.Load(MiniGame3Scene.LevelsScene);
        Run(1.2f);
        Shot("colours-levels");
        Assert.NotNull(GameObject.Find("PanelMG3P")?.GetComponent<PanelMG3P>());
        foreach (var name in shots)
            Assert.True(new FileInfo(Path.Combine(dir, name + ".png")).Length > 10000, name + " is empty");
        Assert.True(swiped, "a swipe between the levels left the map where it was");
    }
}
