namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>A square or a difference of two squares. Mutable and compared by identity.</summary>
    public sealed class BoardCoord
    {
        public int x;
        public int y;

        /// <summary>An unset coordinate, (-1, -1): also the coordinate of a captured piece.</summary>
        public BoardCoord() : this(-1, -1)
        {
        }

        public BoardCoord(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        public static BoardCoord operator +(BoardCoord a, BoardCoord b) => new(a.x + b.x, a.y + b.y);

        public static BoardCoord operator -(BoardCoord a, BoardCoord b) => new(a.x - b.x, a.y - b.y);

        public static BoardCoord operator *(BoardCoord a, int step) => new(step * a.x, step * a.y);

        /// <summary>The signs of both axes, each -1, 0 or +1.</summary>
        public BoardCoord Direction() => new(Math.Sign(x), Math.Sign(y));

        /// <summary>True for a diagonal: not both zero and equally long on both axes.</summary>
        public bool IsCurve() => (x != 0 || y != 0) && Math.Abs(x) == Math.Abs(y);

        public int GetLength() => x != 0 ? Math.Abs(x) : Math.Abs(y);

        public override string ToString() => x + " " + y;
    }

    /// <summary>Something that shows one square's record, such as a square view of a screen.</summary>
    public interface IChessInfoSource
    {
        ChessInfo info { get; }
    }

    /// <summary>One square of the board, a piece or a blank.</summary>
    public sealed class ChessInfo : IChessInfoSource
    {
        /// <summary>1 while on the board, 0 once captured.</summary>
        public int state = 1;

        public ChessName name = ChessName.NONE;

        public Player color = Player.RED;

        /// <summary>The square; this record owns the object.</summary>
        public BoardCoord coordinate;

        public ChessInfo() => coordinate = new BoardCoord();

        // Set in the constructor rather than by an initializer, so that a copy makes one coordinate, not two.
        private ChessInfo(ChessName name, Player color, int x, int y)
        {
            this.name = name;
            this.color = color;
            coordinate = new BoardCoord(x, y);
        }

        ChessInfo IChessInfoSource.info => this;

        /// <summary>Same kind and side on a fresh coordinate; the state is not carried over.</summary>
        public ChessInfo Copy() => new(name, color, coordinate.x, coordinate.y);

        public ChessInfo SetBoardCoord(BoardCoord bc)
        {
            coordinate.x = bc.x;
            coordinate.y = bc.y;
            return this;
        }

        public override string ToString() => color + " " + name + " " + coordinate.x + " " + coordinate.y;
    }

    /// <summary>A move from one square to another; it never shares coordinate objects.</summary>
    public sealed class BoardCoordMove
    {
        public BoardCoord state_old;
        public BoardCoord state_new;

        public BoardCoordMove(BoardCoord state_old, BoardCoord state_new)
            : this(state_old.x, state_old.y, state_new.x, state_new.y)
        {
        }

        internal BoardCoordMove(int fromX, int fromY, int toX, int toY)
        {
            state_old = new BoardCoord(fromX, fromY);
            state_new = new BoardCoord(toX, toY);
        }

        public BoardCoordMove Copy() => new(state_old, state_new);

        public override string ToString() =>
            state_old.x + " " + state_old.y + " -> " + state_new.x + " " + state_new.y;
    }

    /// <summary>One side of a played move: the record before and after it.</summary>
    public sealed class StepRecordInfo
    {
        public Player color = Player.NONE;

        /// <summary>The view that shows the recorded piece or blank; the rules never read it.</summary>
        public IChessInfoSource? chess;

        public ChessInfo state_old = new();

        public ChessInfo state_new = new();
    }

    /// <summary>A played move: the moving piece and what stood on its target square.</summary>
    public sealed class StepRecord
    {
        public StepRecordInfo? activer;

        public StepRecordInfo? passiver;
    }

    /// <summary>The verdict of one move.</summary>
    public sealed class EffectInfo
    {
        /// <summary>The move ends the game in the mover's favour.</summary>
        public bool Kill;

        /// <summary>Effect names in play order.</summary>
        public List<string> list = new();
    }
}
