using Xiangqi.Rules.Positions;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Rules.Tests;

/// <summary>The search keeps process-wide state, so all of its tests live in this one class and never run in parallel.</summary>
public class SearchTests : IDisposable
{
    private readonly List<int> sleeps = new();
    private readonly Action<int> realSleep = AI.Sleep;

    public SearchTests()
    {
        AI.Init();
        AI.Sleep = sleeps.Add;
    }

    public void Dispose() => AI.Sleep = realSleep;

    private static List<BoardCoordMove> Search(string fen, int lv, int chessSum = 0, int stepCount = 5, bool isHint = true)
    {
        var cis = Board.Parse(fen, out var side);
        var result = AI.GetStep(lv, side, Counter(side), Board.BoardType, Board.Territory, cis, chessSum, stepCount, isHint);
        Assert.Equal(fen.Split(' ')[0], Board.Fen(cis));
        return result;
    }

    [Theory]
    // level 1 grabs the defended chariot, level 2 sees the horse retake and takes the loose cannon,
    // level 3 checks first and takes the cannon after the king has moved
    [InlineData("1n1k5/9/r8/9/9/R5c2/9/9/9/4K4 w", 1, "0 5 -> 0 2")]
    [InlineData("1n1k5/9/r8/9/9/R5c2/9/9/9/4K4 w", 2, "0 5 -> 6 5")]
    [InlineData("1n1k5/9/r8/9/9/R5c2/9/9/9/4K4 w", 3, "0 5 -> 3 5")]
    [InlineData("1n1k5/9/r8/9/9/R5c2/9/9/9/4K4 w", 5, "0 5 -> 3 5")]
    // two mirror-image captures score alike: the first in move order wins at every level
    [InlineData("4k4/4a4/9/9/9/1c2R2c1/9/9/4A4/4K4 w", 1, "4 5 -> 1 5")]
    [InlineData("4k4/4a4/9/9/9/1c2R2c1/9/9/4A4/4K4 w", 2, "4 5 -> 1 5")]
    [InlineData("4k4/4a4/9/9/9/1c2R2c1/9/9/4A4/4K4 w", 3, "4 5 -> 1 5")]
    // black searches the same way: its chariot takes the undefended red horse
    [InlineData("3k5/9/9/9/9/r3N4/9/9/9/5K3 b", 1, "0 5 -> 4 5")]
    [InlineData("3k5/9/9/9/9/r3N4/9/9/9/5K3 b", 3, "0 5 -> 4 5")]
    // only the advisor's block saves the king, whatever a chariot capture would score
    [InlineData("3k1r3/9/9/9/4r4/9/9/9/9/3AK3R w", 1, "3 9 -> 4 8")]
    [InlineData("3k1r3/9/9/9/4r4/9/9/9/9/3AK3R w", 3, "3 9 -> 4 8")]
    // every move leaves the king capturable: no move at all
    [InlineData("9/3k5/9/9/9/3r1r3/9/9/r8/4K4 w", 1, "")]
    [InlineData("9/3k5/9/9/9/3r1r3/9/9/r8/4K4 w", 3, "")]
    public void Search_plays_the_expected_move(string fen, int lv, string expected)
    {
        Assert.Equal(expected, Board.Moves(Search(fen, lv)));
    }

    [Fact]
    public void Root_filter_drops_moves_that_let_the_double_cannon_form()
    {
        // black threatens cannon (1,5) to (1,9) behind its cannon on (2,9); the red king is walled in
        var cis = Board.Parse("5k3/9/9/9/9/1c6R/9/9/3P5/2cKP4 w");
        var moves = createMoves(Player.RED, Board.BoardType, Board.Territory, cis);
        Assert.Equal(18, moves.Count);
        var kept = moves.Single(m => m.ToString() == "8 5 -> 1 5");
        removeSongJiang(Player.RED, cis, Board.Territory, Board.BoardType, moves);
        // kept: freeing (3,8) for the king, taking the cannon, reaching file 2, and the two checks
        Assert.Equal("3 8 -> 3 7, 8 5 -> 1 5, 8 5 -> 2 5, 8 5 -> 5 5, 8 5 -> 8 0", Board.Moves(moves));
        Assert.Same(kept, moves[1]);
        Assert.Equal("5k3/9/9/9/9/1c6R/9/9/3P5/2cKP4", Board.Fen(cis));
    }

