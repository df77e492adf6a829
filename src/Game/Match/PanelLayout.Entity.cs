using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

public partial class PanelLayout
{
    /// <summary>A lesson file: the start position and the steps, the last item being the closing one.</summary>
    public class Entity
    {
        public List<Zi> state = new();
        public List<Move> move = new();

        /// <summary>One piece, in the form of an endgame layout's element.</summary>
        public class Zi : PanelGame.Entity.Zi { }

        /// <summary>One step: its hint and the squares it moves from and to, as decimal texts.</summary>
        public class Move
        {
            public string hint = "";
            public string x1 = "";
            public string y1 = "";
            public string x2 = "";
            public string y2 = "";

            /// <summary>The step's from- and to-square, or null when a text is not a square of the board.</summary>
            public XQ.BoardCoordMove? Squares()
            {
                static int? Number(string? s, int limit) =>
                    InvariantNumber.TryParse(s ?? "", out int v) && v >= 0 && v < limit ? v : null;
                if (Number(x1, XQ.maxX) is not { } a || Number(y1, XQ.maxY) is not { } b
                    || Number(x2, XQ.maxX) is not { } c || Number(y2, XQ.maxY) is not { } d) return null;
                return new XQ.BoardCoordMove(new XQ.BoardCoord(a, b), new XQ.BoardCoord(c, d));
            }
        }
    }

    /// <summary>
    /// A lesson as the screen can play it: the pieces that could be read, the steps up to the first
    /// one that cannot be played, and the closing item. A damaged file never breaks the screen: what
    /// is wrong is logged and the lesson keeps what came before it.
    /// </summary>
    public sealed class Lesson
    {
        /// <summary>The start position's pieces, at most one per square.</summary>
        public readonly List<XQ.ChessInfo> Pieces = new();

        /// <summary>The playable steps followed by the closing item (an empty one when the file has none).</summary>
        public readonly List<Entity.Move> Items = new();

        /// <summary>What could not be read, one line each.</summary>
        public readonly List<string> Problems = new();

        public int StepCount => Items.Count - 1;

        /// <summary>Index of the step that ends the game (a mate or a king taken), -1 when none does.</summary>
        public int EndingStep { get; private set; } = -1;

        readonly bool logged;

        Lesson(bool logged) => this.logged = logged;

        /// <summary>Reads the lesson resource <paramref name="name"/>, whose text is <paramref name="text"/> (null when missing).</summary>
        public static Lesson Read(string name, string? text)
        {
            var lesson = new Lesson(logged: true);
            Entity? entity = null;
            if (text == null) lesson.Problem($"lesson \"{name}\" is missing");
            else if (!JsonMapper.TryFromJson(text, out entity)) lesson.Problem($"lesson \"{name}\" is not a lesson file");
            return lesson.Fill(name, entity ?? new Entity());
        }

        /// <summary>
        /// The lesson a record would make, as the screen would play it; its problems are collected
        /// but not logged (the editor asks this of a record it is still building).
        /// </summary>
        public static Lesson Of(string name, Entity entity) => new Lesson(logged: false).Fill(name, entity);

        Lesson Fill(string name, Entity entity)
        {
            var grid = Empty();
            foreach (var zi in entity.state ?? [])
            {
                if (zi == null || PanelGame.Entity.ToRecord(zi) is not { } record)
                {
                    Problem($"lesson \"{name}\": a piece (\"{zi?.n}\" on \"{zi?.pos}\") cannot be read; left off");
                    continue;
                }
                var at = record.coordinate;
                if (grid[at.x, at.y].color != XQ.Player.NONE)
                {
                    Problem($"lesson \"{name}\": two pieces on square {at.x}{at.y}; the later one left off");
                    continue;
                }
                grid[at.x, at.y] = record.Copy();
                Pieces.Add(record);
            }

            var items = (entity.move ?? []).Where(m => m != null).ToList();
            if (items.Count == 0)
            {
                Problem($"lesson \"{name}\" has no steps and no closing item");
                Items.Add(new Entity.Move());
                return this;
            }
            var territory = BoardView.Territory(2);
            for (var i = 0; i < items.Count - 1; i++)
            {
                var m = items[i];
                var squares = m.Squares();
                var why = squares == null ? "names a square off the board" : Unplayable(grid, squares, territory);
                if (why != null)
                {
                    Problem($"lesson \"{name}\": step {i + 1} ({m.x1},{m.y1} to {m.x2},{m.y2}) {why}; the lesson ends before it");
                    break;
                }
                Play(grid, squares!);
                Items.Add(m);
            }
            Items.Add(items[^1]);
            CheckEnding(name);
            return this;
        }

