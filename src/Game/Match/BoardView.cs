using Xiangqi.Engine;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// One board on screen, the same for the match, the lesson replay, the move viewer and the editors:
/// the square view standing on each square, where the squares are, and the slides of a move, a
/// capture and a move taken back. A screen says what a tap on a view does and where a captured
/// piece goes; the rules of play stay with the screens.
/// </summary>
public sealed class BoardView
{
    /// <summary>The slide of a played move, in units a second.</summary>
    public const float MoveSpeed = 15;

    /// <summary>The slide of a move taken back, in seconds.</summary>
    public const float RollBackSeconds = 0.3f;

    /// <summary>Local z of an editor's blank: behind the pieces put on its square, so a press finds the piece.</summary>
    const float LooseBlankZ = 5;

    readonly string pieceTemplate;
    readonly string blankTemplate;

    public BoardView(GameObject board, BoardGeometry geometry, string pieceTemplate, string blankTemplate)
    {
        Object = board;
        Geometry = geometry;
        this.pieceTemplate = pieceTemplate;
        this.blankTemplate = blankTemplate;
    }

    /// <summary>The board object, parent of the views standing on it and of the marker groups.</summary>
    public GameObject Object { get; }

    public BoardGeometry Geometry { get; }

    /// <summary>The view on each square, indexed [x, y].</summary>
    public Chess?[,] Views { get; } = new Chess?[XQ.maxX, XQ.maxY];

    /// <summary>What a tap on a view made here does; none leaves the views without one.</summary>
    public Action<Chess>? Tapped { get; init; }

    /// <summary>Where a captured view goes; none hides it.</summary>
    public Action<Chess>? Captured { get; init; }

    /// <summary>Told when a move taken back brings a captured view back to the board.</summary>
    public Action<Chess>? Restored { get; init; }

    /// <summary>The territory grid: with board type 2 black holds rows 0..4 and red rows 5..9, with type 1 the other way.</summary>
    public static XQ.Player[,] Territory(int boardType)
    {
        var grid = new XQ.Player[XQ.maxX, XQ.maxY];
        FillTerritory(grid, boardType);
        return grid;
    }

