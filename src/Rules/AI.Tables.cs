namespace Xiangqi.Rules;

public static partial class AI
{
    // Row 0 is the opponent's back rank as the owner sees it, row 9 the owner's own; column = x.
    // Each entry already carries the kind's base worth, so there is no separate material term.

    public static readonly List<int[]> bing =
    [
        [9, 9, 9, 11, 13, 11, 9, 9, 9],
        [19, 24, 34, 42, 44, 42, 34, 24, 19],
        [19, 24, 32, 37, 37, 37, 32, 24, 19],
        [19, 23, 27, 29, 30, 29, 27, 23, 19],
        [14, 18, 20, 27, 29, 27, 20, 18, 14],
        [7, 0, 13, 0, 16, 0, 13, 0, 7],
        [7, 0, 7, 0, 15, 0, 7, 0, 7],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
    ];

    public static readonly List<int[]> pao =
    [
        [100, 100, 96, 91, 90, 91, 96, 100, 100],
        [98, 98, 96, 92, 89, 92, 96, 98, 98],
        [97, 97, 96, 91, 92, 91, 96, 97, 97],
        [96, 99, 99, 98, 100, 98, 99, 99, 96],
        [96, 96, 96, 96, 100, 96, 96, 96, 96],
        [95, 96, 99, 96, 100, 96, 99, 96, 95],
        [96, 96, 96, 96, 96, 96, 96, 96, 96],
        [97, 96, 100, 99, 101, 99, 100, 96, 97],
        [96, 97, 98, 98, 98, 98, 98, 97, 96],
        [96, 96, 97, 99, 99, 99, 97, 96, 96],
    ];

    public static readonly List<int[]> jiang =
    [
        [0, 0, 0, 8888, 8888, 8888, 0, 0, 0],
        [0, 0, 0, 8888, 8888, 8888, 0, 0, 0],
        [0, 0, 0, 8888, 8888, 8888, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 8888, 8888, 8888, 0, 0, 0],
        [0, 0, 0, 8888, 8888, 8888, 0, 0, 0],
        [0, 0, 0, 8888, 8888, 8888, 0, 0, 0],
    ];

    public static readonly List<int[]> shi =
    [
        [0, 0, 0, 20, 0, 20, 0, 0, 0],
        [0, 0, 0, 0, 23, 0, 0, 0, 0],
        [0, 0, 0, 20, 0, 20, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 20, 0, 20, 0, 0, 0],
        [0, 0, 0, 0, 23, 0, 0, 0, 0],
        [0, 0, 0, 20, 0, 20, 0, 0, 0],
    ];

    public static readonly List<int[]> xiang =
    [
        [0, 0, 20, 0, 0, 0, 20, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 0, 0, 23, 0, 0, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 20, 0, 0, 0, 20, 0, 0],
        [0, 0, 20, 0, 0, 0, 20, 0, 0],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [18, 0, 0, 0, 23, 0, 0, 0, 18],
        [0, 0, 0, 0, 0, 0, 0, 0, 0],
        [0, 0, 20, 0, 0, 0, 20, 0, 0],
    ];

    public static readonly List<int[]> ma =
    [
        [90, 40, 90, 96, 90, 96, 90, 40, 90],
        [90, 96, 103, 97, 94, 97, 103, 96, 90],
        [92, 98, 99, 103, 99, 103, 99, 98, 92],
        [93, 108, 100, 107, 100, 107, 100, 108, 93],
        [90, 100, 99, 103, 104, 103, 99, 100, 90],
        [90, 98, 101, 102, 103, 102, 101, 98, 90],
        [92, 94, 98, 95, 98, 95, 98, 94, 92],
        [93, 92, 94, 95, 92, 95, 94, 92, 93],
        [85, 90, 92, 93, 78, 93, 92, 90, 85],
        [88, 90, 90, 88, 90, 88, 90, 90, 88],
    ];

