using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Match;

// The window collection runs alone, so the mode statics set here are not seen by other tests.
[Collection(WindowCollection.Name)]
public class BoardWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [WindowFact]
    public void The_board_is_captured_in_the_opening_and_mid_game_with_a_lifted_piece()
    {
        WindowEnvironment.EnsureDisplay();
        // MATCH_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("MATCH_CAPTURE_DIR", "match-window-");
        var dir = captures.Path;
        Exchange.CanJuNum = 0;
        Exchange.IsTrain = false;
        Exchange.Level = 1;
        using var window = WindowEnvironment.OpenWindow(540, 960, "match");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        DialogTemplates.Register(world);
        GameScene.Register(world, SCENE_NAME.GAME);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        account.entity.user.nickname = "楚河棋手";
        account.entity.user.headimgurl = "3";
        account.entity.user.dou1 = 12800;
        account.entity.user.win = 60;
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        world.Scenes.Load(SCENE_NAME.GAME);
        window.Driver.RunFrames(10);
        var panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
        Assert.True(window.Driver.Capture(Path.Combine(dir, "opening.png")));

        void Play(int x0, int y0, int x1, int y1)
        {
            var from = panel.ChessArray[x0, y0]!;
            var to = panel.ChessArray[x1, y1]!;
            window.Driver.TapAt(new(from.Transform.Position.X, from.Transform.Position.Y));
            window.Driver.TapAt(new(to.Transform.Position.X, to.Transform.Position.Y));
            var deadline = DateTime.Now.AddSeconds(30);
            window.Driver.RunFrames(2);
            while ((panel.isPlaying) && DateTime.Now < deadline) window.Driver.RunFrames(1);
            window.Driver.RunFrames(20);
        }

        Play(7, 7, 4, 7);
        Assert.Equal(2, panel.stepRecords.Count);
        if (panel.ChessArray[4, 3]!.info.color == XQ.Player.BLACK && panel.ChessArray[4, 6]!.info.color == XQ.Player.RED) Play(4, 7, 4, 3);
        Play(7, 9, 6, 7);
        var chariot = panel.ChessArray[8, 9]!;
        window.Driver.TapAt(new(chariot.Transform.Position.X, chariot.Transform.Position.Y));
        window.Driver.RunFrames(5);
        Assert.Same(chariot, panel.current_chess);
        Assert.True(window.Driver.Capture(Path.Combine(dir, "selected.png")));
        window.Driver.TapAt(new(chariot.Transform.Position.X, chariot.Transform.Position.Y));

        // An endgame from its shipped layout; the first capture there shows its effect over the board.
        Exchange.CanJuNum = 1;
        world.Scenes.Load(SCENE_NAME.GAME);
        window.Driver.RunFrames(10);
        panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
        Assert.True(window.Driver.Capture(Path.Combine(dir, "endgame.png")));
        var red = panel.ChessArray.Cast<Chess>().Where(c => c.info.color == XQ.Player.RED).ToList();
        var cis = XQ.CreateTempArray(panel.ChessArray, out _);
        var take = red.SelectMany(p => XQ.CreateCanMoveList(p).Where(bc => bc.x is >= 0 and < 9 && bc.y is >= 0 and < 10)
                .Select(bc => (p, t: panel.ChessArray[bc.x, bc.y]!)))
            .FirstOrDefault(m => m.t.info.color == XQ.Player.BLACK && m.t.info.name != XQ.ChessName.JIANG
                && XQ.CheckStep(m.p.info, m.t.info, panel.BoardArray, cis, panel.BoardType, XQ.Player.RED)
                && XQ.CheckBeenJiang(XQ.Player.RED, panel.BoardArray, XQ.CreateTempArray(panel.ChessArray, out _), panel.BoardType,
                    new XQ.BoardCoordMove(m.p.info.coordinate, m.t.info.coordinate)) == null);
        if (take.p != null)
        {
            var before = window.Driver.FrameMilliseconds.Count;
            window.Driver.TapAt(new(take.p.Transform.Position.X, take.p.Transform.Position.Y));
            window.Driver.TapAt(new(take.t.Transform.Position.X, take.t.Transform.Position.Y));
            var deadline = DateTime.Now.AddSeconds(10);
            while (GameObject.Find(DialogTemplates.Animation) == null && DateTime.Now < deadline) window.Driver.RunFrames(1);
            window.Driver.RunFrames(12);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "effect.png")));
            window.Driver.RunFrames(30);
            var frames = window.Driver.FrameMilliseconds.Skip(before).OrderBy(t => t).ToList();
            output.WriteLine($"slide and effect: {frames.Count} frames, median {frames[frames.Count / 2]:F2} ms, 95th {frames[(int)(frames.Count * 0.95)]:F2} ms");
        }
        Exchange.CanJuNum = 0;
        AppInstance.ad.user = previous;
    }
}
