namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>
    /// Whether <paramref name="player"/> forms the named mating pattern <paramref name="t"/> against
    /// the enemy king. Without an enemy king every pattern counts as formed.
    /// </summary>
    public static bool GetMode(Player player, ChessInfo[,] cis, Player[,] BoardArray, int BoardType, string t)
    {
        var opp = Counter(player);
        var kings = GetChessName(opp, ChessName.JIANG, cis, 1);
        if (kings.Count == 0) return true;
        var k = kings[0].coordinate;
        return t switch
        {
            MaHouPao => IsMaHouPao(player, opp, cis, k),
            CeMianHu => IsCeMianHu(player, opp, cis, k),
            ShuangPao => IsShuangPao(player, cis, k),
            ShuangJuCuo => IsShuangJuCuo(player, opp, cis, BoardArray, BoardType, kings[0]),
            _ => false,
        };
    }

    /// <summary>
    /// The looser double-cannon test: a cannon faces the enemy king across empty squares only, unless
    /// the first cannon already met a blocker on its own line. Only "ShuangPao" is known.
    /// </summary>
    public static bool GetModeLow(Player player, ChessInfo[,] cis, Player[,] BoardArray, int BoardType, string t)
    {
        var kings = GetChessName(Counter(player), ChessName.JIANG, cis, 1);
        if (kings.Count == 0) return true;
        if (t != ShuangPao) return false;
        var cannons = GetChessName(player, ChessName.PAO, cis, 2);
        if (cannons.Count != 2) return false;
        var k = kings[0].coordinate;
        bool clear = true, emptySeen = false;
        foreach (var cannon in cannons)
        {
            var p = cannon.coordinate;
            if (IsLine(k.x - p.x, k.y - p.y))
            {
                foreach (var sq in LineWalk(cis, p, k))
                {
                    if (sq.color == Player.NONE) emptySeen = true;
                    else if (!IsAt(sq, k)) clear = false;
                }
            }
            if (clear && emptySeen) return true;
        }
        return false;
    }

    // A cannon checking the king through its own horse, which stands two squares short of the king.
    private static bool IsMaHouPao(Player player, Player opp, ChessInfo[,] cis, BoardCoord k)
    {
        foreach (var cannon in GetChessName(player, ChessName.PAO, cis, 2))
        {
            var p = cannon.coordinate;
            if (!IsLine(k.x - p.x, k.y - p.y)) continue;
            bool emptySeen = false, clear = true;
            int horses = 0;
            foreach (var sq in LineWalk(cis, p, k))
            {
                if (sq.color == Player.NONE) emptySeen = true;
                else if (sq.name == ChessName.JIANG && sq.color != opp) clear = false;
                else if (sq.name == ChessName.MA && sq.color == player)
                    horses += (k - sq.coordinate).GetLength() == 2 ? 1 : 10;
                else if (!IsAt(sq, k)) clear = false;
            }
            if (horses == 1 && clear && emptySeen) return true;
        }
        return false;
    }

    private static bool IsCeMianHu(Player player, Player opp, ChessInfo[,] cis, BoardCoord k)
    {
        foreach (var horse in GetChessName(player, ChessName.MA, cis, 2))
        {
            var h = horse.coordinate;
            var dir = (k - h).Direction();
            if (dir.x == 0 || dir.y == 0 || (h.x != 2 && h.x != 6)) continue;
            var sq = cis[h.x + dir.x, h.y + dir.y];
            if (sq.name == ChessName.JIANG && sq.color == opp) return true;
        }
        return false;
    }

    // Both cannons on one line with the king, nothing but the front cannon between the rear one and the king.
    private static bool IsShuangPao(Player player, ChessInfo[,] cis, BoardCoord k)
    {
        var cannons = GetChessName(player, ChessName.PAO, cis, 2);
        if (cannons.Count != 2) return false;
        bool clear = true, partner = false;
        foreach (var cannon in cannons)
        {
            var p = cannon.coordinate;
            if (!IsLine(k.x - p.x, k.y - p.y)) continue;
            foreach (var sq in LineWalk(cis, p, k))
            {
                if (sq.color == Player.NONE || IsAt(sq, k)) continue;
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

    private static bool IsAt(ChessInfo sq, BoardCoord k) => sq.coordinate.x == k.x && sq.coordinate.y == k.y;

    /// <summary>The squares from the one after <paramref name="p"/> up to and including <paramref name="k"/>, along their common line.</summary>
    private static IEnumerable<ChessInfo> LineWalk(ChessInfo[,] cis, BoardCoord p, BoardCoord k)
    {
        var diff = k - p;
        var dir = diff.Direction();
        int length = diff.GetLength();
        for (int step = 1; step <= length; step++)
            yield return cis[p.x + step * dir.x, p.y + step * dir.y];
    }
}
