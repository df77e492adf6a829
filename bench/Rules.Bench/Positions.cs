namespace Xiangqi.Rules.Bench;

internal static class Positions
{
    public const string Opening = Xiangqi.Rules.Positions.Board.Opening;

    /// <summary>Mid-game with cannons over screens and a chariot in play.</summary>
    public const string MidGame1 = "r1ba1a3/4kn3/2n1b4/pNp1p1p1p/4c4/6P2/P1P2R2P/1CcC5/9/2BAKAB2 w";

    /// <summary>Mid-game with both sides' horses and cannons close to the kings.</summary>
    public const string MidGame2 = "1cbak4/9/n2a5/2p1p3p/5cp2/2n2N3/6PCP/3AB4/2C6/3A1K1N1 w";
}
