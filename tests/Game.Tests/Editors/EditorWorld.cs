using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Editors;

/// <summary>
/// A shell world with the developer tools registered. The app's first scene is a stand-in named
/// <see cref="FirstScene"/>, so a save's restart can be seen without booting the whole app.
/// </summary>
sealed class EditorWorld : IDisposable
{
    public const string FirstScene = "first";

    public readonly ShellWorld Shell = new(RuntimePlatform.Other);
    public World World => Shell.World;

    public EditorWorld(string? moveString = null)
    {
        PanelGame.IsEditor = false;
        World.Random = new Random(5);
        Shell.WriteResource("text", FirstScene + ",home,toplist,select,select2,select3,game,layout,layout_select");
        World.Scenes.Register(FirstScene, w => new GameObject(w, "Restarted"));
        DialogTemplates.Register(World);
        EditorScenes.Register(World, moveString);
    }

    public T Open<T>(string scene) where T : Behaviour
    {
        World.Scenes.Load(scene);
        World.RunFrames(2);
        return GameObject.Find(typeof(T).Name)!.GetComponent<T>()!;
    }

    public string Saved(string name) => Path.Combine(World.DataDirectory, EditorOutput.FolderName, name + ".json");

    public bool Restarted => World.Scenes.ActiveScene == FirstScene;

    /// <summary>Taps an object where it stands on the screen, as the mouse would.</summary>
    public void Tap(GameObject go)
    {
        var p = go.Transform.Position;
        World.Input.Tap(new Vector2(p.X, p.Y));
        World.RunFrames(2);
    }

    public void Tap(string path) => Tap(GameObject.Find(path)!);

    static IEnumerable<GameObject> Squares(PanelEditor e) => e.BoardObject!.Transform.Children.Select(c => c.GameObject);

    static bool On(GameObject g, bool piece, int x, int y) =>
        g.GetComponent<Chess>() is { } v && v.IsPiece == piece && v.info.coordinate.x == x && v.info.coordinate.y == y;

    /// <summary>The blank view of a square of an editor's board.</summary>
    public static GameObject Blank(PanelEditor e, int x, int y) => Squares(e).First(g => On(g, false, x, y));

    /// <summary>The piece standing on a square of an editor's board.</summary>
    public static GameObject Piece(PanelEditor e, int x, int y) => Squares(e).First(g => On(g, true, x, y));

    /// <summary>The first piece of a kind left in a side's tray.</summary>
    public static GameObject Tray(PanelEditor e, XQ.Player side, XQ.ChessName kind) =>
        (side == XQ.Player.RED ? e.red : e.black)!.Transform.Children.Select(c => c.GameObject)
            .First(g => g.GetComponent<Chess>() is { } v && v.info.name == kind);

    /// <summary>Runs <paramref name="body"/>, then returns the lines the log took meanwhile.</summary>
    public static List<string> Logged(Action body)
    {
        var lines = new List<string>();
        void Note(LogLevel _, string line) { lock (lines) lines.Add(line); }
        Log.Written += Note;
        try { body(); }
        finally { Log.Written -= Note; }
        lock (lines) return [.. lines];
    }

    public void Dispose()
    {
        PanelGame.IsEditor = false;
        Exchange.CanJuNum = 0;
        Shell.Dispose();
    }
}
