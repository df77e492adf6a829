using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The developer tools' scenes: the endgame layout editor, the lesson editor and the move-string
/// viewer. They are registered only when a developer asks for one, and reuse the match screen's
/// board, square views and markers.
/// </summary>
public static class EditorScenes
{
    public const string Endgame = "editor";
    public const string Lesson = "editor_layout";
    public const string Steps = "editor_steps";

    /// <summary>The tools by the names a developer gives them, with their scenes.</summary>
    public static readonly IReadOnlyDictionary<string, string> Tools = new Dictionary<string, string>
    {
        ["endgame"] = Endgame,
        ["lesson"] = Lesson,
        ["steps"] = Steps,
    };

    /// <summary>Where the board stands; the trays sit above and below it.</summary>
    static readonly Vector3 BoardAt = new(0, 1.9f, 0);
    static readonly Vector3 BlackTrayAt = new(0, 8.3f, 0);
    static readonly Vector3 RedTrayAt = new(0, -4.6f, 0);
    const float TraySpacing = 0.9f;
    const int TrayColumns = 8;
    const float ButtonWidth = 400, ButtonHeight = 128;

    /// <summary>A full tray: every piece of one side, king first.</summary>
    static readonly XQ.ChessName[] TrayKinds =
    [
        XQ.ChessName.JIANG, XQ.ChessName.SHI, XQ.ChessName.SHI, XQ.ChessName.XIANG, XQ.ChessName.XIANG,
        XQ.ChessName.MA, XQ.ChessName.MA, XQ.ChessName.CHE, XQ.ChessName.CHE, XQ.ChessName.PAO, XQ.ChessName.PAO,
        XQ.ChessName.BING, XQ.ChessName.BING, XQ.ChessName.BING, XQ.ChessName.BING, XQ.ChessName.BING,
    ];

    /// <summary>
    /// Registers the three tools; <paramref name="moveString"/> replaces the viewer's "steps"
    /// resource when given. The app's first scene (the first name of "text") is registered as the
    /// boot scene, so an editor's save starts the app again there.
    /// </summary>
    public static void Register(World world, string? moveString = null)
    {
        if (!world.Templates.Has(GameScene.Chess)) GameScene.Register(world, SCENE_NAME.GAME);
        if (!world.Sprites.Has(CommonSprites.ButtonRed)) CommonSprites.Register(world.Sprites);
        EditorSprites.Register(world.Sprites);
        world.Scenes.Register(Endgame, w => BuildEndgame(w));
        world.Scenes.Register(Lesson, w => BuildLesson(w));
        world.Scenes.Register(Steps, w => BuildSteps(w, moveString));
        if (EditorOutput.FirstScene(world) is { } first && !world.Scenes.Has(first)) world.Scenes.Register(first, BootScene.Build);
    }

    public static PanelEditor BuildEndgame(World world)
    {
        var (root, editor) = EditorBoard<PanelEditor>(world, "PanelEditor");
        Button(root, "buttonDel", "放回", CommonSprites.ButtonWood, -2.3f, -6.6f, _ => editor.onDel());
        Button(root, "buttonSave", "保存", CommonSprites.ButtonRed, 2.3f, -6.6f, _ => editor.onButtonSave());
        Status(root, -8.1f);
        return editor;
    }

    public static PanelEditor_layout BuildLesson(World world)
    {
        var (root, editor) = EditorBoard<PanelEditor_layout>(world, "PanelEditor_layout");
        Button(root, "buttonSaveInit", "记录开局", CommonSprites.ButtonGold, -2.3f, -6.4f, _ => editor.onButtonSaveInit());
        Button(root, "buttonMove", "录制", CommonSprites.ButtonGold, 2.3f, -6.4f, _ => editor.onButtonMove());
        // The lamp sits on the recording button, white while off and green while recording.
        var lamp = UiParts.Sprite(root.Transform, PanelEditor_layout.MovePath, EditorSprites.Lamp, 2.3f - 1.2f, -6.4f);
        lamp.Color = PanelEditor_layout.RecordingOff;
        Button(root, "buttonDel", "放回", CommonSprites.ButtonWood, -2.3f, -7.85f, _ => editor.onDel());
        Button(root, "buttonSave", "保存", CommonSprites.ButtonRed, 2.3f, -7.85f, _ => editor.onButtonSave());
        Status(root, -9.0f);
        return editor;
    }