    /// <summary>Fills a screen's own territory grid in place, as <see cref="Territory"/> has it.</summary>
    public static void FillTerritory(XQ.Player[,] grid, int boardType)
    {
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
                grid[x, y] = (y <= 4) == (boardType == 2) ? XQ.Player.BLACK : XQ.Player.RED;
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

    /// <summary>The sides and files of the opening position, in the order its pieces are made.</summary>
    public static readonly (XQ.Player side, string pos)[] OpeningOrder =
    [
        (XQ.Player.RED, "left"), (XQ.Player.RED, "right"), (XQ.Player.RED, "middle"),
        (XQ.Player.BLACK, "left"), (XQ.Player.BLACK, "right"), (XQ.Player.BLACK, "middle"),
    ];

    static XQ.ChessInfo BlankAt(int x, int y) =>
        new() { name = XQ.ChessName.NONE, color = XQ.Player.NONE, coordinate = new XQ.BoardCoord(x, y) };

    /// <summary>A new view of <paramref name="info"/> (a piece's or a blank's, by its side) on the board, not yet placed.</summary>
    public Chess Spawn(XQ.ChessInfo info)
    {
        var view = Chess.Spawn(info.color == XQ.Player.NONE ? blankTemplate : pieceTemplate, Object.Transform, info);
        if (Tapped is { } tapped && view.GameObject.GetComponent<Clickable>() is { } item) item.Clicked += _ => tapped(view);
        return view;
    }

    /// <summary>A new view of <paramref name="info"/>, standing where its record says.</summary>
    public Chess Add(XQ.ChessInfo info)
    {
        var view = Spawn(info);
        Set(view, null, false, false);
        return view;
    }

    /// <summary>A blank on every square that has no view yet, columns outer, rows inner.</summary>
    public void FillBlanks()
    {
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
                if (Views[x, y] == null) Add(BlankAt(x, y));
    }

    /// <summary>A loose blank on every square, for the editors: not in the grid, behind whatever is put on it.</summary>
    public void FillLooseBlanks()
    {
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
                Lay(Spawn(BlankAt(x, y)));
    }

    /// <summary>
    /// Puts a view where its record says: a captured one leaves the board (to where
    /// <see cref="Captured"/> sends it, else hidden); any other stands on its square at once or
    /// sliding (<see cref="RollBackSeconds"/> when a move is taken back, else
    /// <see cref="MoveSpeed"/>), and <paramref name="action"/> runs when the slide ends.
    /// </summary>
    public void Set(Chess chess, Action<Chess>? action, bool isAnim, bool isRollBack)
    {
        var r = chess.info;
        Views[r.coordinate.x, r.coordinate.y] = chess;
        chess.GameObject.Name = r.coordinate.x + " " + r.coordinate.y;
        if (r.state != 1)
        {
            if (Captured is { } captured) captured(chess);
            else chess.GameObject.SetActive(false);
            return;
        }
        chess.Transform.SetParent(Object.Transform, worldPositionStays: isAnim);
        chess.Transform.LocalScale = BoardGeometry.PieceScale;
        Tweens.Kill(chess.GameObject);
        var target = Geometry.Position(r.coordinate);
        if (!isAnim)
        {
            chess.Transform.LocalPosition = target;
            return;
        }
        // A piece coming from elsewhere (the captured area) slides from where it lay.
        chess.Slide(isRollBack
            ? chess.Transform.LocalMoveTo(target, RollBackSeconds)
            : chess.Transform.LocalMoveTo(target, MoveSpeed).SetSpeedBased(), action);
    }

    /// <summary>Stands a view on its square without entering it in the grid (the editors'), a blank behind the pieces.</summary>
    public void Lay(Chess view)
    {
        view.Transform.SetParent(Object.Transform, worldPositionStays: false);
        view.Transform.LocalScale = BoardGeometry.PieceScale;
        view.Transform.LocalPosition = Geometry.Position(view.info.coordinate) with { Z = view.IsPiece ? 0 : LooseBlankZ };
    }

    /// <summary>
    /// Plays a move on the views, whatever its side and rules: onto a blank, the two change squares;
    /// onto a piece, that piece is captured and a new blank takes the square the mover left. The
    /// mover slides and <paramref name="arrived"/> runs once it stands. Returns the move's record,
    /// from which <see cref="TakeBack"/> undoes it.
    /// </summary>
    public XQ.StepRecord Play(Chess current, Chess target, Action<Chess>? arrived)
    {
        var from = new XQ.BoardCoord(current.info.coordinate.x, current.info.coordinate.y);
        var to = new XQ.BoardCoord(target.info.coordinate.x, target.info.coordinate.y);
        var capture = target.IsPiece;
        var record = new XQ.StepRecord
        {
            activer = new XQ.StepRecordInfo
            {
                color = current.info.color, chess = current, state_old = current.info.Copy(), state_new = current.info.Copy().SetBoardCoord(to),
            },
            passiver = new XQ.StepRecordInfo
            {
                color = target.info.color, chess = target, state_old = target.info.Copy(),
                state_new = target.info.Copy().SetBoardCoord(capture ? new XQ.BoardCoord(-1, -1) : from),
            },
        };
        if (!capture)
        {
            target.info.SetBoardCoord(from);
            current.info.SetBoardCoord(to);
        }
        else
        {
            Add(BlankAt(from.x, from.y));
            current.info.SetBoardCoord(to);
            target.info.state = 0;
        }
        Set(target, null, false, false);
        Set(current, arrived, true, false);
        return record;
    }

    /// <summary>
    /// Takes a move back from its record: a blank target goes back at once, a captured piece slides
    /// back from where it lay and the blank made for the move goes; then the mover slides home and
    /// <paramref name="done"/> runs.
    /// </summary>
    public void TakeBack(XQ.StepRecord r, Action<Chess>? done)
    {
        var mover = (Chess)r.activer!.chess!;
        var passive = (Chess)r.passiver!.chess!;
        if (r.passiver.color == XQ.Player.NONE)
        {
            passive.info = r.passiver.state_old;
            Set(passive, null, false, false);
        }
        else
        {
            var from = r.activer.state_old.coordinate;
            if (Views[from.x, from.y] is { } blank && !blank.IsPiece) GameObject.Destroy(blank.GameObject);
            passive.info = r.passiver.state_old;
            passive.info.state = 1;
            Set(passive, null, true, true);
            Restored?.Invoke(passive);
        }
        mover.info = r.activer.state_old;
        Set(mover, done, true, true);
    }

    /// <summary>The speed of a shown move (the hint's), in units a second.</summary>
    public const float ShowSpeed = 5;

    /// <summary>
    /// Shows a move without playing it: the view slides to <paramref name="to"/> and jumps back to
    /// its square, <paramref name="times"/> times, on the upper layer; then <paramref name="done"/>.
    /// </summary>
    public void ShowMove(Chess view, XQ.BoardCoord to, int times, Action done)
    {
        view.Higher(true);
        view.Transform.LocalPosition = Geometry.Position(view.info.coordinate);
        view.Transform.LocalMoveTo(Geometry.Position(to), ShowSpeed).SetSpeedBased().OnComplete(() =>
        {
            view.Transform.LocalPosition = Geometry.Position(view.info.coordinate);
            if (times > 1) ShowMove(view, to, times - 1, done);
            else done();
        });
    }

    /// <summary>Destroys every view on the board and empties the grid.</summary>
    public void Clear()
    {
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
            {
                if (Views[x, y] is { } view) GameObject.Destroy(view.GameObject);
                Views[x, y] = null;
            }
    }

    /// <summary>Puts a marker on a square's centre at its own size.</summary>
    public void PutOn(GameObject marker, XQ.BoardCoord at)
    {
        marker.Transform.LocalPosition = Geometry.Position(at);
        marker.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>
    /// Two markers from <paramref name="template"/> in <paramref name="group"/> on a move's squares.
    /// With <paramref name="ringReached"/> the reached square's marker shows its ring around the
    /// piece there ("to") and the left square's its brackets ("from"); else both keep the template's look.
    /// </summary>
    public void MarkMove(GameObject? group, string template, XQ.BoardCoord from, XQ.BoardCoord to, bool ringReached)
    {
        if (group == null) return;
        foreach (var (bc, reached) in new[] { (from, false), (to, true) })
        {
            var marker = GameObject.Instantiate(template, group.Transform);
            PutOn(marker, bc);
            if (!ringReached) continue;
            marker.FindChild("from")?.SetActive(!reached);
            marker.FindChild("to")?.SetActive(reached);
        }
    }

    /// <summary>Destroys every child of a marker group or an area.</summary>
    public static void DestroyChildren(GameObject? group)
    {
        foreach (var child in group?.Transform.Children.ToList() ?? [])
            GameObject.Destroy(child.GameObject);
    }
}
