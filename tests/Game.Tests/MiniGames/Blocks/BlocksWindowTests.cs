using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.MiniGames.Blocks;
using Xiangqi.Game.MiniGames.Shared;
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
        using var game = new Game(world, dir);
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

    /// <summary>
    /// The points of every colour, held still over the empty board: the figure stands apart from
    /// what is drawn right around it by the contrast that text wants.
    /// </summary>
    [WindowFact]
    public void Every_colour_s_points_read_on_the_board()
    {
        using var captures = new CaptureFolder("BLOCKS_CAPTURE_DIR", "blocks-labels-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "blocks");
        var world = window.World;
        using var game = new Game(world, dir);
        window.Backend.PrepareAll(world);
        world.Scenes.Load(SCENE_NAME.MINIGAME2);
        var panel = GameObject.Find("PanelMG2")!.GetComponent<PanelMG2>()!;
        for (int f = 0; f < 600 && panel.isPlay; f++) window.Driver.RunFrames(1);
        Assert.False(panel.isPlay, "the board did not come to rest");
        world.Clock.TimeScale = 0;
        var cell = panel.Cell(4, 5)!.Transform.Position;
        var width = 0;
        uint[] Shot(string name)
        {
            var path = Path.Combine(dir, name + ".png");
            Assert.True(window.Driver.Capture(path), "no capture of " + name);
            return CapturedPixels.Read(path, out width, out _);
        }
        var board = Shot("board");
        var failures = new List<string>();
        foreach (var colour in new[] { "", "red", "yellow", "purple", "blue", "green" })
        {
            var label = GameObject.Instantiate(MiniGameTemplates.Point).GetComponent<MGPoint>()!;
            label.init(colour, 10, new Vector2(cell.X, cell.Y), Vector2.Zero, null, false);
            var whole = Shot("points-" + colour);
            label.point!.GetComponent<TextLabel>()!.Enabled = false;
            label.plus!.Enabled = false;
            var edge = Shot("edge-" + colour);
            GameObject.Destroy(label.GameObject);
            window.Driver.RunFrames(1);

            // 4.5:1, what body text wants: the strokes are thin, and their smoothed sides soften them.
            var contrast = Contrast(board, edge, whole, width);
            if (contrast < 4.5) failures.Add($"'{colour}' stands {contrast:0.0}:1 from its edge");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    /// <summary>
    /// How far a label's figure stands from the pixels right around it: the contrast ratio of their
    /// median luminances. The figure is where it changes the picture of the edge alone, its core
    /// where it changes it most; its surround, the label's other pixels next to it.
    /// </summary>
    static double Contrast(uint[] board, uint[] edge, uint[] whole, int width)
    {
        var lum = whole.Select(Luminance).ToArray();
        var figure = new bool[whole.Length];
        var label = new bool[whole.Length];
        var change = new double[whole.Length];
        for (int i = 0; i < whole.Length; i++)
        {
            figure[i] = whole[i] != edge[i];
            label[i] = figure[i] || edge[i] != board[i];
            change[i] = figure[i] ? Math.Abs(lum[i] - Luminance(edge[i])) : 0;
        }
        var most = change.Max();
        bool Next(int i, Func<int, bool> to) =>
            new[] { i - 1, i + 1, i - width, i + width }.Any(j => j >= 0 && j < whole.Length && to(j));
        var all = Enumerable.Range(0, whole.Length);
        var core = Median(all.Where(i => change[i] >= most / 2).Select(i => lum[i]));
        var around = Median(all.Where(i => label[i] && !figure[i] && Next(i, j => figure[j])).Select(i => lum[i]));
        return Ratio(core, around);
    }

    /// <summary>The relative luminance of an RGBA pixel.</summary>
    static double Luminance(uint p)
    {
        static double Linear(uint v) => v / 255.0 is var c && c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(p & 0xFF) + 0.7152 * Linear((p >> 8) & 0xFF) + 0.0722 * Linear((p >> 16) & 0xFF);
    }

    static double Median(IEnumerable<double> values)
    {
        var all = values.Order().ToList();
        Assert.NotEmpty(all);
        return all[all.Count / 2];
    }

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>The block puzzle's world: its store in <paramref name="dir"/>, its tutorial seen, and an account whose server never answers.</summary>
    sealed class Game : IDisposable
    {
        readonly Xiangqi.Game.Account.UserInfo? previous = AppInstance.ad.user;

        public Game(World world, string dir)
        {
            world.DataDirectory = dir;
            world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
            world.Store.SetString("MiniGame2_hint", "1");
            world.Random = new Random(3);
            DialogTemplates.Register(world);
            MiniGame2Scene.Register(world);
            var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
            account.Links.GameServer = "http://127.0.0.1:9";
            GameObject.DontDestroyOnLoad(account.GameObject);
            AppInstance.ad.user = account;
        }

        public void Dispose() => AppInstance.ad.user = previous;
    }
}