    /// <summary>The editor board: backdrop, board, and both trays full of numbered-to-be pieces whose press picks them.</summary>
    static (GameObject root, T editor) EditorBoard<T>(World world, string name) where T : PanelEditor, new()
    {
        var root = new GameObject(world, name);
        var editor = root.AddComponent<T>();
        Backdrop(root);
        var board = Board(root);
        editor.BoardObject = board;
        editor.ChessInstantiate = GameScene.Chess;
        editor.BlankInstantiate = GameScene.Blank;
        editor.black = Tray(root, XQ.Player.BLACK, BlackTrayAt, editor);
        editor.red = Tray(root, XQ.Player.RED, RedTrayAt, editor);
        return (root, editor);
    }

    /// <summary>The match screen's backdrop, stretched to a taller screen's height as every screen's is.</summary>
    static void Backdrop(GameObject root)
    {
        var bg = UiParts.Child(root.Transform, "bg");
        bg.AddComponent<SpriteRenderer>(s => { s.SpriteName = BoardPlayerArt.Background; s.SortingOrder = -10; });
        bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
    }

    /// <summary>The board object: the wood itself, parent of nothing but the square views (and a viewer's marker groups).</summary>
    static GameObject Board(GameObject root)
    {
        var board = UiParts.Child(root.Transform, "board", BoardAt.X, BoardAt.Y);
        board.AddComponent<SpriteRenderer>(s => s.SpriteName = BoardArt.Board);
        return board;
    }

    static GameObject Tray(GameObject root, XQ.Player side, Vector3 at, PanelEditor editor)
    {
        var rows = (TrayKinds.Length + TrayColumns - 1) / TrayColumns;
        var frame = UiParts.Child(root.Transform, BoardArt.SideName(side) + "Tray", at.X, at.Y);
        frame.AddComponent<SlicedSprite>(s =>
        {
            s.SpriteName = EditorSprites.Tray;
            s.Width = TrayColumns * TraySpacing * 100 + 60;
            s.Height = rows * TraySpacing * 100 + 40;
            s.SortingOrder = -1;
        });
        var tray = UiParts.Child(root.Transform, BoardArt.SideName(side), at.X, at.Y);
        for (var i = 0; i < TrayKinds.Length; i++)
        {
            var piece = GameObject.Instantiate(GameScene.Chess, tray.Transform);
            piece.GetComponent<SpriteRenderer>()!.SpriteName = BoardArt.DiscName(side);
            piece.FindChild("word")!.GetComponent<SpriteRenderer>()!.SpriteName = BoardArt.WordName(TrayKinds[i], side);
            var column = i % TrayColumns;
            var row = i / TrayColumns;
            piece.Transform.LocalPosition = new Vector3((column - (TrayColumns - 1) / 2f) * TraySpacing, ((rows - 1) / 2f - row) * TraySpacing, 0);
            piece.Transform.LocalScale = PanelEditor.TrayScale;
            piece.GetComponent<Clickable>()!.Clicked += editor.onDown;
        }
        return tray;
    }

    public static PanelEditor_steps BuildSteps(World world, string? moveString)
    {
        var root = new GameObject(world, "PanelEditor_steps");
        var viewer = root.AddComponent<PanelEditor_steps>();
        Backdrop(root);
        var board = Board(root);
        var hint = UiParts.Child(board.Transform, BoardPaths.Hint);
        UiParts.Child(hint.Transform, BoardPaths.StepsGroup(XQ.Player.RED));
        UiParts.Child(hint.Transform, BoardPaths.StepsGroup(XQ.Player.BLACK));
        viewer.BoardObject = board;
        viewer.ChessInstantiate = GameScene.Chess;
        viewer.BlankInstantiate = GameScene.Blank;
        viewer.StepInstantiate = GameScene.Step;
        viewer.MoveString = moveString;
        Button(root, "buttonStep", "下一步", CommonSprites.ButtonRed, 0, -5.6f, _ => viewer.onButtonStep());
        return viewer;
    }

    static GameObject Button(GameObject root, string name, string caption, string sprite, float x, float y, Action<GameObject> clicked) =>
        UiParts.Button(root.Transform, name, sprite, caption, x, y, ButtonWidth, ButtonHeight, clicked);

    /// <summary>The line that tells a failed save; empty until then.</summary>
    static void Status(GameObject root, float y) =>
        UiParts.Label(root.Transform, EditorOutput.StatusPath, "", 32, Color.FromBytes(255, 200, 160), 0, y, 10);
}
