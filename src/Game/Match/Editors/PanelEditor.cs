using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The endgame layout editor, a developer tool on a scene of its own: 90 blank squares, a red and
/// a black tray of pieces. A press picks a piece, a press on a blank drops it there, the return
/// button sends it home to its tray, and saving writes the board as the scratch layout "canju0"
/// that every endgame then opens, and starts the app again at its first scene.
/// </summary>
public class PanelEditor : Behaviour
{
    public const string LayoutFile = "canju0";

    public GameObject? BoardObject;
    public float board_space = BoardGeometry.Standard.board_space;
    public float board_x = BoardGeometry.Standard.board_x;
    public float board_y = BoardGeometry.Standard.board_y;
    /// <summary>The picked piece, or none.</summary>
    public GameObject? currentChess;
    public string ChessInstantiate = "";
    public string BlankInstantiate = "";
    public GameObject? red, black;

    /// <summary>Scale of a piece resting on its home marker in a tray.</summary>
    public static readonly Vector3 TrayScale = new(1.1f, 1.1f, 1);

    /// <summary>Sprite-name prefixes of the glyphs, tried in this order.</summary>
    static readonly (string prefix, XQ.ChessName kind)[] GlyphKinds =
    [
        ("chess_bing", XQ.ChessName.BING), ("chess_jiang", XQ.ChessName.JIANG), ("chess_shi", XQ.ChessName.SHI),
        ("chess_xiang", XQ.ChessName.XIANG), ("chess_ma", XQ.ChessName.MA), ("chess_che", XQ.ChessName.CHE),
        ("chess_pao", XQ.ChessName.PAO),
    ];

    protected BoardGeometry Geometry => new(board_x, board_y, board_space);

    BoardView? board;

    /// <summary>The editor board: loose blanks whose press drops the picked piece; the views are not kept in a grid.</summary>
    public BoardView Board => board ??= new BoardView(BoardObject!, Geometry, ChessInstantiate, BlankInstantiate)
    {
        Tapped = view => onBoard(view.GameObject),
    };

    protected override void Start()
    {
        EditorOutput.UseFolder(World);
        BuildEditorBoard();
        foreach (var zi in ReadLayout()) PlaceFromTray(zi);
    }

    /// <summary>The pieces the editor starts with: the elements of the scratch layout.</summary>
    protected virtual IEnumerable<PanelGame.Entity.Zi?> ReadLayout() => ReadFile<PanelGame.Entity>(LayoutFile)?.state ?? [];

    /// <summary>The editor's file read with the program's mapper, or null (logged) when it is missing or no JSON.</summary>
    protected T? ReadFile<T>(string name) where T : class, new()
    {
        if (World.Resources.Load(name) is not { } text)
        {
            Log.Info($"editor: no \"{name}\" yet; the board starts empty");
            return null;
        }
        if (JsonMapper.TryFromJson<T>(text, out var file)) return file;
        Log.Error($"editor: \"{name}\" is not valid JSON; the board starts empty");
        return null;
    }

    /// <summary>The blank squares with their press, then the numbered tray pieces with their home markers.</summary>
    void BuildEditorBoard()
    {
        Board.FillLooseBlanks();
        var counter = 0;
        foreach (var (tray, side) in new[] { (red, XQ.Player.RED), (black, XQ.Player.BLACK) })
        {
            if (tray == null) continue;
            foreach (var child in tray.Transform.Children.ToList())
            {
                if (child.GameObject.GetComponent<Chess>() is not { } piece) continue;
                counter++;
                piece.Init(new XQ.ChessInfo { color = side, name = setName(Glyph(child.GameObject)) });
                var name = InvariantName(counter);
                child.GameObject.Name = name;
                var home = new GameObject(name, tray.Transform);
                home.Transform.LocalPosition = child.LocalPosition;
            }
        }
    }

