using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.MiniGames.Blocks;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.MiniGames.Blocks;

[Collection(WindowCollection.Name)]
public class BlocksWindowTests
{
    [WindowFact]
    public void The_block_puzzle_is_captured_mid_play_with_a_piece_dragged_over_the_board()
    {
        // BLOCKS_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("BLOCKS_CAPTURE_DIR", "blocks-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "blocks");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        world.Store.SetString("MiniGame2_hint", "1");
        world.Random = new Random(3);
        DialogTemplates.Register(world);
        MiniGame2Scene.Register(world);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        account.Links.GameServer = "http://127.0.0.1:9";
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        try
        {
            world.Scenes.Load(SCENE_NAME.MINIGAME2);
            window.Driver.RunFrames(40);
            var panel = GameObject.Find("PanelMG2")!.GetComponent<PanelMG2>()!;
            string[] colors = ["red", "yellow", "purple", "blue", "green"];
            for (int x = 0; x < 10; x++)
                for (int y = 0; y < 4; y++)
                    if ((x * 7 + y * 3) % 5 != 0) panel.Cell(x, y)!.setColor(colors[(x + y) % 5], false, false);
            panel.entity.point = 86;
            panel.checkBlocks();
            window.Driver.RunFrames(5);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "tray.png")));

            var piece = panel.blocks[0]!;
            var from = piece.GetComponent<BoxCollider>()!.WorldCenter;
            var to = new Vector2(panel.Cell(5, 6)!.Transform.Position.X, panel.Cell(5, 6)!.Transform.Position.Y);
            world.Input.InjectPress(from);
            window.Driver.RunFrames(1);
            for (int k = 1; k <= 10; k++)
            {
                world.Input.InjectMove(Vector2.Lerp(from, to, k / 10f));
                window.Driver.RunFrames(1);
            }
            world.Input.InjectMove(to);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "dragged.png")));
            Assert.Same(piece, panel.currentPiece);
            world.Input.InjectRelease(to);
            // The points fly up from the placed piece, readable like the other games' points.
            window.Driver.RunFrames(12);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "points.png")));
            window.Driver.RunFrames(60);
            Assert.False(panel.isPlay);

            // A cleared line's points in the cleared colours, red and purple, read over the board.
            for (int x = 0; x < 10; x++) panel.Cell(x, 8)!.setColor(x < 5 ? "red" : "purple", false, false);
            panel.checkLine();
            window.Driver.RunFrames(12);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "line-clear.png")));
            window.Driver.RunFrames(60);

            // A first start: the tutorial lifts its first piece above the dimmed screen.
            world.Store.SetString("MiniGame2_hint", "0");
            world.Store.SetString("MiniGame2", "");
            world.Scenes.Load(SCENE_NAME.MINIGAME2);
            window.Driver.RunFrames(50);
            Assert.Equal(1, GameObject.Find("PanelMG2")!.GetComponent<PanelMG2>()!.HintStep);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "tutorial.png")));
            var tutorial = GameObject.Find("PanelMG2")!.GetComponent<PanelMG2>()!;
            var first = tutorial.blocks[0]!.GetComponent<BoxCollider>()!.WorldCenter;
            var cell = tutorial.Cell(1, 1)!.Transform.Position;
            world.Input.InjectPress(first);
            window.Driver.RunFrames(1);
            world.Input.InjectMove(new Vector2(cell.X, cell.Y));
            window.Driver.RunFrames(2);
            world.Input.InjectRelease(new Vector2(cell.X, cell.Y));
            window.Driver.RunFrames(12);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "tutorial-points.png")));
        }
        finally
        {
            AppInstance.ad.user = previous;
        }
    }
}