    [Theory]
    // the cannon on (4,2) faces the king over empty squares: only taking it or stepping off the file avoids that
    [InlineData("c2k5/9/4c3R/9/9/9/9/9/9/4K4 w", "4 9 -> 5 9, 8 2 -> 4 2")]
    // nothing avoids it: all moves that do not expose the king stay
    [InlineData("c2k1r3/9/4c4/9/9/8R/9/9/9/4K4 w", "4 9 -> 4 8, 8 5 -> 0 5, 8 5 -> 1 5, 8 5 -> 2 5, 8 5 -> 3 5, 8 5 -> 5 5, 8 5 -> 6 5, 8 5 -> 7 5, 8 5 -> 8 0, 8 5 -> 8 1, 8 5 -> 8 2, 8 5 -> 8 3, 8 5 -> 8 4, 8 5 -> 8 6, 8 5 -> 8 7, 8 5 -> 8 8, 8 5 -> 8 9")]
    public void Root_filter_avoids_a_cannon_facing_the_king_when_it_can(string fen, string expected)
    {
        var cis = Board.Parse(fen);
        var moves = createMoves(Player.RED, Board.BoardType, Board.Territory, cis);
        removeSongJiang(Player.RED, cis, Board.Territory, Board.BoardType, moves);
        Assert.Equal(expected, Board.Moves(moves));
    }

    [Fact]
    public void Search_reports_its_root_filter()
    {
        Search("c2k5/9/4c3R/9/9/9/9/9/9/4K4 w", 1);
        Assert.Equal("起始数：16 排除后：2", AI.StepSum);
        var empty = new List<BoardCoordMove>();
        removeSongJiang(Player.RED, Board.Parse(Board.Opening), Board.Territory, Board.BoardType, empty);
        Assert.Empty(empty);
    }

    private const string AfterCentralCannon = "rnbakabnr/9/1c5c1/p1p1p1p1p/9/9/P1P1P1P1P/1C2C4/9/RNBAKABNR b";

    private const string Replies = "1 2 -> 4 2, 7 2 -> 4 2, 2 0 -> 4 2, 6 0 -> 4 2, 3 0 -> 4 1, 5 0 -> 4 1";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Opening_replies_answer_the_first_move(int lv)
    {
        Assert.Equal(Replies, Board.Moves(Search(AfterCentralCannon, lv, chessSum: 32, stepCount: 1)));
    }

    [Fact]
    public void Opening_replies_need_all_pieces_and_at_most_one_move()
    {
        Assert.Single(Search(AfterCentralCannon, 1, chessSum: 31, stepCount: 1));
        Assert.Single(Search(AfterCentralCannon, 1, chessSum: 32, stepCount: 2));
        var hint = Search(Board.Opening, 1, chessSum: 32, stepCount: 0, isHint: true);
        Assert.Equal("1 7 -> 4 7", hint[0].ToString());
        Assert.Equal(6, hint.Count);
        Assert.Empty(sleeps);
    }

    [Fact]
    public void Opening_replies_that_are_illegal_here_are_left_out()
    {
        // the black elephant of (2,0) already stands on (0,2): its reply has no piece to move
        var moved = "rn1akabnr/9/bc5c1/p1p1p1p1p/9/9/P1P1P1P1P/1C2C4/9/RNBAKABNR b";
        Assert.Equal("1 2 -> 4 2, 7 2 -> 4 2, 6 0 -> 4 2, 3 0 -> 4 1, 5 0 -> 4 1",
            Board.Moves(Search(moved, 1, chessSum: 32, stepCount: 1)));
    }

