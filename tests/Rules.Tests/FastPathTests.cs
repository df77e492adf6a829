using Xiangqi.Rules.Positions;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Rules.Tests;

/// <summary>
/// The move list and the check test take short cuts (line walks for chariots and cannons, a table of
/// attacking squares); over every position two plies deep they must agree with the plain definitions.
/// </summary>
public class FastPathTests
{
    [Theory]
    [InlineData(Board.Opening)]
    [InlineData("r1ba1a3/4kn3/2n1b4/pNp1p1p1p/4c4/6P2/P1P2R2P/1CcC5/9/2BAKAB2 w")]
    [InlineData("C1nNk4/9/9/9/9/9/n1pp5/B3C4/9/3A1K3 w")]
    [InlineData("5a3/3k5/3aR4/9/5r3/5n3/9/3A1A3/5K3/2BC2B2 w")]
    // pieces where the rules never put them: soldiers backwards, a king outside its palace
    [InlineData("3k5/9/9/4K4/9/9/9/C1p1P1c2/9/1p7 w")]
    public void Move_list_and_check_test_match_their_definitions(string fen)
    {
        var cis = Board.Parse(fen, out var side);
        Walk(cis, side, 2);
    }

    private static void Walk(ChessInfo[,] cis, Player side, int depth)
    {
        foreach (var player in new[] { Player.RED, Player.BLACK })
        {
            // a foreach over the grid runs x outer and y inner: the scan order
            var byPiece = new List<BoardCoordMove>();
            foreach (var r in cis)
                if (r.color == player) byPiece.AddRange(CreateCanMoveList2(r, Board.Territory, cis, Board.BoardType, player));
            Assert.Equal(Board.Moves(byPiece), Board.Moves(createMoves(player, Board.BoardType, Board.Territory, cis)));

            int plain = FindKingCaptureByCandidates(player, Board.Territory, cis, Board.BoardType);
            Assert.Equal(plain < 0 ? null : Unpack(plain).ToString(), CheckJiang(player, Board.Territory, cis, Board.BoardType)?.ToString());
        }
        if (depth == 0) return;
        foreach (var m in createMoves(side, Board.BoardType, Board.Territory, cis))
        {
            var c1 = cis[m.state_old.x, m.state_old.y].Copy();
            var c2 = cis[m.state_new.x, m.state_new.y].Copy();
            MoveTemp(m.state_old, m.state_new, cis);
            Walk(cis, Counter(side), depth - 1);
            MoveBack(c1, c2, cis);
        }
    }
}