        /// <summary>
        /// Notes the step that ends the game, or logs a lesson that does not end it: the screen then
        /// stops after its last step without a mate.
        /// </summary>
        void CheckEnding(string name)
        {
            var territory = BoardView.Territory(2);
            var (ending, grid) = Ending(territory, 2);
            EndingStep = ending;
            if (ending >= 0) return;
            if (StepCount == 0)
            {
                Problem($"lesson \"{name}\" has no step before its closing item, so it ends without a mate");
                return;
            }
            var lastStep = Items[^2];
            var line = $"lesson \"{name}\": its last step {StepCount} ({lastStep.x1},{lastStep.y1} to {lastStep.x2},{lastStep.y2}) neither mates nor takes a king, so it ends without a mate";
            // The closing item's squares are never played; when they would mate, the mating step is
            // missing before them (a closing item repeats the mate) or the file lost its closing item.
            var closing = Items[^1].Squares();
            if (closing != null && Unplayable(grid, closing, territory) == null && Ends(grid, closing, territory, 2))
                line += $"; the closing item's move ({Items[^1].x1},{Items[^1].y1} to {Items[^1].x2},{Items[^1].y2}) would mate but is never played";
            Problem(line);
        }

        /// <summary>Why a step cannot be played on <paramref name="grid"/>, or null when it can. The
        /// side whose piece stands on the from-square moves, by the rules of that piece, and may not
        /// leave its own king open; taking a king ends the game, so that step is always played.</summary>
        static string? Unplayable(XQ.ChessInfo[,] grid, XQ.BoardCoordMove m, XQ.Player[,] territory)
        {
            var piece = grid[m.state_old.x, m.state_old.y];
            var target = grid[m.state_new.x, m.state_new.y];
            if (piece.color == XQ.Player.NONE) return "moves from an empty square";
            if (target.color == piece.color) return "lands on a piece of its own side";
            if (!XQ.CheckStep(piece, target, territory, grid, 2, piece.color))
                return $"is not a move the {piece.color} {piece.name} can make";
            if (target.name == XQ.ChessName.JIANG) return null;
            var (side, from, to) = (piece.color, piece.Copy(), target.Copy());
            XQ.MoveTemp(m.state_old, m.state_new, grid);
            try
            {
                if (XQ.CheckJiang(XQ.Counter(side), territory, grid, 2) is not { } capture) return null;
                var by = grid[capture.state_old.x, capture.state_old.y];
                return by.name == XQ.ChessName.JIANG
                    ? "leaves the two kings facing on an open file"
                    : $"leaves the {side} king in check from the {by.color} {by.name} on {by.coordinate.x}{by.coordinate.y}";
            }
            finally
            {
                XQ.MoveBack(from, to, grid);
            }
        }

        void Problem(string line)
        {
            Problems.Add(line);
            if (logged) Log.Warn(line);
        }

        /// <summary>A grid of blank records.</summary>
        public static XQ.ChessInfo[,] Empty()
        {
            var grid = new XQ.ChessInfo[XQ.maxX, XQ.maxY];
            for (var x = 0; x < XQ.maxX; x++)
                for (var y = 0; y < XQ.maxY; y++)
                    grid[x, y] = new XQ.ChessInfo { name = XQ.ChessName.NONE, color = XQ.Player.NONE, coordinate = new XQ.BoardCoord(x, y) };
            return grid;
        }

        /// <summary>A grid holding the start position.</summary>
        public XQ.ChessInfo[,] StartGrid()
        {
            var grid = Empty();
            foreach (var p in Pieces) grid[p.coordinate.x, p.coordinate.y] = p.Copy();
            return grid;
        }

        /// <summary>Plays a step on a grid; returns the kind it captured (NONE for a plain move).</summary>
        static XQ.ChessName Play(XQ.ChessInfo[,] grid, XQ.BoardCoordMove m)
        {
            var taken = grid[m.state_new.x, m.state_new.y].name;
            XQ.MoveTemp(m.state_old, m.state_new, grid);
            return taken;
        }

        /// <summary>
        /// The position at which the lesson ends, as the screen plays it: after the step that
        /// captures a king or whose verdict, for the side that moved, ends the game; else after the
        /// last step.
        /// </summary>
        public XQ.ChessInfo[,] FinalGrid(XQ.Player[,] territory, int boardType) => Ending(territory, boardType).grid;

        /// <summary>The index of the step that ends the game (-1 when none does) and the position after it, or after the last step.</summary>
        (int step, XQ.ChessInfo[,] grid) Ending(XQ.Player[,] territory, int boardType)
        {
            var grid = StartGrid();
            for (var i = 0; i < StepCount; i++)
                if (Ends(grid, Items[i].Squares()!, territory, boardType)) return (i, grid);
            return (-1, grid);
        }

        /// <summary>Plays a step on a grid; true when it captures a king or mates for the side that moved.</summary>
        static bool Ends(XQ.ChessInfo[,] grid, XQ.BoardCoordMove m, XQ.Player[,] territory, int boardType)
        {
            var mover = grid[m.state_old.x, m.state_old.y];
            var (side, kind) = (mover.color, mover.name);
            return Play(grid, m) == XQ.ChessName.JIANG || XQ.GetTypes(side, grid, territory, boardType, kind).Kill;
        }
    }

    /// <summary>The territory grid of a board with black at the top: rows 0..4 black, 5..9 red.</summary>
    public static XQ.Player[,] Territory() => BoardView.Territory(2);
}