    public static readonly List<int[]> che =
    [
        [206, 208, 207, 213, 214, 213, 207, 208, 206],
        [206, 212, 209, 216, 233, 216, 209, 212, 206],
        [206, 208, 207, 214, 216, 214, 207, 208, 206],
        [206, 213, 213, 216, 216, 216, 213, 213, 206],
        [208, 211, 211, 214, 215, 214, 211, 211, 208],
        [208, 212, 212, 214, 215, 214, 212, 212, 208],
        [204, 209, 204, 212, 214, 212, 204, 209, 204],
        [198, 208, 204, 212, 212, 212, 204, 208, 198],
        [200, 208, 206, 212, 200, 212, 206, 208, 200],
        [194, 206, 204, 212, 200, 212, 204, 206, 194],
    ];

    // Row-reversed views of the tables, for the side that owns rows 5..9; AI.Init builds them.
    public static List<int[]>? bing_re;
    public static List<int[]>? pao_re;
    public static List<int[]>? che_re;
    public static List<int[]>? ma_re;
    public static List<int[]>? xiang_re;
    public static List<int[]>? shi_re;
    public static List<int[]>? jiang_re;

    /// <summary>
    /// Every piece's worth by orientation, kind and square index x·10 + y, read once from the tables:
    /// [0] for a side that owns rows 0..4, [1] for one that owns rows 5..9.
    /// </summary>
    private static readonly int[][] squareValues = BuildSquareValues();

    /// <summary>Builds the mirrored tables afresh from the tables.</summary>
    public static void Init()
    {
        bing_re = Mirror(bing);
        pao_re = Mirror(pao);
        che_re = Mirror(che);
        ma_re = Mirror(ma);
        xiang_re = Mirror(xiang);
        shi_re = Mirror(shi);
        jiang_re = Mirror(jiang);
    }

    /// <summary>The table for a piece of <paramref name="player"/> and kind <paramref name="cn"/>; null for a blank.</summary>
    public static List<int[]>? GetValue(XQ.Player player, int BoardType, XQ.ChessName cn)
    {
        if (bing_re is null) Init();
        bool ownsTop = OwnsTop(player, BoardType);
        return cn switch
        {
            XQ.ChessName.BING => ownsTop ? bing : bing_re,
            XQ.ChessName.PAO => ownsTop ? pao : pao_re,
            XQ.ChessName.CHE => ownsTop ? che : che_re,
            XQ.ChessName.MA => ownsTop ? ma : ma_re,
            XQ.ChessName.XIANG => ownsTop ? xiang : xiang_re,
            XQ.ChessName.SHI => ownsTop ? shi : shi_re,
            XQ.ChessName.JIANG => ownsTop ? jiang : jiang_re,
            _ => null,
        };
    }

    /// <summary>The sum of the position values of <paramref name="player"/>'s pieces minus those of the other side's.</summary>
    public static int Evaluate(XQ.Player player, int BoardType, XQ.ChessInfo[,] cis)
    {
        int[] top = squareValues[0], bottom = squareValues[1];
        int score = 0;
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 10; y++)
        {
            var r = cis[x, y];
            if (r.color == XQ.Player.NONE || r.name == XQ.ChessName.NONE) continue;
            int value = (OwnsTop(r.color, BoardType) ? top : bottom)[(int)r.name * 90 + x * 10 + y];
            score += r.color == player ? value : -value;
        }
        return score;
    }

    private static bool OwnsTop(XQ.Player player, int BoardType) =>
        player == XQ.Player.BLACK && BoardType == 2 || player == XQ.Player.RED && BoardType == 1;

    private static List<int[]> Mirror(List<int[]> table)
    {
        var mirror = new List<int[]>(table);
        mirror.Reverse();
        return mirror;
    }

    private static int[][] BuildSquareValues()
    {
        List<int[]>[] tables = [bing, pao, che, ma, xiang, shi, jiang];
        var top = new int[7 * 90];
        var bottom = new int[7 * 90];
        for (int kind = 0; kind < 7; kind++)
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 10; y++)
        {
            top[kind * 90 + x * 10 + y] = tables[kind][9 - y][x];
            bottom[kind * 90 + x * 10 + y] = tables[kind][y][x];
        }
        return [top, bottom];
    }
}