    [Fact]
    public void Each_caller_keeps_its_own_result_list()
    {
        var first = Search(AfterCentralCannon, 1, chessSum: 32, stepCount: 1);
        var second = Search("3k5/9/9/9/9/r3N4/9/9/9/5K3 b", 1);
        Assert.Equal(6, first.Count);
        Assert.Single(second);
        Assert.NotSame(AI.BCMs, second);
        Assert.Equal(Board.Moves(AI.BCMs!), Board.Moves(second));
    }

    [Theory]
    [InlineData(1, 400)]
    [InlineData(5, 2000)]
    [InlineData(-2, 0)]
    public void Think_delay_grows_with_the_level_and_never_goes_negative(int lv, int ms)
    {
        Search("3k5/9/9/9/9/r3N4/9/9/9/5K3 b", lv, isHint: false);
        Assert.Equal([ms], sleeps);
    }

    [Fact]
    public void Depth_follows_the_level_and_level_0_keeps_the_last_one()
    {
        const string fen = "3k5/9/9/9/9/r3N4/9/9/9/5K3 b";
        foreach (var (lv, depth) in new[] { (2, 2), (0, 2), (1, 1), (-1, 1), (3, 3), (4, 3), (5, 3) })
        {
            Search(fen, lv);
            Assert.Equal(depth, AI.depth);
        }
        Assert.False(AI.OT);
        Assert.Equal(25f, AI.TimeOut);
        Assert.True(AI.NUM > 0);
    }

    [Fact]
    public void Evaluation_reads_each_side_from_its_own_end()
    {
        var cis = Board.Parse(Board.Opening);
        Assert.Equal(0, AI.Evaluate(Player.RED, Board.BoardType, cis));
        Assert.Equal(0, AI.Evaluate(Player.BLACK, Board.BoardType, cis));
        cis[4, 0] = Board.Blank(4, 0);
        Assert.Equal(8888, AI.Evaluate(Player.RED, Board.BoardType, cis));
        Assert.Equal(-8888, AI.Evaluate(Player.BLACK, Board.BoardType, cis));

        Assert.Equal(233, Value(Player.RED, ChessName.CHE, 4, 1));
        Assert.Equal(233, Value(Player.BLACK, ChessName.CHE, 4, 8));
        Assert.Equal(0, Value(Player.RED, ChessName.BING, 0, 8));
        Assert.Equal(44, Value(Player.RED, ChessName.BING, 4, 1));
        Assert.Equal(44, Value(Player.RED, ChessName.BING, 4, 8, boardType: 1));
        Assert.Equal(8888, Value(Player.BLACK, ChessName.JIANG, 4, 0));
    }

    private static int Value(Player side, ChessName kind, int x, int y, int boardType = Board.BoardType)
    {
        var cis = Board.Parse("9/9/9/9/9/9/9/9/9/9 w");
        cis[x, y] = Board.Piece(side, kind, x, y);
        return AI.Evaluate(side, boardType, cis);
    }

    [Fact]
    public void Tables_and_their_mirrors_share_rows_in_reverse_order()
    {
        AI.Init();
        Assert.Same(AI.che, AI.GetValue(Player.BLACK, 2, ChessName.CHE));
        Assert.Same(AI.che, AI.GetValue(Player.RED, 1, ChessName.CHE));
        var mirror = AI.GetValue(Player.RED, 2, ChessName.MA)!;
        Assert.Same(AI.ma_re, mirror);
        for (int k = 0; k < 10; k++) Assert.Same(AI.ma[9 - k], mirror[k]);
        Assert.Null(AI.GetValue(Player.RED, 2, ChessName.NONE));
        foreach (var table in new[] { AI.bing, AI.pao, AI.che, AI.ma, AI.xiang, AI.shi, AI.jiang })
        {
            Assert.Equal(10, table.Count);
            Assert.All(table, row => Assert.Equal(row, row.Reverse()));
        }
    }
}
