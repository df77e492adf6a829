using Xiangqi.Engine;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

public partial class PanelGame
{
    /// <summary>An endgame layout file: the pieces on the board, in any order.</summary>
    public class Entity
    {
        public List<Zi> state = new();

        /// <summary>One piece: side ("r" is red, anything else black), kind name, and "xy" digits.</summary>
        public class Zi
        {
            public string c = "";
            public string n = "";
            public string pos = "";
        }

        /// <summary>
        /// The record of one element, or null with a logged reason when its kind or square cannot be
        /// read: a damaged file then leaves that piece off the board instead of breaking the screen.
        /// </summary>
        public static XQ.ChessInfo? ToRecord(Zi zi)
        {
            var upper = (zi.n ?? "").ToUpperInvariant();
            if (upper == nameof(XQ.ChessName.NONE) || !Enum.GetNames<XQ.ChessName>().Contains(upper))
            {
                Log.Warn($"endgame layout: no piece kind is named \"{zi.n}\"");
                return null;
            }
            if (zi.pos is not { Length: 2 } p || !char.IsAsciiDigit(p[0]) || !char.IsAsciiDigit(p[1])
                || p[0] - '0' >= XQ.maxX)
            {
                Log.Warn($"endgame layout: \"{zi.pos}\" is not a square");
                return null;
            }
            return new XQ.ChessInfo
            {
                name = Enum.Parse<XQ.ChessName>(upper),
                color = zi.c == "r" ? XQ.Player.RED : XQ.Player.BLACK,
                coordinate = new XQ.BoardCoord(p[0] - '0', p[1] - '0'),
            };
        }
    }

    /// <summary>The resource that holds endgame <paramref name="number"/>, or the editor's scratch layout.</summary>
    public static string LayoutName(int number) => IsEditor ? "canju0" : "canju" + number;
}
