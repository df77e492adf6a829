using System.Runtime.CompilerServices;

namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>Most candidates one piece can have: a chariot or cannon sees 8 + 9 squares.</summary>
    internal const int MaxCandidates = 17;

    /// <summary>
    /// A move packed into one int: from-square index times 256 plus to-square index, with a square's
    /// index x·10 + y, so that the index order is the scan order.
    /// </summary>
    internal static int Pack(int fx, int fy, int tx, int ty) => (fx * 10 + fy) << 8 | (tx * 10 + ty);

    /// <summary>Room for every pseudo-legal move of one side, even on a board full of its pieces.</summary>
    internal const int MaxMoves = 90 * MaxCandidates;

    /// <summary>The piece's raw candidate squares, not tested for bounds, occupancy or legality.</summary>
    public static List<BoardCoord> CreateCanMoveList(ChessInfo current_info)
    {
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        int n = Candidates(current_info.name, current_info.coordinate.x, current_info.coordinate.y, false, xs, ys);
        var list = new List<BoardCoord>(n);
        for (int i = 0; i < n; i++)
            list.Add(new BoardCoord(xs[i], ys[i]));
        return list;
    }

    /// <summary>The raw candidates of the record that <paramref name="current"/> shows.</summary>
    public static List<BoardCoord> CreateCanMoveList(IChessInfoSource current) => CreateCanMoveList(current.info);

    /// <summary>Moves of the piece to every candidate of the second order that <see cref="checkDot"/> accepts.</summary>
    public static List<BoardCoordMove> CreateCanMoveList2(ChessInfo current_info, Player[,] BoardArray,
        ChessInfo[,] cis, int BoardType, Player current_player)
    {
        var list = new List<BoardCoordMove>();
        AddPieceMoves(current_info, BoardArray, cis, BoardType, current_player, list);
        return list;
    }

    private static void AddPieceMoves(ChessInfo current_info, Player[,] BoardArray, ChessInfo[,] cis,
        int BoardType, Player current_player, List<BoardCoordMove> into)
    {
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        int x = current_info.coordinate.x, y = current_info.coordinate.y;
        int n = Candidates(current_info.name, x, y, true, xs, ys);
        for (int i = 0; i < n; i++)
            if (AcceptsDot(current_info, xs[i], ys[i], BoardArray, cis, BoardType, current_player))
                into.Add(new BoardCoordMove(x, y, xs[i], ys[i]));
    }

    /// <summary>True when <paramref name="dot"/> is on the board, not held by <paramref name="current_player"/>, and the piece may move there.</summary>
    public static bool checkDot(ChessInfo current_info, BoardCoord dot, Player[,] BoardArray, ChessInfo[,] cis,
        int BoardType, Player current_player) =>
        AcceptsDot(current_info, dot.x, dot.y, BoardArray, cis, BoardType, current_player);

    private static bool AcceptsDot(ChessInfo current_info, int x, int y, Player[,] BoardArray, ChessInfo[,] cis,
        int BoardType, Player current_player)
    {
        if (!OnBoard(x, y)) return false;
        var target = cis[x, y];
        return target.color != current_player
               && CheckStep(current_info, target, BoardArray, cis, BoardType, current_player);
    }

    /// <summary>Every pseudo-legal move of <paramref name="player"/>, pieces in scan order, each piece's moves in its candidate order.</summary>
    public static List<BoardCoordMove> createMoves(Player player, int BoardType, Player[,] BoardArray, ChessInfo[,] cis)
    {
        Span<int> moves = stackalloc int[MaxMoves];
        int n = GenerateMoves(player, BoardType, BoardArray, cis, moves);
        var list = new List<BoardCoordMove>(n);
        for (int i = 0; i < n; i++)
            list.Add(Unpack(moves[i]));
        return list;
    }

    internal static BoardCoordMove Unpack(int move)
    {
        int from = move >> 8, to = move & 0xFF;
        return new BoardCoordMove(from / 10, from % 10, to / 10, to % 10);
    }

    /// <summary>The moves of <see cref="createMoves"/>, packed, written into <paramref name="moves"/>; returns their number.</summary>
    internal static int GenerateMoves(Player player, int BoardType, Player[,] BoardArray, ChessInfo[,] cis, Span<int> moves)
    {
        Span<int> xs = stackalloc int[MaxCandidates];
        Span<int> ys = stackalloc int[MaxCandidates];
        int n = 0;
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 10; y++)
        {
            var piece = cis[x, y];
            if (piece.color != player) continue;
            int c = Candidates(piece.name, x, y, true, xs, ys);
            for (int i = 0; i < c; i++)
                if (AcceptsDot(piece, xs[i], ys[i], BoardArray, cis, BoardType, player))
                    moves[n++] = Pack(x, y, xs[i], ys[i]);
        }
        return n;
    }

    /// <summary>
    /// Writes the candidate squares of a piece of kind <paramref name="name"/> on (x, y) in their fixed
    /// order; <paramref name="second"/> picks the king's order used for move lists.
    /// </summary>
    internal static int Candidates(ChessName name, int x, int y, bool second, Span<int> xs, Span<int> ys)
    {
        var d = new DotWriter(xs, ys);
        switch (name)
        {
            case ChessName.BING:
                d.Put(x + 1, y); d.Put(x - 1, y); d.Put(x, y + 1); d.Put(x, y - 1);
                break;
            case ChessName.PAO:
            case ChessName.CHE:
                for (int i = 0; i < 9; i++)
                    if (i != x) d.Put(i, y);
                for (int j = 0; j < 10; j++)
                    if (j != y) d.Put(x, j);
                break;
            case ChessName.MA:
                d.Put(x - 2, y + 1); d.Put(x - 2, y - 1); d.Put(x + 2, y + 1); d.Put(x + 2, y - 1);
                d.Put(x + 1, y + 2); d.Put(x - 1, y + 2); d.Put(x + 1, y - 2); d.Put(x - 1, y - 2);
                break;
            case ChessName.XIANG:
                d.Put(x - 2, y + 2); d.Put(x - 2, y - 2); d.Put(x + 2, y + 2); d.Put(x + 2, y - 2);
                break;
            case ChessName.SHI:
                d.Put(x + 1, y + 1); d.Put(x - 1, y - 1); d.Put(x + 1, y - 1); d.Put(x - 1, y + 1);
                break;
            case ChessName.JIANG:
                d.Put(x + 1, y); d.Put(x - 1, y);
                if (second)
                {
                    d.PutFarFile(x, y);
                    d.Put(x, y + 1); d.Put(x, y + 2); d.Put(x, y - 1); d.Put(x, y - 2);
                }
                else
                {
                    d.Put(x, y - 1); d.Put(x, y - 2); d.Put(x, y + 1); d.Put(x, y + 2);
                    d.PutFarFile(x, y);
                }
                break;
        }
        return d.Count;
    }

    private ref struct DotWriter(Span<int> xs, Span<int> ys)
    {
        private readonly Span<int> xs = xs;
        private readonly Span<int> ys = ys;

        public int Count { get; private set; }

        public void Put(int x, int y)
        {
            xs[Count] = x;
            ys[Count] = y;
            Count++;
        }

        /// <summary>The three rows of the opposite palace on the king's own file.</summary>
        public void PutFarFile(int x, int y)
        {
            if (y < 3)
            {
                Put(x, maxY - 1); Put(x, maxY - 2); Put(x, maxY - 3);
            }
            else
            {
                Put(x, 0); Put(x, 1); Put(x, 2);
            }
        }
    }

    /// <summary>
    /// The per-piece rule: may <paramref name="current_info"/> move onto the square of
    /// <paramref name="target_info"/>? Whose piece stands on the target is not asked.
    /// </summary>
    public static bool CheckStep(ChessInfo current_info, ChessInfo target_info, Player[,] BoardArray,
        ChessInfo[,] ChessArray, int BoardType, Player current_player)
    {
        int x = current_info.coordinate.x, y = current_info.coordinate.y;
        int tx = target_info.coordinate.x, ty = target_info.coordinate.y;
        int dx = tx - x, dy = ty - y;
        var mover = current_info.color;
        switch (current_info.name)
        {
            case ChessName.BING:
                if (dx == 0) return dy != 0 && dy == Forward(current_player, BoardType);
                return Math.Abs(dx) == 1 && dy == 0 && BoardArray[tx, ty] != mover;

            case ChessName.PAO:
            {
                if ((dx == 0) == (dy == 0)) return false;
                int between = OccupiedBetween(ChessArray, x, y, tx, ty, dx, dy);
                bool targetTaken = target_info.color != Player.NONE;
                return targetTaken ? between == 1 : between == 0;
            }

            case ChessName.CHE:
                if ((dx == 0) == (dy == 0)) return false;
                return OccupiedBetween(ChessArray, x, y, tx, ty, dx, dy) == 0;

            case ChessName.MA:
            {
                int ax = Math.Abs(dx), ay = Math.Abs(dy);
                if (!(ax == 1 && ay == 2 || ax == 2 && ay == 1)) return false;
                int lx = x, ly = y;
                if (dx == -2) lx--;
                else if (dx == 2) lx++;
                else if (dy == 2) ly++;
                else ly--;
                return ChessArray[lx, ly].color == Player.NONE;
            }

            case ChessName.XIANG:
                return BoardArray[tx, ty] == mover && Math.Abs(dx) == 2 && Math.Abs(dy) == 2
                       && ChessArray[x + dx / 2, y + dy / 2].color == Player.NONE;

            case ChessName.SHI:
                return BoardArray[tx, ty] == mover && Math.Abs(dx) == 1 && Math.Abs(dy) == 1 && InPalace(tx, ty);

            case ChessName.JIANG:
                if (BoardArray[tx, ty] == mover)
                    return (Math.Abs(dx) + Math.Abs(dy) == 1) && InPalace(tx, ty);
                if (target_info.name != ChessName.JIANG || dx != 0) return false;
                // The walk starts on the mover's side of the file, whichever way the target lies.
                if (y <= 2)
                {
                    for (int j = y + 1; j <= ty - 1; j++)
                        if (ChessArray[x, j].color != Player.NONE) return false;
                }
                else
                {
                    for (int j = y - 1; j >= ty + 1; j--)
                        if (ChessArray[x, j].color != Player.NONE) return false;
                }
                return true;

            default:
                return false;
        }
    }

    /// <summary>The row step of a soldier of <paramref name="player"/>, 0 for <c>NONE</c>.</summary>
    internal static int Forward(Player player, int BoardType) => player switch
    {
        Player.RED => BoardType == 1 ? 1 : -1,
        Player.BLACK => BoardType == 1 ? -1 : 1,
        _ => 0,
    };

    /// <summary>Occupied squares strictly between two squares of one line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int OccupiedBetween(ChessInfo[,] cis, int x, int y, int tx, int ty, int dx, int dy)
    {
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        int count = 0;
        for (int cx = x + sx, cy = y + sy; cx != tx || cy != ty; cx += sx, cy += sy)
            if (cis[cx, cy].color != Player.NONE) count++;
        return count;
    }

    /// <summary>
    /// Plays a move in place: the from-record becomes a blank and the to-record takes the mover's kind
    /// and side. Coordinates and states stay.
    /// </summary>
    public static void MoveTemp(BoardCoord bc_old, BoardCoord bc_new, ChessInfo[,] cis)
    {
        var from = cis[bc_old.x, bc_old.y];
        var to = cis[bc_new.x, bc_new.y];
        var name = from.name;
        var color = from.color;
        from.color = Player.NONE;
        from.name = ChessName.NONE;
        to.color = color;
        to.name = name;
    }

    /// <summary>Puts the two copies taken before a trial move back into the cells their coordinates name.</summary>
    public static void MoveBack(ChessInfo c1, ChessInfo c2, ChessInfo[,] cis)
    {
        cis[c1.coordinate.x, c1.coordinate.y] = c1;
        cis[c2.coordinate.x, c2.coordinate.y] = c2;
    }

    /// <summary>
    /// A new grid of copies of the records the views show; <paramref name="ChessSum"/> receives the
    /// number of pieces. A cell without a view becomes a blank.
    /// </summary>
    public static ChessInfo[,] CreateTempArray(IChessInfoSource?[,] ChessArray, out int ChessSum)
    {
        var grid = new ChessInfo[maxX, maxY];
        ChessSum = 0;
        for (int x = 0; x < maxX; x++)
        for (int y = 0; y < maxY; y++)
        {
            var copy = ChessArray[x, y]?.info.Copy()
                       ?? new ChessInfo { color = Player.NONE, coordinate = new BoardCoord(x, y) };
            if (copy.color != Player.NONE) ChessSum++;
            grid[x, y] = copy;
        }
        return grid;
    }

    /// <summary>
    /// The records of <paramref name="player"/>'s pieces of kind <paramref name="cn"/> in scan order,
    /// stopping once <paramref name="num"/> are found or more than four.
    /// </summary>
    public static List<ChessInfo> GetChessName(Player player, ChessName cn, ChessInfo[,] cis, int num)
    {
        var list = new List<ChessInfo>();
        for (int x = 0; x < maxX; x++)
        for (int y = 0; y < maxY; y++)
        {
            var r = cis[x, y];
            if (r.color != player || r.name != cn) continue;
            list.Add(r);
            if (list.Count >= num || list.Count > 4) return list;
        }
        return list;
    }
}
