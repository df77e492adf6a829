namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>
    /// Whether <paramref name="player"/> forms the named mating pattern <paramref name="t"/> against
    /// the enemy king. Without an enemy king every pattern counts as formed.
    /// </summary>
    public static bool GetMode(Player player, ChessInfo[,] cis, Player[,] BoardArray, int BoardType, string t)
    {
        var cells = Cells(cis);
        var opp = Counter(player);
        int k = FindPieces(cells, opp, ChessName.JIANG, out _);
        if (k < 0) return true;
        return t switch
        {
            MaHouPao => IsMaHouPao(cells, player, opp, k),
            CeMianHu => IsCeMianHu(cells, player, opp, k),
            ShuangPao => IsShuangPao(cells, player, k),
            ShuangJuCuo => IsShuangJuCuo(player, opp, cis, BoardArray, BoardType, cells[k]),
            _ => false,
        };
    }

    /// <summary>
    /// The looser double-cannon test: a cannon faces the enemy king across empty squares only, unless
    /// the first cannon already met a blocker on its own line. Only "ShuangPao" is known.
    /// </summary>
    public static bool GetModeLow(Player player, ChessInfo[,] cis, Player[,] BoardArray, int BoardType, string t)
    {
        var cells = Cells(cis);
        int k = FindPieces(cells, Counter(player), ChessName.JIANG, out _);
        if (k < 0) return true;
        if (t != ShuangPao) return false;
        int first = FindPieces(cells, player, ChessName.PAO, out int second);
        if (second < 0) return false;
        bool clear = true, emptySeen = false;
        foreach (int p in (ReadOnlySpan<int>)[first, second])
        {
            if (LineStep(p, k) is int step and not 0)
            {
                for (int i = p + step; ; i += step)
                {
                    if (i == k) break;
                    if (cells[i].color == Player.NONE) emptySeen = true;
                    else clear = false;
                }
            }
            if (clear && emptySeen) return true;
        }
        return false;
    }

    /// <summary>
    /// The first two pieces of the side and kind in scan order, as square indices: the first is
    /// returned, the second written to <paramref name="second"/>; -1 where there is none.
    /// </summary>
    private static int FindPieces(Span<ChessInfo> cells, Player player, ChessName kind, out int second)
    {
        int first = -1;
        second = -1;
        for (int i = 0; i < 90; i++)
        {
            var r = cells[i];
            if (r.name != kind || r.color != player) continue;
            if (first < 0) first = i;
            else
            {
                second = i;
                break;
            }
        }
        return first;
    }

    /// <summary>The index step from square <paramref name="p"/> toward <paramref name="k"/> when the two share a file or a rank, else 0.</summary>
    private static int LineStep(int p, int k)
    {
        int px = p / 10, py = p - px * 10, kx = k / 10, ky = k - kx * 10;
        if (px == kx) return py == ky ? 0 : ky > py ? 1 : -1;
        if (py == ky) return kx > px ? 10 : -10;
        return 0;
    }

    // A cannon checking the king through its own horse, which stands two squares short of the king.
    private static bool IsMaHouPao(Span<ChessInfo> cells, Player player, Player opp, int k)
    {
        int first = FindPieces(cells, player, ChessName.PAO, out int second);
        foreach (int p in (ReadOnlySpan<int>)[first, second])
        {
            if (p < 0 || LineStep(p, k) is not (int step and not 0)) continue;
            bool emptySeen = false, clear = true;
            int horses = 0;
            for (int i = p + step; ; i += step)
            {
                var sq = cells[i];
                if (sq.color == Player.NONE) emptySeen = true;
                else if (sq.name == ChessName.JIANG && sq.color != opp) clear = false;
                else if (sq.name == ChessName.MA && sq.color == player)
                    horses += Math.Abs(k - i) / Math.Abs(step) == 2 ? 1 : 10;
                else if (i != k) clear = false;
                if (i == k) break;
            }
            if (horses == 1 && clear && emptySeen) return true;
        }
        return false;
    }

    private static bool IsCeMianHu(Span<ChessInfo> cells, Player player, Player opp, int k)
    {
        int first = FindPieces(cells, player, ChessName.MA, out int second);
        int kx = k / 10, ky = k - kx * 10;
        foreach (int h in (ReadOnlySpan<int>)[first, second])
        {
            if (h < 0) continue;
            int hx = h / 10, hy = h - hx * 10;
            int dx = Math.Sign(kx - hx), dy = Math.Sign(ky - hy);
            if (dx == 0 || dy == 0 || (hx != 2 && hx != 6)) continue;
            var sq = cells[(hx + dx) * 10 + hy + dy];
            if (sq.name == ChessName.JIANG && sq.color == opp) return true;
        }
        return false;
    }

    // Both cannons on one line with the king, nothing but the front cannon between the rear one and the king.
    private static bool IsShuangPao(Span<ChessInfo> cells, Player player, int k)
    {
        int first = FindPieces(cells, player, ChessName.PAO, out int second);
        if (second < 0) return false;
        bool clear = true, partner = false;
        foreach (int p in (ReadOnlySpan<int>)[first, second])
        {
            if (LineStep(p, k) is not (int step and not 0)) continue;
            for (int i = p + step; i != k; i += step)
            {
                var sq = cells[i];
                if (sq.color == Player.NONE) continue;
                if (sq.name == ChessName.PAO && sq.color == player) partner = true;
                else clear = false;
            }
        }
        return clear && partner;
    }

    // One chariot checks, and together the two cover every square the king could flee to, the one
    // that does not check taking part.
    private static bool IsShuangJuCuo(Player player, Player opp, ChessInfo[,] cis, Player[,] BoardArray,
        int BoardType, ChessInfo king)
    {
        var chariots = GetChessName(player, ChessName.CHE, cis, 2);
        if (chariots.Count != 2) return false;
        var r1 = chariots[0].coordinate;
        var r2 = chariots[1].coordinate;
        if (r1.x == r2.x || r1.y == r2.y) return false;
        bool c1 = CheckJiangSingle(player, BoardArray, cis, BoardType, r1);
        bool c2 = CheckJiangSingle(player, BoardArray, cis, BoardType, r2);
        if (c1 && c2) return true;
        if (!c1 && !c2) return false;
        var silent = c1 ? r2 : r1;
        var k = king.coordinate;
        bool participates = false;
        foreach (var t in CreateCanMoveList(king))
        {
            if (!OnBoard(t.x, t.y)) continue;
            var target = cis[t.x, t.y];
            if (target.color == opp || !CheckStep(king, target, BoardArray, cis, BoardType, opp)) continue;
            bool covered = false;
            foreach (var r in (ReadOnlySpan<BoardCoord>)[r1, r2])
            {
                int dx = t.x - r.x, dy = t.y - r.y;
                if (!IsLine(dx, dy)) continue;
                int length = Math.Abs(dx) + Math.Abs(dy);
                int sx = Math.Sign(dx), sy = Math.Sign(dy);
                if (length == 1 || PathClearOrKing(cis, r.x, r.y, t.x, t.y, sx, sy, k)) covered = true;
                if (r == silent && (length == 1 || EmptyOrKing(cis, r.x + sx, r.y + sy, k))) participates = true;
            }
            if (!covered) return false;
        }
        return participates;
    }

    // The king has left its square when it flees, so its own square does not block.
    private static bool PathClearOrKing(ChessInfo[,] cis, int x, int y, int tx, int ty, int sx, int sy, BoardCoord k)
    {
        for (int cx = x + sx, cy = y + sy; cx != tx || cy != ty; cx += sx, cy += sy)
            if (!EmptyOrKing(cis, cx, cy, k)) return false;
        return true;
    }

    private static bool EmptyOrKing(ChessInfo[,] cis, int x, int y, BoardCoord k) =>
        cis[x, y].color == Player.NONE || x == k.x && y == k.y;

    private static bool IsLine(int dx, int dy) => (dx == 0) != (dy == 0);
}
