using static Xiangqi.Rules.XQ;

namespace Xiangqi.Rules.Positions;

/// <summary>
/// Positions for the tests and the benchmarks, written as FEN-like text: ranks from row 0 (black's back rank) to row 9
/// (red's), files x = 0..8, upper case red, lower case black, digits for runs of blanks, then the side
/// to move ("w" or "r" red, "b" black). Letters: k king, a advisor, b/e elephant, n/h horse, r chariot,
/// c cannon, p soldier.
/// </summary>
public static class Board
{
    public const int BoardType = 2;

    public const string Opening = "rnbakabnr/9/1c5c1/p1p1p1p1p/9/9/P1P1P1P1P/1C5C1/9/RNBAKABNR w";

    public static readonly Player[,] Territory = MakeTerritory();

    public static ChessInfo[,] Parse(string fen) => Parse(fen, out _);

    public static ChessInfo[,] Parse(string fen, out Player toMove)
    {
        var parts = fen.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var ranks = parts[0].Split('/');
        if (ranks.Length != 10) throw new ArgumentException("ten ranks expected: " + fen);
        var cis = new ChessInfo[9, 10];
        for (int y = 0; y < 10; y++)
        {
            int x = 0;
            foreach (char ch in ranks[y])
            {
                if (char.IsDigit(ch))
                {
                    for (int i = 0; i < ch - '0'; i++, x++) cis[x, y] = Blank(x, y);
                    continue;
                }
                cis[x, y] = Piece(char.IsUpper(ch) ? Player.RED : Player.BLACK, Kind(ch), x, y);
                x++;
            }
            if (x != 9) throw new ArgumentException($"rank {y} has {x} files: {fen}");
        }
        toMove = parts.Length > 1 && parts[1] == "b" ? Player.BLACK : Player.RED;
        return cis;
    }

    /// <summary>The grid back as text, for messages.</summary>
    public static string Fen(ChessInfo[,] cis)
    {
        var ranks = new List<string>();
        for (int y = 0; y < 10; y++)
        {
            var rank = new System.Text.StringBuilder();
            int blanks = 0;
            for (int x = 0; x < 9; x++)
            {
                var r = cis[x, y];
                if (r.color == Player.NONE) { blanks++; continue; }
                if (blanks > 0) rank.Append(blanks);
                blanks = 0;
                char ch = "pcrnbak"[(int)r.name];
                rank.Append(r.color == Player.RED ? char.ToUpperInvariant(ch) : ch);
            }
            if (blanks > 0) rank.Append(blanks);
            ranks.Add(rank.ToString());
        }
        return string.Join('/', ranks);
    }

    public static ChessInfo Piece(Player color, ChessName name, int x, int y) =>
        new() { color = color, name = name, coordinate = new BoardCoord(x, y) };

    public static ChessInfo Blank(int x, int y) => Piece(Player.NONE, ChessName.NONE, x, y);

    /// <summary>Counts the leaves of the move tree through the trial-move protocol, keeping moves after which the mover's king cannot be captured.</summary>
    public static long Perft(ChessInfo[,] cis, Player side, int depth)
    {
        long nodes = 0;
        foreach (var m in createMoves(side, BoardType, Territory, cis))
        {
            var c1 = cis[m.state_old.x, m.state_old.y].Copy();
            var c2 = cis[m.state_new.x, m.state_new.y].Copy();
            MoveTemp(m.state_old, m.state_new, cis);
            if (CheckJiang(Counter(side), Territory, cis, BoardType) is null)
                nodes += depth <= 1 ? 1 : Perft(cis, Counter(side), depth - 1);
            MoveBack(c1, c2, cis);
        }
        return nodes;
    }

    public static string Moves(IEnumerable<BoardCoordMove> moves) => string.Join(", ", moves.Select(m => m.ToString()));

    private static ChessName Kind(char ch) => char.ToLowerInvariant(ch) switch
    {
        'k' => ChessName.JIANG,
        'a' => ChessName.SHI,
        'b' or 'e' => ChessName.XIANG,
        'n' or 'h' => ChessName.MA,
        'r' => ChessName.CHE,
        'c' => ChessName.PAO,
        'p' => ChessName.BING,
        _ => throw new ArgumentException("unknown piece letter " + ch),
    };

    private static Player[,] MakeTerritory()
    {
        var t = new Player[9, 10];
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 10; y++)
            t[x, y] = y <= 4 ? Player.BLACK : Player.RED;
        return t;
    }
}
