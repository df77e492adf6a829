using System.Numerics;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// Where the squares stand in the board object's local space: the centre of square (x, y) is
/// (<see cref="board_x"/> + <see cref="board_space"/>·x, <see cref="board_y"/> + <see cref="board_space"/>·y).
/// A negative spacing runs the columns from right to left and the rows from top to bottom, so
/// black's back rank (row 0) is at the top and red looks up the board from below.
/// </summary>
public readonly record struct BoardGeometry(float board_x, float board_y, float board_space)
{
    /// <summary>The match screen's board: squares 1.1 units apart, centred on the board object.</summary>
    public static readonly BoardGeometry Standard = new(4.4f, 4.95f, -1.1f);

    /// <summary>Scale of a square view standing on the board.</summary>
    public static readonly Vector3 PieceScale = new(1.4f, 1.4f, 1);

    public Vector3 Position(int x, int y) => new(board_x + board_space * x, board_y + board_space * y, 0);

    public Vector3 Position(XQ.BoardCoord bc) => Position(bc.x, bc.y);

    /// <summary>The square whose centre lies nearest to a local position, or null off the board.</summary>
    public XQ.BoardCoord? SquareAt(Vector3 local)
    {
        var x = (int)MathF.Round((local.X - board_x) / board_space);
        var y = (int)MathF.Round((local.Y - board_y) / board_space);
        return x >= 0 && x < XQ.maxX && y >= 0 && y < XQ.maxY ? new XQ.BoardCoord(x, y) : null;
    }
}
