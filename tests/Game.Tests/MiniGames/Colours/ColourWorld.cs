using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Colours;

/// <summary>The mini-game shell world with the colour-group scenes, started in the endless or the levels variant.</summary>
sealed class ColourWorld : IDisposable
{
    public readonly MergeWorld Base;
    readonly bool levels;

    public ColourWorld(bool levels = false, string server = MergeWorld.ClosedServer, bool tutorialSeen = true, string? save = null, int seed = 7)
    {
        Base = new MergeWorld(server, seed);
        this.levels = levels;
        MiniGame3Scene.Register(World);
        if (tutorialSeen) World.Store.SetString("MiniGame3_hint", "1");
        if (save is not null) World.Store.SetString("MiniGame3", save);
    }

    public World World => Base.World;

    public PanelMG3 Start()
    {
        World.Scenes.Load(levels ? MiniGame3Scene.LevelsScene : SCENE_NAME.MINIGAME3);
        World.RunFrames(3);
        return Panel;
    }

    /// <summary>The variant's panel now on the screen (the mode button may have switched to the other).</summary>
    public PanelMG3 Panel => (GameObject.Find(levels ? "PanelMG3P" : "PanelMG3") ?? GameObject.Find(levels ? "PanelMG3" : "PanelMG3P"))!.GetComponent<PanelMG3>()!;
    public PanelMG3P Levels => (PanelMG3P)Panel;

    static readonly string[] QuietColours = ["orange", "blue", "purple"];

    /// <summary>
    /// A colour per cell with no two neighbours alike, from colours the laid letters never use, so
    /// nothing groups but what a test lays.
    /// </summary>
    public static string Quiet(int x, int y) => QuietColours[(x + 2 * y) % 3];

    static string Colour(char c) => c switch
    {
        'G' => "green", 'R' => "red", 'Y' => "yellow",
        _ => throw new ArgumentException("no colour " + c),
    };

    /// <summary>
    /// Lays the board: rows from the top (y = 9) down as they look; a letter (G, R, Y) is a colour, '.' an
    /// empty cell (levels only), '-' a quiet colour. Fewer rows leave the rows above quiet.
    /// </summary>
    public void Lay(params string[] rowsFromTop)
    {
        var p = Panel;
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
            {
                int row = rowsFromTop.Length - 1 - y;
                char c = row >= 0 && row < rowsFromTop.Length ? rowsFromTop[row][x] : '-';
                var t = p.Cell(x, y);
                if (c == '.')
                {
                    if (t is not null) { GameObject.Destroy(t.GameObject); p.entity.TileArray[x, y] = null; }
                    continue;
                }
                Tweens.Kill(t!.GameObject);
                t.Transform.LocalScale = System.Numerics.Vector3.One;
                t.setColor(c == '-' ? Quiet(x, y) : Colour(c));
            }
        World.RunFrames(1);
    }

    public string At(int x, int y) => Panel.getArrayNumber(x, y);

    public void Tap(int x, int y)
    {
        var p = Panel.Cell(x, y)!.Transform.Position;
        World.Input.Tap(new System.Numerics.Vector2(p.X, p.Y));
        World.RunFrames(2);
    }

    /// <summary>Runs until the board is at rest again, at most 30 seconds of game time.</summary>
    public void Settle()
    {
        for (int k = 0; k < 1800 && Panel.isPlay; k++) World.Frame();
        World.RunFrames(2);
        Assert.False(Panel.isPlay, "the board did not come to rest");
    }

    public void RunFor(float seconds) => Base.RunFor(seconds);
    public void RunUntil(Func<bool> done, string what) => Base.RunUntil(done, what);
    public T? Dialog<T>() where T : PanelBase => Base.Dialog<T>();
    public string Text(GameObject root, string path) => Base.Text(root, path);

    /// <summary>Accepts the open revive offer with a watched video.</summary>
    public void AcceptRevive()
    {
        var offer = Dialog<PanelMGReborn>()!;
        offer.onButton();
        Base.Host.Send("onChangeVideoState", "reward");
        World.RunFrames(3);
    }

    public void Dispose() => Base.Dispose();
}
