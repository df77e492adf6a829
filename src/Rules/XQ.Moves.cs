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
        var cells = Cells(cis);
        var target = cells[x * 10 + y];
        return target.color != current_player
               && Step(cells, Territory(BoardArray), current_info, target, BoardType, current_player);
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
        var cells = Cells(cis);
        var territory = Territory(BoardArray);
        int n = 0;
        for (int i = 0; i < 90; i++)
        {
            var piece = cells[i];
            if (piece.color != player) continue;
            int x = i / 10, y = i - x * 10;
            var name = piece.name;
            if (name is ChessName.CHE or ChessName.PAO)
            {
                // Rank first (x ascending), then file (y ascending), as the candidate order has it.
                bool cannon = name == ChessName.PAO;
                n = AddLineMoves(cells, cannon, player, i, y, 10, x, 9, moves, n);
                n = AddLineMoves(cells, cannon, player, i, x * 10, 1, y, 10, moves, n);
                continue;
            }
            if (name == ChessName.NONE) continue;
            foreach (int to in SecondOrderTargets[(int)name * 90 + i])
            {
                var target = cells[to];
                if (target.color != player && Step(cells, territory, piece, target, BoardType, player))
                    moves[n++] = i << 8 | to;
            }
        }
        return n;
    }

    /// <summary>
    /// The chariot's or cannon's moves along one line, in ascending order along it: the squares at
    /// <paramref name="lineStart"/> + k·<paramref name="stride"/> for k below <paramref name="length"/>,
    /// the piece standing at k = <paramref name="pos"/>. Equal to testing each candidate with
    /// <see cref="checkDot"/>, without walking the line once per candidate.
    /// </summary>
    private static int AddLineMoves(Span<ChessInfo> cells, bool cannon, Player player, int from, int lineStart,
        int stride, int pos, int length, Span<int> moves, int n)
    {
        // Below the piece: the first and second occupied squares going down, emitted lowest first.
        int first = -1, second = -1;
        for (int k = pos - 1; k >= 0; k--)
        {
            if (cells[lineStart + k * stride].color == Player.NONE) continue;
            if (first < 0)
            {
                first = k;
                if (!cannon) break;
            }
            else
            {
                second = k;
                break;
            }
        }
        int target = cannon ? second : first;
        if (target >= 0 && cells[lineStart + target * stride].color != player)
            moves[n++] = from << 8 | (lineStart + target * stride);
        for (int k = first + 1; k < pos; k++)
            moves[n++] = from << 8 | (lineStart + k * stride);

        // Above the piece, going up.
        first = length;
        second = length;
        for (int k = pos + 1; k < length; k++)
        {
            if (cells[lineStart + k * stride].color == Player.NONE) continue;
            if (first == length)
            {
                first = k;
                if (!cannon) break;
            }
            else
            {
                second = k;
                break;
            }
        }
        for (int k = pos + 1; k < first; k++)
            moves[n++] = from << 8 | (lineStart + k * stride);
        target = cannon ? second : first;
        if (target < length && cells[lineStart + target * stride].color != player)
            moves[n++] = from << 8 | (lineStart + target * stride);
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
                Put(x, Rows - 1); Put(x, Rows - 2); Put(x, Rows - 3);
            }
            else
            {
                Put(x, 0); Put(x, 1); Put(x, 2);
            }
        }
    }

    /// <summary>
    /// The per-piece rule: may <paramref name="current_info"/> move onto the square of
    /// <paramref name="target_info"/>? Whose piece stands on the target is not asked. A record whose
    /// coordinate lies off the board never moves and is never reached.
    /// </summary>
    public static bool CheckStep(ChessInfo current_info, ChessInfo target_info, Player[,] BoardArray,
        ChessInfo[,] ChessArray, int BoardType, Player current_player)
    {
        if (!OnBoard(current_info.coordinate.x, current_info.coordinate.y)
            || !OnBoard(target_info.coordinate.x, target_info.coordinate.y))
            return false;
        return Step(Cells(ChessArray), Territory(BoardArray), current_info, target_info, BoardType, current_player);
    }

    /// <summary><see cref="CheckStep"/> for two records on the board, over the grids' cells.</summary>
    private static bool Step(Span<ChessInfo> cells, ReadOnlySpan<Player> territory, ChessInfo current_info,
        ChessInfo target_info, int BoardType, Player current_player)
    {
        int x = current_info.coordinate.x, y = current_info.coordinate.y;
        int tx = target_info.coordinate.x, ty = target_info.coordinate.y;
        int dx = tx - x, dy = ty - y;
        var mover = current_info.color;
        switch (current_info.name)
        {
            case ChessName.BING:
                if (dx == 0) return dy != 0 && dy == Forward(current_player, BoardType);
                return (dx == 1 || dx == -1) && dy == 0 && territory[tx * 10 + ty] != mover;

            case ChessName.PAO:
            {
                if ((dx == 0) == (dy == 0)) return false;
                int between = OccupiedBetween(cells, x, y, tx, ty);
                bool targetTaken = target_info.color != Player.NONE;
                return targetTaken ? between == 1 : between == 0;
            }

            case ChessName.CHE:
                if ((dx == 0) == (dy == 0)) return false;
                return OccupiedBetween(cells, x, y, tx, ty) == 0;

            case ChessName.MA:
            {
                int ax = Math.Abs(dx), ay = Math.Abs(dy);
                if (!(ax == 1 && ay == 2 || ax == 2 && ay == 1)) return false;
                int leg = x * 10 + y;
                if (dx == -2) leg -= 10;
                else if (dx == 2) leg += 10;
                else if (dy == 2) leg++;
                else leg--;
                return cells[leg].color == Player.NONE;
            }

            case ChessName.XIANG:
                return territory[tx * 10 + ty] == mover && Math.Abs(dx) == 2 && Math.Abs(dy) == 2
                       && cells[(x + dx / 2) * 10 + y + dy / 2].color == Player.NONE;

            case ChessName.SHI:
                return territory[tx * 10 + ty] == mover && Math.Abs(dx) == 1 && Math.Abs(dy) == 1 && InPalace(tx, ty);

            case ChessName.JIANG:
                if (territory[tx * 10 + ty] == mover)
                    return (Math.Abs(dx) + Math.Abs(dy) == 1) && InPalace(tx, ty);
                if (target_info.name != ChessName.JIANG || dx != 0) return false;
                // The walk starts on the mover's side of the file, whichever way the target lies.
                if (y <= 2)
                {
                    for (int j = y + 1; j <= ty - 1; j++)
                        if (cells[x * 10 + j].color != Player.NONE) return false;
                }
                else
                {
                    for (int j = y - 1; j >= ty + 1; j--)
                        if (cells[x * 10 + j].color != Player.NONE) return false;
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
    private static int OccupiedBetween(Span<ChessInfo> cells, int x, int y, int tx, int ty)
    {
        int step = tx != x ? (tx > x ? 10 : -10) : (ty > y ? 1 : -1);
        int to = tx * 10 + ty;
        int count = 0;
        for (int i = x * 10 + y + step; i != to; i += step)
            if (cells[i].color != Player.NONE) count++;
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
