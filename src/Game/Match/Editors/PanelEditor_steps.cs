using Xiangqi.Engine;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The move-string viewer, a developer tool on a scene of its own: the opening position, and at each
/// press of the step button the next move of a move string ("r,x1,y1,x2,y2|b,...") with the
/// from and to markers of the match screen. No rules, turns or verdicts: the piece on the
/// from-square moves, whatever its side.
/// </summary>
public class PanelEditor_steps : Behaviour
{
    public const string StepsResource = "steps";

    public GameObject? BoardObject;
    public string ChessInstantiate = "";
    public string BlankInstantiate = "";
    public string StepInstantiate = "";
    public float board_space = BoardGeometry.Standard.board_space;
    public float board_x = BoardGeometry.Standard.board_x;
    public float board_y = BoardGeometry.Standard.board_y;
    public XQ.Player[,] BoardArray = new XQ.Player[XQ.maxX, XQ.maxY];
    public int BoardType = 2;
    public int currentStep;
    public string[] steps = [];

    /// <summary>A move string given to the tool directly (the developer's command line); null reads the "steps" resource.</summary>
    public string? MoveString;

    BoardGeometry Geometry => new(board_x, board_y, board_space);

    BoardView? board;

    /// <summary>The square view on each square, indexed [x, y]: the board view's own grid.</summary>
    public Chess?[,] ChessArray => Board.Views;

    /// <summary>The board's views and slides: no taps, and a captured piece is only hidden.</summary>
    public BoardView Board => board ??= new BoardView(BoardObject!, Geometry, ChessInstantiate, BlankInstantiate);

    protected override void Start()
    {
        BoardView.FillTerritory(BoardArray, BoardType);
        foreach (var (side, pos) in BoardView.OpeningOrder)
            foreach (var record in BoardView.Opening(side, pos)) Board.Add(record);
        Board.FillBlanks();
        var text = MoveString ?? World.Resources.Load(StepsResource);
        if (text == null) Log.Warn($"move viewer: there is no \"{StepsResource}\" resource; the step button does nothing");
        // A file's closing line break is not part of the last item.
        steps = string.IsNullOrWhiteSpace(text) ? [] : text.Trim().Split('|');
    }

    /// <summary>
    /// The step button: plays the next readable item. An item that cannot be played (too few fields,
    /// a field that is no number, a square off the board, a from-square without a piece) is skipped
    /// with a log line; after the last item a press does nothing.
    /// </summary>
    public void onButtonStep()
    {
        while (currentStep < steps.Length)
        {
            var i = currentStep++;
            if (Playable(steps[i]) is not { } move)
            {
                Log.Warn($"move viewer: item {i + 1} \"{steps[i]}\" cannot be played; it is skipped");
                continue;
            }
            moveStep(move.from, move.to, false);
            return;
        }
        currentStep++;
    }

    /// <summary>The views of an item's from-square (holding a piece) and to-square, or null.</summary>
    (Chess from, Chess to)? Playable(string item)
    {
        if (Squares(item) is not var (x1, y1, x2, y2)) return null;
        return ChessArray[x1, y1] is { IsPiece: true } from && ChessArray[x2, y2] is { } to && from != to ? (from, to) : null;
    }

    /// <summary>The two squares of an item "side,x1,y1,x2,y2", or null when it is not one.</summary>
    public static (int x1, int y1, int x2, int y2)? Squares(string item)
    {
        var fields = item.Split(',');
        if (fields.Length < 5) return null;
        var n = new int[4];
        for (var k = 0; k < 4; k++)
            if (!int.TryParse(fields[k + 1].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n[k]))
                return null;
        if (n[0] >= XQ.maxX || n[2] >= XQ.maxX || n[1] >= XQ.maxY || n[3] >= XQ.maxY) return null;
        return (n[0], n[1], n[2], n[3]);
    }

    GameObject? Steps(XQ.Player side) => BoardObject?.FindChild(BoardPaths.Steps(side));

    /// <summary>Plays an item's move: the markers go to its two squares (in the mover's group), the piece slides there.</summary>
    public void moveStep(Chess current, Chess target, bool isAI)
    {
        var mover = current.info.color;
        clearStepPic(mover);
        clearStepPic(XQ.Counter(mover));
        onCreateStepPic(current, target, mover);
        Board.Play(current, target, arrived => arrived.Hold(false));
    }

    public void clearStepPic(XQ.Player player) => BoardView.DestroyChildren(Steps(player));

    /// <summary>Two markers on the move's squares, both with the template's own look.</summary>
    public void onCreateStepPic(Chess current, Chess target, XQ.Player player) =>
        Board.MarkMove(Steps(player), StepInstantiate, current.info.coordinate, target.info.coordinate, ringReached: false);
}
