namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>
    /// Whether a square is among the first-order candidates of a kind on another square, at
    /// (kind·90 + from)·90 + to. Built once from <see cref="Candidates"/>.
    /// </summary>
    private static readonly bool[] FirstOrderHits = BuildHits();

    /// <summary>
    /// For each kind and square (kind·90 + square index), the on-board candidates of the second order,
    /// in their order, as square indices. Built once from <see cref="Candidates"/>.
    /// </summary>
    private static readonly int[][] SecondOrderTargets = BuildTargets();

    /// <summary>
    /// For each square, the squares from which a piece of some kind has it among its first-order
    /// candidates, in scan order: the only places an attacker of a king there can stand.
    /// </summary>
    private static readonly int[][] AttackSquares = BuildAttackSquares();

    private static int[][] BuildAttackSquares()
    {
        var squares = new int[90][];
        for (int to = 0; to < 90; to++)
        {
            var list = new List<int>();
            for (int from = 0; from < 90; from++)
            for (int kind = 0; kind < 7; kind++)
                if (FirstOrderHits[(kind * 90 + from) * 90 + to])
                {
                    list.Add(from);
                    break;
                }
            squares[to] = list.ToArray();
        }
        return squares;
    }

    private static int[][] BuildTargets()
    {
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        var targets = new int[7 * 90][];
        for (int kind = 0; kind < 7; kind++)
        for (int sq = 0; sq < 90; sq++)
        {
            int n = Candidates((ChessName)kind, sq / 10, sq % 10, true, xs, ys);
            var list = new List<int>(n);
            for (int i = 0; i < n; i++)
                if (OnBoard(xs[i], ys[i])) list.Add(xs[i] * 10 + ys[i]);
            targets[kind * 90 + sq] = list.ToArray();
        }
        return targets;
    }

    private static bool[] BuildHits()
    {
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        var hits = new bool[7 * 90 * 90];
        for (int kind = 0; kind < 7; kind++)
        for (int sq = 0; sq < 90; sq++)
        {
            int n = Candidates((ChessName)kind, sq / 10, sq % 10, false, xs, ys);
            for (int i = 0; i < n; i++)
                if (OnBoard(xs[i], ys[i])) hits[(kind * 90 + sq) * 90 + xs[i] * 10 + ys[i]] = true;
        }
        return hits;
    }
}
