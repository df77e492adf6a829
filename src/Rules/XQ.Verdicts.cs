namespace Xiangqi.Rules;

public static partial class XQ
{
    // Effect names of a verdict; the screens pick sounds and animations by them.
    public const string JiangJun = "JiangJun";
    public const string JueSha = "JueSha";
    public const string KunBi = "KunBi";
    public const string ShuangPao = "ShuangPao";
    public const string ShuangJuCuo = "ShuangJuCuo";
    public const string MaHouPao = "MaHouPao";
    public const string CeMianHu = "CeMianHu";

    /// <summary>The first move, in scan and candidate order, by which a piece of <paramref name="player"/> captures the enemy king; null when none can.</summary>
    public static BoardCoordMove? CheckJiang(Player player, Player[,] BoardArray, ChessInfo[,] cis, int BoardType)
    {
        int move = FindKingCapture(player, BoardArray, cis, BoardType);
        return move < 0 ? null : Unpack(move);
    }

    /// <summary>
    /// The capture that <see cref="CheckJiang"/> finds, packed, or -1. With a single enemy king (every
    /// real position) the first attacker in scan order decides, so only the squares from which some
    /// kind reaches the king are looked at, in scan order.
    /// </summary>
    internal static int FindKingCapture(Player player, Player[,] BoardArray, ChessInfo[,] cis, int BoardType)
    {
        var cells = Cells(cis);
        int king = -1, kings = 0;
        for (int i = 0; i < 90; i++)
        {
            var r = cells[i];
            if (r.name == ChessName.JIANG && r.color != player && kings++ == 0) king = i;
        }
        if (kings == 0) return -1;
        if (kings > 1) return FindKingCaptureByCandidates(player, BoardArray, cis, BoardType);

        var target = cells[king];
        var territory = Territory(BoardArray);
        foreach (int i in AttackSquares[king])
        {
            var piece = cells[i];
            if (piece.color == player && piece.name != ChessName.NONE
                && FirstOrderHits[((int)piece.name * 90 + i) * 90 + king]
                && Step(cells, territory, piece, target, BoardType, player))
                return i << 8 | king;
        }
        return -1;
    }

    /// <summary>The check test as the rule states it: every piece in scan order, every first-order candidate in order.</summary>
    internal static int FindKingCaptureByCandidates(Player player, Player[,] BoardArray, ChessInfo[,] cis, int BoardType)
    {
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 10; y++)
        {
            var piece = cis[x, y];
            if (piece.color != player) continue;
            int n = Candidates(piece.name, x, y, false, xs, ys);
            for (int i = 0; i < n; i++)
            {
                if (!OnBoard(xs[i], ys[i])) continue;
                var target = cis[xs[i], ys[i]];
                if (target.color == player || target.name != ChessName.JIANG) continue;
                if (CheckStep(piece, target, BoardArray, cis, BoardType, player))
                    return Pack(x, y, xs[i], ys[i]);
            }
        }
        return -1;
    }

    /// <summary>True when the piece of <paramref name="player"/> on <paramref name="bc"/> can capture the enemy king.</summary>
    public static bool CheckJiangSingle(Player player, Player[,] BoardArray, ChessInfo[,] cis, int BoardType, BoardCoord bc)
    {
        if (!HasKing(player, cis)) return false;
        var piece = GetChess(cis, bc);
        if (piece is null || piece.color != player) return false;
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        int n = Candidates(piece.name, piece.coordinate.x, piece.coordinate.y, false, xs, ys);
        for (int i = 0; i < n; i++)
        {
            if (!OnBoard(xs[i], ys[i])) continue;
            var target = cis[xs[i], ys[i]];
            if (target.name == ChessName.JIANG && target.color != player
                && CheckStep(piece, target, BoardArray, cis, BoardType, player))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Plays <paramref name="bcm"/> on <paramref name="cis"/> and leaves it played; returns the
    /// opponent's capture of <paramref name="player"/>'s king, or null when the move is safe.
    /// </summary>
    public static BoardCoordMove? CheckBeenJiang(Player player, Player[,] BoardArray, ChessInfo[,] cis, int BoardType,
        BoardCoordMove bcm)
    {
        MoveTemp(bcm.state_old, bcm.state_new, cis);
        return CheckJiang(Counter(player), BoardArray, cis, BoardType);
    }

    /// <summary>True when no reply of <paramref name="player"/>'s opponent saves its king.</summary>
    public static bool CheckKill(Player player, Player[,] BoardArray, ChessInfo[,] cis, int BoardType)
    {
        Span<int> moves = stackalloc int[MaxMoves];
        int n = GenerateMoves(Counter(player), BoardType, BoardArray, cis, moves);
        for (int i = 0; i < n; i++)
        {
            var trial = Trial.Play(cis, moves[i]);
            bool saved = FindKingCapture(player, BoardArray, cis, BoardType) < 0;
            trial.Undo();
            if (saved) return false;
        }
        return true;
    }

    /// <summary>True when the side's only piece is its king.</summary>
    public static bool CheckOnly(Player player, ChessInfo[,] cis)
    {
        int count = 0;
        ChessInfo? only = null;
        foreach (var r in cis)
        {
            if (r.color != player) continue;
            count++;
            only = r;
        }
        return count == 1 && only!.name == ChessName.JIANG;
    }

    /// <summary>The verdict of the move that <paramref name="player"/> has just played with a piece of kind <paramref name="cn"/>.</summary>
    public static EffectInfo GetTypes(Player player, ChessInfo[,] cis, Player[,] BoardArray, int BoardType, ChessName cn)
    {
        var opp = Counter(player);
        var effect = new EffectInfo();
        if (FindKingCapture(opp, BoardArray, cis, BoardType) < 0)
            effect.Kill = CheckKill(player, BoardArray, cis, BoardType);
        bool bare = CheckOnly(opp, cis);

        if (FindKingCapture(player, BoardArray, cis, BoardType) < 0)
        {
            if (effect.Kill) effect.list.Add(KunBi);
            else effect.Kill = bare;
            return effect;
        }

        string? pattern = cn switch
        {
            ChessName.CHE => ShuangJuCuo,
            ChessName.PAO => ShuangPao,
            _ => null,
        };
        effect.list.Add(pattern is not null && GetMode(player, cis, BoardArray, BoardType, pattern) ? pattern : JiangJun);
        if (effect.Kill) effect.list.Add(JueSha);
        else effect.Kill = bare;
        return effect;
    }

    private static bool HasKing(Player player, ChessInfo[,] cis) =>
        GetChessName(player, ChessName.JIANG, cis, 1).Count > 0;
}
