using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The match screen: one game between the player (red, moving first) and the search (black), in the
/// mode the selection screens left in <see cref="Exchange"/>. This file holds the board: its
/// geometry, the square views, the opening position or an endgame layout, and the captured areas.
/// </summary>
public partial class PanelGame : PanelBase
{
    /// <summary>Set by the layout editor for the rest of the run: every endgame opens "canju0".</summary>
    public static bool IsEditor;

    public float board_space = BoardGeometry.Standard.board_space;
    public float board_x = BoardGeometry.Standard.board_x;
    public float board_y = BoardGeometry.Standard.board_y;

    public Chess?[,] ChessArray = new Chess?[XQ.maxX, XQ.maxY];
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

    /// <summary>The captured pieces' area of a side, and the area of their count labels.</summary>
    GameObject? DeadArea(XQ.Player side) => Find("content/dead/" + Side(side));

    GameObject? DeadNums(XQ.Player side) => Find("content/dead/" + Side(side) + "_nums");

    GameObject? Find(string path) => GameObject.FindChild(path);

    static string Side(XQ.Player side) => side.ToString().ToLowerInvariant();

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
            foreach (var side in new[] { XQ.Player.RED, XQ.Player.BLACK })
                foreach (var pos in new[] { "left", "right", "middle" })
                    initChess(side, pos);
        }
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
                if (ChessArray[x, y] == null)
                    fillBoardBlank(new XQ.ChessInfo { name = XQ.ChessName.NONE, color = XQ.Player.NONE, coordinate = new XQ.BoardCoord(x, y) });
        isPlaying = false;
    }

    /// <summary>The territory grid: black holds rows 0..4, red rows 5..9.</summary>
    public void initBoard()
    {
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
                BoardArray[x, y] = y <= 4 ? XQ.Player.BLACK : XQ.Player.RED;
    }

    /// <summary>One side's pieces of the opening position on its "left", "right" or "middle" files.</summary>
    public void initChess(XQ.Player color, string pos)
    {
        foreach (var record in Opening(color, pos)) fillBoard(record);
    }

    /// <summary>The records of one side's opening pieces on its "left", "right" or "middle" files, in creation order.</summary>
    public static IEnumerable<XQ.ChessInfo> Opening(XQ.Player color, string pos)
    {
        var back = color == XQ.Player.RED ? 9 : 0;
        var forward = color == XQ.Player.RED ? -1 : 1;
        int cannon = back + 2 * forward, soldier = back + 3 * forward;
        (XQ.ChessName, int, int)[] pieces = pos switch
        {
            "middle" => [(XQ.ChessName.BING, 4, soldier), (XQ.ChessName.JIANG, 4, back)],
            _ =>
            [
                (XQ.ChessName.BING, 0, soldier), (XQ.ChessName.BING, 2, soldier), (XQ.ChessName.PAO, 1, cannon),
                (XQ.ChessName.CHE, 0, back), (XQ.ChessName.MA, 1, back), (XQ.ChessName.XIANG, 2, back), (XQ.ChessName.SHI, 3, back),
            ],
        };
        foreach (var (kind, column, row) in pieces)
        {
            var x = pos == "right" ? XQ.maxX - 1 - column : column;
            yield return new XQ.ChessInfo { name = kind, color = color, coordinate = new XQ.BoardCoord(x, row) };
        }
    }

    /// <summary>One piece of an endgame layout from the three texts of its element.</summary>
    public void initChess(string name, string color, string pos)
    {
        if (Entity.ToRecord(new Entity.Zi { n = name, c = color, pos = pos }) is { } record) fillBoard(record);
    }

    public Chess fillBoard(XQ.ChessInfo info) => Place(ChessInstantiate, info);

    public Chess fillBoardBlank(XQ.ChessInfo info) => Place(BlankInstantiate, info);

    Chess Place(string template, XQ.ChessInfo info)
    {
        var view = Chess.Spawn(template, BoardObject!.Transform, info);
        setPos(view, null, false, false);
        if (view.GameObject.GetComponent<Clickable>() is { } item) item.Clicked += _ => onClickChess(view);
        return view;
    }

    /// <summary>
    /// Puts a view where its record says: into its side's captured area, or onto its square at once
    /// or sliding (0.3 s when a move is taken back, else 15 units a second), then calls
    /// <paramref name="action"/> when the slide ends.
    /// </summary>
    public void setPos(Chess chess, Action<Chess>? action, bool isAnim, bool isRollBack)
    {
        var r = chess.info;
        ChessArray[r.coordinate.x, r.coordinate.y] = chess;
        chess.GameObject.Name = r.coordinate.x + " " + r.coordinate.y;
        if (r.state != 1)
        {
            chess.Transform.SetParent(DeadArea(r.color)!.Transform, worldPositionStays: false);
            refleshDead(r.color);
            return;
        }
        Geometry.Stand(chess, BoardObject!.Transform, action, isAnim, isRollBack);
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
        foreach (var area in new[] { DeadArea(color), DeadNums(color) })
            foreach (var child in area?.Transform.Children.ToList() ?? [])
                GameObject.Destroy(child.GameObject);
    }
}
