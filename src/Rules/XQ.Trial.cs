namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>
    /// A trial move played in place on a grid and taken back by restoring the two records' kinds and
    /// sides. It leaves the grid exactly as it found it, the same record objects included, and costs
    /// no allocation; the verdicts and the search use it for their inner loops.
    /// </summary>
    internal readonly struct Trial
    {
        private readonly ChessInfo from;
        private readonly ChessInfo to;
        private readonly ChessName fromName;
        private readonly ChessName toName;
        private readonly Player fromColor;
        private readonly Player toColor;

        private Trial(ChessInfo from, ChessInfo to)
        {
            this.from = from;
            this.to = to;
            fromName = from.name;
            fromColor = from.color;
            toName = to.name;
            toColor = to.color;
            to.name = fromName;
            to.color = fromColor;
            from.name = ChessName.NONE;
            from.color = Player.NONE;
        }

        /// <summary>Plays the packed move on <paramref name="cis"/>.</summary>
        public static Trial Play(ChessInfo[,] cis, int move)
        {
            int f = move >> 8, t = move & 0xFF;
            return new Trial(cis[f / 10, f % 10], cis[t / 10, t % 10]);
        }

        public static Trial Play(ChessInfo[,] cis, BoardCoordMove move) =>
            new(cis[move.state_old.x, move.state_old.y], cis[move.state_new.x, move.state_new.y]);

        public void Undo()
        {
            from.name = fromName;
            from.color = fromColor;
            to.name = toName;
            to.color = toColor;
        }
    }
}