    static string InvariantName(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string? Glyph(GameObject piece) => piece.FindChild("word")?.GetComponent<SpriteRenderer>()?.SpriteName;

    /// <summary>
    /// Puts the first tray piece of the element's side and kind on the element's square. An element
    /// that names no kind or square, or asks for more pieces of a kind than the tray holds, is
    /// skipped with a log line, so the rest of the layout still loads.
    /// </summary>
    protected void PlaceFromTray(PanelGame.Entity.Zi? zi)
    {
        if (zi == null)
        {
            Log.Warn("editor: an empty element is skipped");
            return;
        }
        if (PanelGame.Entity.ToRecord(zi) is not { } record) return;
        var tray = TrayOf(record.color);
        var piece = tray?.Transform.Children
            .Select(c => c.GameObject)
            .FirstOrDefault(g => g.GetComponent<Chess>() != null && setName(Glyph(g)) == record.name);
        if (piece == null)
        {
            Log.Warn($"editor: the {record.color} tray has no {record.name} left for \"{zi.pos}\"; the element is skipped");
            return;
        }
        piece.GetComponent<Chess>()!.Init(record);
        setPos(piece);
    }

    GameObject? TrayOf(XQ.Player side) => side == XQ.Player.RED ? red : black;

    /// <summary>The kind a glyph's sprite name shows: the first known prefix it begins with, else none.</summary>
    public static XQ.ChessName setName(string? name)
    {
        foreach (var (prefix, kind) in GlyphKinds)
            if (name != null && name.StartsWith(prefix, StringComparison.Ordinal)) return kind;
        return XQ.ChessName.NONE;
    }

    /// <summary>Puts a view on its record's square; blanks stand behind the pieces, so a press finds the piece.</summary>
    public void setPos(GameObject chess) => Board.Lay(chess.GetComponent<Chess>()!);

    /// <summary>A press of a piece, in a tray or on the board: it becomes the picked piece.</summary>
    public virtual void onDown(GameObject item) => currentChess = item;

    /// <summary>A press of a blank: the picked piece moves onto that square.</summary>
    public virtual void onBoard(GameObject item)
    {
        if (currentChess == null) return;
        var target = item.GetComponent<Chess>()!.info.coordinate;
        var piece = currentChess.GetComponent<Chess>()!;
        piece.info.coordinate = new XQ.BoardCoord(target.x, target.y);
        setPos(currentChess);
        currentChess = null;
    }

    /// <summary>The return button: the picked piece goes back onto its home marker in its tray.</summary>
    public void onDel(GameObject? item = null)
    {
        if (currentChess == null) return;
        ReturnToTray(currentChess);
        currentChess = null;
    }

    /// <summary>Puts a piece back onto its home marker in its side's tray; its record keeps its last square.</summary>
    protected void ReturnToTray(GameObject piece)
    {
        var view = piece.GetComponent<Chess>()!;
        var tray = TrayOf(view.info.color == XQ.Player.RED ? XQ.Player.RED : XQ.Player.BLACK)!;
        piece.Transform.SetParent(tray.Transform, worldPositionStays: false);
        piece.Transform.LocalScale = TrayScale;
        var home = tray.Transform.Children.FirstOrDefault(c => c.GameObject.Name == piece.Name && c.GameObject.GetComponent<Chess>() == null);
        if (home != null) piece.Transform.LocalPosition = home.LocalPosition;
    }

    /// <summary>Whether a piece stands on the board (not in a tray).</summary>
    protected bool OnBoard(GameObject piece) => piece.Transform.Parent == BoardObject!.Transform;

    /// <summary>The pieces on the board in the order of the board's children, as layout elements.</summary>
    public List<PanelGame.Entity.Zi> BoardPieces()
    {
        var list = new List<PanelGame.Entity.Zi>();
        foreach (var child in BoardObject!.Transform.Children)
        {
            if (child.GameObject.GetComponent<Chess>() is not { IsPiece: true } view) continue;
            var r = view.info;
            list.Add(new PanelGame.Entity.Zi
            {
                c = r.color == XQ.Player.RED ? "r" : "b",
                n = r.name.ToString().ToLowerInvariant(),
                pos = InvariantName(r.coordinate.x) + InvariantName(r.coordinate.y),
            });
        }
        return list;
    }

    /// <summary>Writes the board as the scratch layout, then every endgame opens it and the app starts again.</summary>
    public virtual void onButtonSave()
    {
        var entity = new PanelGame.Entity { state = BoardPieces() };
        if (entity.state.Count == 0) return;
        if (!EditorOutput.Write(this, LayoutFile, JsonMapper.ToJson(entity))) return;
        PanelGame.IsEditor = true;
        EditorOutput.Restart(World);
    }
}
