using static Xiangqi.Rules.XQ;

namespace Xiangqi.Rules;

/// <summary>
/// The built-in opponent: a fixed-depth alpha-beta search over the position values, with a root
/// filter, six opening replies and a think delay. Its state is process-wide, so one search runs at a time.
/// </summary>
public static partial class AI
{
    /// <summary>Time limit of a search in seconds.</summary>
    public static float TimeOut = 1;

    /// <summary>Leaf evaluations of the last search.</summary>
    public static int NUM;

    /// <summary>Best root move of the running search.</summary>
    public static BoardCoordMove? BCM;

    /// <summary>Result list of the last search.</summary>
    public static List<BoardCoordMove>? BCMs;

    /// <summary>The running search reached its time limit.</summary>
    public static bool OT;

    /// <summary>Depth of the running search: the root's remaining depth.</summary>
    public static int depth = 1;

    public static DateTime start_time = DateTime.Now;

    /// <summary>Root filter statistics of the last search.</summary>
    public static string StepSum = "";

    private const int Infinity = 9999999;

    /// <summary>Sleeps the calling thread; tests replace it to see the think delay without waiting.</summary>
    internal static Action<int> Sleep = Thread.Sleep;

    /// <summary>
    /// The moves that side <paramref name="ai"/> may play: normally one, the opening replies at the
    /// start, none when no move is acceptable. The caller receives a list of its own.
    /// </summary>
    public static List<BoardCoordMove> GetStep(int lv, Player ai, Player man, int BoardType, Player[,] BoardArray,
        ChessInfo[,] cis, int chessSum, int stepCount, bool isHint)
    {
        OT = false;
        NUM = 0;
        StepSum = "";
        BCM = null;
        BCMs?.Clear();
        BCMs = new List<BoardCoordMove>();
        start_time = DateTime.Now;
        if (lv >= 1) depth = Math.Min(lv, 3);
        TimeOut = 25;

        var best = GetBCM(ai, man, BoardType, BoardArray, cis);
        if (best is not null) BCMs.Add(best.Copy());

        if (chessSum == 32 && stepCount <= 1 && GetChessName(ai, ChessName.JIANG, cis, 1).Count > 0)
        {
            var replies = OpeningReplies(ai, BoardType, BoardArray, cis);
            if (replies.Count > 0)
            {
                BCMs.Clear();
                BCMs.AddRange(replies);
            }
        }

        if (!isHint) Sleep(Math.Max(0, lv * 400));
        return BCMs.Select(m => m.Copy()).ToList();
    }

    /// <summary>The best root move of a search at the static <see cref="depth"/>, or null.</summary>
    public static BoardCoordMove? GetBCM(Player ai, Player man, int BoardType, Player[,] BoardArray, ChessInfo[,] cis)
    {
        Max(depth, -Infinity, Infinity, ai, man, BoardType, BoardArray, cis);
        return BCM;
    }

    /// <summary>Score of a node where <paramref name="ai"/> moves, from <paramref name="ai"/>'s view.</summary>
    public static int Max(int depth, int alpha, int beta, Player ai, Player man, int BoardType, Player[,] BoardArray,
        ChessInfo[,] cis)
    {
        if (depth == 2 && OT) return Evaluate(ai, BoardType, cis);
        if (depth == 2 && (DateTime.Now - start_time).TotalSeconds >= TimeOut) OT = true;
        else if (depth <= 0)
        {
            NUM++;
            return Evaluate(ai, BoardType, cis);
        }

        if (depth == AI.depth) return MaxRoot(depth, alpha, beta, ai, man, BoardType, BoardArray, cis);

        Span<int> moves = stackalloc int[MaxMoves];
        int n = GenerateMoves(ai, BoardType, BoardArray, cis, moves);
        for (int i = 0; i < n; i++)
        {
            var trial = Trial.Play(cis, moves[i]);
            int v = Min(depth - 1, alpha, beta, ai, man, BoardType, BoardArray, cis);
            trial.Undo();
            if (v > beta) return beta;
            if (v > alpha) alpha = v;
        }
        return alpha;
    }

    private static int MaxRoot(int depth, int alpha, int beta, Player ai, Player man, int BoardType,
        Player[,] BoardArray, ChessInfo[,] cis)
    {
        var moves = createMoves(ai, BoardType, BoardArray, cis);
        StepSum = "起始数：" + moves.Count + " ";
        removeSongJiang(ai, cis, BoardArray, BoardType, moves);
        StepSum += "排除后：" + moves.Count;
        foreach (var move in moves)
        {
            var trial = Trial.Play(cis, move);
            int v = Min(depth - 1, alpha, beta, ai, man, BoardType, BoardArray, cis);
            trial.Undo();
            if (v > beta) return beta;
            if (v > alpha)
            {
                alpha = v;
                BCM = move.Copy();
            }
        }
        return alpha;
    }

    /// <summary>Score of a node where <paramref name="man"/> moves, from <paramref name="ai"/>'s view.</summary>
    public static int Min(int depth, int alpha, int beta, Player ai, Player man, int BoardType, Player[,] BoardArray,
        ChessInfo[,] cis)
    {
        if (depth <= 0)
        {
            NUM++;
            return Evaluate(ai, BoardType, cis);
        }

        Span<int> moves = stackalloc int[MaxMoves];
        int n = GenerateMoves(man, BoardType, BoardArray, cis, moves);
        for (int i = 0; i < n; i++)
        {
            var trial = Trial.Play(cis, moves[i]);
            int v = Max(depth - 1, alpha, beta, ai, man, BoardType, BoardArray, cis);
            trial.Undo();
            if (v < alpha) return alpha;
            if (v < beta) beta = v;
        }
        return beta;
    }

    /// <summary>
    /// The six fixed replies of the side's first move: cannons, elephants, then advisors to the centre.
    /// Only those that are legal here are kept.
    /// </summary>
    private static List<BoardCoordMove> OpeningReplies(Player ai, int BoardType, Player[,] BoardArray, ChessInfo[,] cis)
    {
        var king = GetChessName(ai, ChessName.JIANG, cis, 1)[0];
        (int r, int b, int a) = king.coordinate.y < 3 ? (2, 0, 1) : (7, 9, 8);
        (int fx, int fy, int tx, int ty)[] table =
        [
            (1, r, 4, r), (7, r, 4, r),
            (2, b, 4, r), (6, b, 4, r),
            (3, b, 4, a), (5, b, 4, a),
        ];
        var replies = new List<BoardCoordMove>();
        foreach (var (fx, fy, tx, ty) in table)
        {
            var move = new BoardCoordMove(new BoardCoord(fx, fy), new BoardCoord(tx, ty));
            if (IsLegal(ai, BoardType, BoardArray, cis, move)) replies.Add(move);
        }
        return replies;
    }

    /// <summary>The side's own piece may make the move and its king is not capturable afterwards.</summary>
    private static bool IsLegal(Player ai, int BoardType, Player[,] BoardArray, ChessInfo[,] cis, BoardCoordMove move)
    {
        var piece = cis[move.state_old.x, move.state_old.y];
        if (piece.color != ai || !checkDot(piece, move.state_new, BoardArray, cis, BoardType, ai)) return false;
        var trial = Trial.Play(cis, move);
        bool safe = FindKingCapture(Counter(ai), BoardArray, cis, BoardType) < 0;
        trial.Undo();
        return safe;
    }
}
