using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Xiangqi.Rules;

/// <summary>
/// The rules of the board: its vocabulary, the candidate generators, the per-piece rule, the trial
/// move and the verdicts. Every operation works only on the grids it is handed; nothing is kept
/// between calls, so any number of threads may use it on grids of their own.
/// </summary>
public static partial class XQ
{
    // Constants as well, so that tables built at type initialisation never see unset dimensions.
    private const int Columns = 9;
    private const int Rows = 10;

    /// <summary>Columns of the board (x = 0..8).</summary>
    public static readonly int maxX = Columns;

    /// <summary>Rows of the board (y = 0..9).</summary>
    public static readonly int maxY = Rows;

    public enum Player : byte
    {
        RED = 0,
        BLACK = 1,
        NONE = 2,
    }

    public enum ChessName : byte
    {
        BING = 0,
        PAO = 1,
        CHE = 2,
        MA = 3,
        XIANG = 4,
        SHI = 5,
        JIANG = 6,
        NONE = 7,
    }

    /// <summary>The other side; <c>NONE</c> stays <c>NONE</c>.</summary>
    public static Player Counter(Player c) => c switch
    {
        Player.RED => Player.BLACK,
        Player.BLACK => Player.RED,
        _ => Player.NONE,
    };

    /// <summary>The record at <paramref name="bc"/>, or null when it lies off the board.</summary>
    public static ChessInfo? GetChess(ChessInfo[,] cis, BoardCoord bc) =>
        OnBoard(bc.x, bc.y) ? cis[bc.x, bc.y] : null;

    /// <summary>
    /// The cells of a square grid as one span in scan order: cell [x, y] is element x·10 + y. The hot
    /// loops read the board through it, without a bounds test per axis.
    /// </summary>
    internal static Span<ChessInfo> Cells(ChessInfo[,] cis)
    {
        if (cis.GetLength(0) != 9 || cis.GetLength(1) != 10)
            throw new ArgumentException("A square grid is 9 by 10.", nameof(cis));
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, ChessInfo>(ref MemoryMarshal.GetArrayDataReference(cis)), 90);
    }

    /// <summary>The territory grid as one span in scan order, like <see cref="Cells"/>.</summary>
    internal static ReadOnlySpan<Player> Territory(Player[,] BoardArray)
    {
        if (BoardArray.GetLength(0) != 9 || BoardArray.GetLength(1) != 10)
            throw new ArgumentException("A territory grid is 9 by 10.", nameof(BoardArray));
        return MemoryMarshal.CreateReadOnlySpan(
            ref Unsafe.As<byte, Player>(ref MemoryMarshal.GetArrayDataReference(BoardArray)), 90);
    }

    internal static bool OnBoard(int x, int y) => (uint)x < 9u && (uint)y < 10u;

    internal static bool InPalace(int x, int y) => x >= 3 && x <= 5 && (y <= 2 || y >= 7);
}
