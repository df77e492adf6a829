using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The match screen: one game between the player (red, moving first) and the search (black), in the
/// mode the selection screens left in <see cref="Exchange"/>. This file holds the board's build (the
/// opening position or an endgame layout) and the captured areas; the square views and their
/// slides are the <see cref="BoardView"/>'s.
/// </summary>
public partial class PanelGame : PanelBase
{
    /// <summary>Set by the layout editor for the rest of the run: every endgame opens "canju0".</summary>
    public static bool IsEditor;

    public float board_space = BoardGeometry.Standard.board_space;
    public float board_x = BoardGeometry.Standard.board_x;
    public float board_y = BoardGeometry.Standard.board_y;

    public XQ.Player[,] BoardArray = new XQ.Player[XQ.maxX, XQ.maxY];
    public int BoardType = 2;
    public Chess? current_chess;
    public XQ.Player current_player = XQ.Player.NONE;
    public bool isPlaying;
    public string ToolString = "";
    public bool isDone;

    public GameObject? BoardObject;
    public string ChessInstantiate = "";
    public string BlankInstantiate = "";
    public string DotInstantiate = "";
    public string NumInstantiate = "";
    public string StepInstantiate = "";

    public List<XQ.StepRecord> stepRecords = new();
    public XQ.BoardCoordMove? AIwinMove;
    public string rank_day = "";
    public string rank_week = "";
    public string rank_month = "";

    public BoardGeometry Geometry => new(board_x, board_y, board_space);

    BoardView? board;

    /// <summary>The square view on each square, indexed [x, y]: the board view's own grid.</summary>
    public Chess?[,] ChessArray => Board.Views;

    /// <summary>The board's views and slides; made at the first build, from the scene's settings.</summary>
    public BoardView Board => board ??= new BoardView(BoardObject!, Geometry, ChessInstantiate, BlankInstantiate)
    {
        Tapped = onClickChess,
        Captured = ToDeadArea,
        Restored = view => refleshDead(view.info.color),
    };

    /// <summary>The captured pieces' area of a side, and the area of their count labels.</summary>
    GameObject? DeadArea(XQ.Player side) => Find(BoardPaths.DeadAreaPath(side));

    GameObject? DeadNums(XQ.Player side) => Find(BoardPaths.DeadNumsPath(side));

    GameObject? Find(string path) => GameObject.FindChild(path);

    /// <summary>Builds the board for the current mode: an endgame layout or the opening position.</summary>
    public void init()
    {
        current_player = XQ.Player.RED;
        initBoard();
        if (Exchange.CanJuNum > 0)
        {
            var name = LayoutName(Exchange.CanJuNum);
            var layout = World.Resources.Load(name) is { } text ? JsonMapper.FromJson<Entity>(text) : null;
            if (layout == null) Log.Error($"endgame layout \"{name}\" is missing; the board starts empty");
            foreach (var zi in layout?.state ?? [])
                initChess(zi.n, zi.c, zi.pos);
        }
        else
        {
            foreach (var (side, pos) in BoardView.OpeningOrder) initChess(side, pos);
        }
        Board.FillBlanks();
        isPlaying = false;
    }

    /// <summary>The territory grid: black holds rows 0..4, red rows 5..9.</summary>
    public void initBoard() => BoardView.FillTerritory(BoardArray, BoardType);

    /// <summary>One side's pieces of the opening position on its "left", "right" or "middle" files.</summary>
    public void initChess(XQ.Player color, string pos)
    {
        foreach (var record in BoardView.Opening(color, pos)) fillBoard(record);
    }

    /// <summary>One piece of an endgame layout from the three texts of its element.</summary>
    public void initChess(string name, string color, string pos)
    {
        if (Entity.ToRecord(new Entity.Zi { n = name, c = color, pos = pos }) is { } record) fillBoard(record);
    }

    public Chess fillBoard(XQ.ChessInfo info) => Board.Add(info);

    public Chess fillBoardBlank(XQ.ChessInfo info) => Board.Add(info);

    /// <summary>Puts a view where its record says: into its side's captured area, or onto its square (see <see cref="BoardView.Set"/>).</summary>
    public void setPos(Chess chess, Action<Chess>? action, bool isAnim, bool isRollBack) => Board.Set(chess, action, isAnim, isRollBack);

    void ToDeadArea(Chess chess)
    {
        var side = chess.info.color;
        chess.Transform.SetParent(DeadArea(side)!.Transform, worldPositionStays: false);
        refleshDead(side);
    }

    /// <summary>
    /// Lays out one side's captured pieces: one stack per kind in kind order, 0.45 apart without
    /// gaps, growing away from the screen edge; a stack of two or more shows its size.
    /// </summary>
    public void refleshDead(XQ.Player color)
    {
        var area = DeadArea(color);
        var nums = DeadNums(color);
        if (area == null || nums == null) return;
        foreach (var label in nums.Transform.Children.ToList()) GameObject.Destroy(label.GameObject);
        if (area.Transform.Children.Count == 0) return;
        var s = area.Transform.LocalPosition.X > 0 ? -1 : 1;
        var g = 0;
        for (var k = XQ.ChessName.BING; k <= XQ.ChessName.NONE; k++)
        {
            var i = 0;
            foreach (var child in area.Transform.Children)
            {
                var view = child.GameObject.GetComponent<Chess>();
                child.LocalScale = new Vector3(0.8f, 0.8f, 1);
                view?.HightLight(false, 0);
                if (view?.info.name != k) continue;
                i++;
                var at = new Vector3(s * ((int)k - g) * 0.45f, 0, 0);
                child.LocalPosition = at;
                if (i < 2) continue;
                var key = InvariantNumber.Format((int)k);
                // A label destroyed above is still a child until the end of the frame: skip those.
                var label = nums.Transform.Children.FirstOrDefault(c => c.GameObject.Name == key && !c.GameObject.IsDestroyed)?.GameObject;
                if (label == null)
                {
                    label = GameObject.Instantiate(NumInstantiate, nums.Transform);
                    label.Name = key;
                    label.Transform.LocalPosition = at;
                }
                if (label.FindChild("num")?.GetComponent<TextLabel>() is { } text) text.Text = InvariantNumber.Format(i);
            }
            if (i == 0) g++;
        }
    }

    /// <summary>Empties one side's captured area and its count labels.</summary>
    public void clearDead(XQ.Player color)
    {
        BoardView.DestroyChildren(DeadArea(color));
        BoardView.DestroyChildren(DeadNums(color));
    }
}
