using Xiangqi.Rules;

namespace Xiangqi.Content.Tests;

/// <summary>
/// Proves how many red moves red needs, moving first, to win against every black defence, under the
/// game's own verdicts: a side with no move that keeps its king safe (mated or stalemated) loses, and
/// so does a side left with its bare king; there is no draw rule. Moves, their legality and the
/// verdicts all come from the rules library; this class only searches.
/// </summary>
public sealed class ForcedWinSolver
{
    const int BoardType = 2;
    const XQ.Player Red = XQ.Player.RED, Black = XQ.Player.BLACK;

    readonly XQ.ChessInfo[,] grid;
    readonly XQ.Player[,] territory = EndgameLayout.Territory();
    // Bounds proven per position (red to move): the fewest moves known to win, the most known to fail.
    readonly Dictionary<ulong, (byte Win, byte Fail)> proven = [];
    // The black reply that last saved black, per position after a red move: tried first next time.
    readonly Dictionary<ulong, (int From, int To)> refutations = [];
    ulong key;

    /// <summary>Positions searched so far, for judging how hard a puzzle is to prove.</summary>
    public long Nodes { get; private set; }

    public ForcedWinSolver(XQ.ChessInfo[,] grid)
    {
        this.grid = grid;
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 10; y++)
                key ^= Zobrist.Of(grid[x, y], x, y);
    }

    /// <summary>The fewest red moves that force a win, or null when none within <paramref name="most"/>.</summary>
    public int? ShortestWin(int most)
    {
        for (int n = 1; n <= most; n++)
            if (RedWins(n))
                return n;
        return null;
    }

    /// <summary>The red first moves that force a win within <paramref name="n"/> moves.</summary>
    public List<XQ.BoardCoordMove> WinningFirstMoves(int n) =>
        LegalMoves(Red).Where(m => WithMove(m.Move, () => RedMoveWins(n))).Select(m => m.Move).ToList();

    /// <summary>Red to move wins within n red moves.</summary>
    bool RedWins(int n)
    {
        Nodes++;
        proven.TryGetValue(key, out var known);
        if (known.Win != 0 && known.Win <= n) return true;
        if (known.Fail >= n) return false;

        bool wins = n == 1 ? MatesAtOnce() : LegalMoves(Red).Any(m => WithMove(m.Move, () => RedMoveWins(n)));

        proven.TryGetValue(key, out known);
        if (wins) known.Win = (byte)(known.Win == 0 ? n : Math.Min(known.Win, n));
        else known.Fail = (byte)Math.Max(known.Fail, n);
        proven[key] = known;
        return wins;
    }

    /// <summary>Some red move wins on the spot. Unranked: testing a move for the win costs about what
    /// ranking it would, and most of the searched positions are of this kind.</summary>
    bool MatesAtOnce() => XQ.createMoves(Red, BoardType, territory, grid).Any(move => WithMove(move, () =>
        XQ.CheckJiang(Black, territory, grid, BoardType) == null && RedMoveWins(1)));

    /// <summary>Red has just moved (legally): the move wins at once, or red wins within n - 1 more
    /// moves whatever black replies.</summary>
    bool RedMoveWins(int n)
    {
        if (XQ.CheckOnly(Black, grid))
            return true;
        if (n == 1)
            return XQ.CheckKill(Red, territory, grid, BoardType);
        var replies = LegalMoves(Black);
        if (replies.Count == 0)
            return true;
        ulong position = key;
        if (refutations.TryGetValue(position, out var saved))
        {
            int at = replies.FindIndex(r => Squares(r.Move) == saved);
            if (at > 0)
                (replies[0], replies[at]) = (replies[at], replies[0]);
        }
        foreach (var reply in replies)
        {
            // Black's own verdicts: red left with its bare king, or without a move, has lost.
            if (!WithMove(reply.Move, () => !XQ.CheckOnly(Red, grid) && RedWins(n - 1)))
            {
                refutations[position] = Squares(reply.Move);
                return false;
            }
        }
        return true;
    }

    static (int From, int To) Squares(XQ.BoardCoordMove m) =>
        (m.state_old.x * 10 + m.state_old.y, m.state_new.x * 10 + m.state_new.y);

    /// <summary>The side's moves that keep its own king safe, checks first, then captures, so that
    /// proofs and refutations are found early.</summary>
    List<(XQ.BoardCoordMove Move, int Rank)> LegalMoves(XQ.Player side)
    {
        var legal = new List<(XQ.BoardCoordMove, int)>();
        var opponent = XQ.Counter(side);
        foreach (var move in XQ.createMoves(side, BoardType, territory, grid))
        {
            bool capture = grid[move.state_new.x, move.state_new.y].color != XQ.Player.NONE;
            int rank = -1;
            WithMove(move, () =>
            {
                if (XQ.CheckJiang(opponent, territory, grid, BoardType) == null)
                    rank = XQ.CheckJiang(side, territory, grid, BoardType) != null ? 0 : capture ? 1 : 2;
                return true;
            });
            if (rank >= 0)
                legal.Add((move, rank));
        }
        return [.. legal.OrderBy(m => m.Item2)];
    }

    /// <summary>Plays the move as a trial, evaluates, and takes it back.</summary>
    bool WithMove(XQ.BoardCoordMove move, Func<bool> evaluate)
    {
        var from = grid[move.state_old.x, move.state_old.y].Copy();
        var to = grid[move.state_new.x, move.state_new.y].Copy();
        ulong before = key;
        key ^= Zobrist.Of(from, from.coordinate.x, from.coordinate.y) ^ Zobrist.Of(to, to.coordinate.x, to.coordinate.y)
            ^ Zobrist.Of(from.name, from.color, to.coordinate.x, to.coordinate.y);
        XQ.MoveTemp(move.state_old, move.state_new, grid);
        try
        {
            return evaluate();
        }
        finally
        {
            XQ.MoveBack(from, to, grid);
            key = before;
        }
    }

    static class Zobrist
    {
        static readonly ulong[,,] Keys = Make();

        static ulong[,,] Make()
        {
            var random = new Random(20261218);
            var keys = new ulong[16, 9, 10];
            for (int p = 0; p < 16; p++)
                for (int x = 0; x < 9; x++)
                    for (int y = 0; y < 10; y++)
                        keys[p, x, y] = (ulong)random.NextInt64() ^ ((ulong)random.NextInt64() << 1);
            return keys;
        }

        public static ulong Of(XQ.ChessInfo info, int x, int y) => Of(info.name, info.color, x, y);

        public static ulong Of(XQ.ChessName name, XQ.Player color, int x, int y) =>
            color == XQ.Player.NONE ? 0 : Keys[(int)color * 8 + (int)name, x, y];
    }
}
