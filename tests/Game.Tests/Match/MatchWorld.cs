using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Match;

/// <summary>
/// A shell world with the dialogs, the toast and the match scene registered; the mode statics are
/// reset, and the match scene is loaded by <see cref="Open"/>.
/// </summary>
sealed class MatchWorld : IDisposable
{
    public readonly ShellWorld Shell = new(RuntimePlatform.Other);
    public World World => Shell.World;
    public PanelGame Panel = null!;

    public MatchWorld(int canJu = 0, bool train = false, int level = 1)
    {
        Exchange.CanJuNum = canJu;
        Exchange.IsTrain = train;
        Exchange.Level = level;
        PanelGame.IsEditor = false;
        World.Random = new Random(5);
        DialogTemplates.Register(World);
        GameScene.Register(World, SCENE_NAME.GAME);
    }

    /// <summary>Red's chariot on (0, 5) can take black's horse on (0, 3); black keeps an advisor and its king.</summary>
    public const string ChariotTakesHorse =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"05"},{"c":"b","n":"ma","pos":"03"},{"c":"b","n":"shi","pos":"52"},{"c":"b","n":"jiang","pos":"40"}]}
        """;

    public void WriteLayout(string name, string json) => Shell.WriteResource(name, json);

    /// <summary>Loads the match scene and runs the frames of its start.</summary>
    public PanelGame Open()
    {
        World.Scenes.Load(SCENE_NAME.GAME);
        World.RunFrames(3);
        Panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
        return Panel;
    }

    public Chess At(int x, int y) => Panel.ChessArray[x, y]!;

    public IEnumerable<Chess> Pieces => Panel.ChessArray.Cast<Chess?>().Where(c => c is { IsPiece: true })!;

    /// <summary>Taps the view of a square as a finger would.</summary>
    public void Tap(int x, int y)
    {
        var view = At(x, y);
        World.Input.Tap(new System.Numerics.Vector2(view.Transform.Position.X, view.Transform.Position.Y));
        World.RunFrames(2);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (workers answer in real time), at most a few seconds.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < seconds)
        {
            World.Frame();
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Every view stands on the centre of the square its record names.</summary>
    public void AssertAllOnTheirSquares()
    {
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
                Assert.Equal(Panel.Geometry.Position(x, y), At(x, y).Transform.LocalPosition);
    }

    public void Dispose()
    {
        Exchange.CanJuNum = 0;
        Exchange.IsTrain = false;
        Exchange.Level = 1;
        PanelGame.IsEditor = false;
        Shell.Dispose();
    }
}
