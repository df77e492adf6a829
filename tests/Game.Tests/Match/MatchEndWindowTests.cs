using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Match;

[Collection(WindowCollection.Name)]
public class MatchEndWindowTests
{
    [WindowFact]
    public void The_tiers_a_selected_piece_the_result_panel_and_the_end_of_game_view_are_captured()
    {
        WindowEnvironment.EnsureDisplay();
        // MATCH_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("MATCH_CAPTURE_DIR", "match-end-window-");
        var dir = captures.Path;
        (Exchange.CanJuNum, Exchange.IsTrain, Exchange.Level, Exchange.Num) = (0, false, 2, 1000);
        using var window = WindowEnvironment.OpenWindow(540, 960, "match end");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        DialogTemplates.Register(world);
        LobbyTemplates.Register(world);
        SelectScenes.Register(world);
        MatchDialogs.Register(world);
        GameScene.Register(world, SCENE_NAME.GAME);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        (account.entity.user.nickname, account.entity.user.headimgurl, account.entity.user.dou1, account.entity.user.win) = ("楚河棋手", "3", 12800, 60);
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        try
        {
            world.Scenes.Load(SCENE_NAME.SELECT);
            window.Driver.RunFrames(30);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "tiers.png")));

            world.Scenes.Load(SCENE_NAME.GAME);
            window.Driver.RunFrames(10);
            var deadline = DateTime.Now.AddSeconds(15);
            while (GameObject.Find(MatchDialogs.Ready) != null && DateTime.Now < deadline) window.Driver.RunFrames(1);
            window.Driver.RunFrames(60);
            var panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
            var horse = panel.ChessArray[7, 9]!;
            window.Driver.TapAt(new(horse.Transform.Position.X, horse.Transform.Position.Y));
            window.Driver.RunFrames(5);
            Assert.Same(horse, panel.current_chess);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "match-selected.png")));

            panel.onDefeat("红方认输");
            window.Driver.RunFrames(60);
            var done = GameObject.Find(MatchDialogs.Done)!.GetComponent<PanelDone>()!;
            Assert.True(window.Driver.Capture(Path.Combine(dir, "result.png")));
            done.SetDestroy();
            window.Driver.RunFrames(60);
            Assert.True(panel.isDoneShown);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "end-of-game.png")));

            // A won endgame below the player's progress: the summary and the next-endgame button only.
            (Exchange.CanJuNum, account.entity.user.canju) = (1, 30);
            world.Scenes.Load(SCENE_NAME.GAME);
            window.Driver.RunFrames(30);
            panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
            panel.onWin("红方胜");
            window.Driver.RunFrames(90);
            Assert.True(panel.isDoneShown);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "endgame-won.png")));
        }
        finally
        {
            (Exchange.Level, Exchange.Num, Exchange.CanJuNum) = (1, 0, 0);
            AppInstance.ad.user = previous;
        }
    }
}
