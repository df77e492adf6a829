using Xiangqi.Rules.Positions;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Rules.Tests;

public class MoveTests
{
    private static string Dots(IEnumerable<BoardCoord> dots) => string.Join(", ", dots.Select(d => $"({d.x},{d.y})"));

    [Fact]
    public void King_candidates_follow_both_fixed_orders()
    {
        var cis = Board.Parse("4k4/9/9/9/9/9/9/9/9/4K4 w");
        var king = cis[4, 9];
        Assert.Equal("(5,9), (3,9), (4,8), (4,7), (4,10), (4,11), (4,0), (4,1), (4,2)", Dots(CreateCanMoveList(king)));
        Assert.Equal("4 9 -> 5 9, 4 9 -> 3 9, 4 9 -> 4 0, 4 9 -> 4 8",
            Board.Moves(CreateCanMoveList2(king, Board.Territory, cis, Board.BoardType, Player.RED)));
    }

    [Fact]
    public void Candidates_of_the_other_kinds_come_in_their_fixed_order()
    {
        var cis = Board.Parse("4k4/9/9/9/4N4/9/9/9/9/4K4 w");
        Assert.Equal("(2,5), (2,3), (6,5), (6,3), (5,6), (3,6), (5,2), (3,2)", Dots(CreateCanMoveList(cis[4, 4])));
        Assert.Equal("(5,4), (3,4), (4,5), (4,3)", Dots(CreateCanMoveList(Board.Piece(Player.RED, ChessName.BING, 4, 4))));
        Assert.Equal("(2,7), (2,3), (6,7), (6,3)", Dots(CreateCanMoveList(Board.Piece(Player.RED, ChessName.XIANG, 4, 5))));
        Assert.Equal("(5,9), (3,7), (5,7), (3,9)", Dots(CreateCanMoveList(Board.Piece(Player.RED, ChessName.SHI, 4, 8))));
        var rook = CreateCanMoveList(Board.Piece(Player.RED, ChessName.CHE, 2, 3));
        Assert.Equal("(0,3), (1,3), (3,3), (4,3), (5,3), (6,3), (7,3), (8,3), (2,0), (2,1), (2,2), (2,4), (2,5), (2,6), (2,7), (2,8), (2,9)", Dots(rook));
        Assert.Empty(CreateCanMoveList(Board.Blank(3, 3)));
    }

    [Fact]
    public void Move_list_walks_pieces_with_x_outer_and_y_inner()
    {
        // Two soldiers on file 0 and a horse on file 1: the soldiers (x = 0) come first, the upper one first.
        var cis = Board.Parse("3k5/9/9/9/P8/9/P8/1N7/9/4K4 w");
        var froms = createMoves(Player.RED, Board.BoardType, Board.Territory, cis)
            .Select(m => m.state_old.ToString()).Distinct();
        Assert.Equal(["0 4", "0 6", "1 7", "4 9"], froms);
        Assert.Equal("0 4 -> 1 4, 0 4 -> 0 3",
            Board.Moves(CreateCanMoveList2(cis[0, 4], Board.Territory, cis, Board.BoardType, Player.RED)));
    }

    [Fact]
    public void Opening_gives_44_moves_with_pieces_in_scan_order()
    {
        var cis = Board.Parse(Board.Opening);
        var moves = createMoves(Player.RED, Board.BoardType, Board.Territory, cis);
        Assert.Equal(44, moves.Count);
        Assert.Equal("0 6 -> 0 5", moves[0].ToString());
        var order = moves.Select(m => m.state_old.x * 10 + m.state_old.y).ToList();
        Assert.Equal(order.OrderBy(i => i), order);
    }

    [Theory]
    // kings facing on an open file; a king off the file is never taken
    [InlineData("4k4/9/9/9/9/9/9/9/9/4K4", 4, 9, 4, 0, true)]
    [InlineData("3k5/9/9/9/9/9/9/9/9/4K4", 4, 9, 4, 0, false)]
    [InlineData("4k4/9/9/9/4p4/9/9/9/9/4K4", 4, 9, 4, 0, false)]
    [InlineData("4k4/9/9/9/9/9/9/9/9/4K4", 4, 9, 4, 7, false)]
    // a king on rows 0..2 walks its file downward, so a target above it is reached over anything
    [InlineData("4k4/4p4/4K4/9/9/9/9/9/9/9", 4, 2, 4, 0, true)]
    // a red soldier before and after the river
    [InlineData("9/9/9/9/9/9/4P4/9/9/9", 4, 6, 4, 5, true)]
    [InlineData("9/9/9/9/9/9/4P4/9/9/9", 4, 6, 3, 6, false)]
    [InlineData("9/9/9/9/9/9/4P4/9/9/9", 4, 6, 4, 7, false)]
    [InlineData("9/9/9/9/4P4/9/9/9/9/9", 4, 4, 4, 3, true)]
    [InlineData("9/9/9/9/4P4/9/9/9/9/9", 4, 4, 3, 4, true)]
    [InlineData("9/9/9/9/4P4/9/9/9/9/9", 4, 4, 5, 4, true)]
    [InlineData("9/9/9/9/4P4/9/9/9/9/9", 4, 4, 4, 5, false)]
    // a cannon needs exactly one screen to capture and none to move
    [InlineData("4r4/9/9/9/4p4/9/9/4C4/9/9", 4, 7, 4, 0, true)]
    [InlineData("9/9/9/9/4p4/9/9/4C4/9/9", 4, 7, 4, 0, false)]
    [InlineData("9/9/9/9/4p4/9/9/4C4/9/9", 4, 7, 4, 4, false)]
    [InlineData("9/9/9/9/9/9/9/4C4/9/9", 4, 7, 4, 1, true)]
    [InlineData("4r4/9/9/4p4/4p4/9/9/4C4/9/9", 4, 7, 4, 0, false)]
    // a chariot stops at the first piece
    [InlineData("9/9/9/9/4p4/9/9/4R4/9/9", 4, 7, 4, 4, true)]
    [InlineData("4r4/9/9/9/4p4/9/9/4R4/9/9", 4, 7, 4, 0, false)]
    [InlineData("9/9/9/9/9/9/9/4R4/9/9", 4, 7, 3, 6, false)]
    // a hobbled horse loses only the two jumps across its leg
    [InlineData("9/9/9/9/9/9/4p4/4N4/9/9", 4, 7, 5, 5, false)]
    [InlineData("9/9/9/9/9/9/4p4/4N4/9/9", 4, 7, 3, 5, false)]
    [InlineData("9/9/9/9/9/9/4p4/4N4/9/9", 4, 7, 6, 6, true)]
    [InlineData("9/9/9/9/9/9/4p4/4N4/9/9", 4, 7, 2, 8, true)]
    // an elephant stays home and needs a free eye
    [InlineData("9/9/9/9/9/2B6/9/9/9/9", 2, 5, 4, 3, false)]
    [InlineData("9/9/9/9/9/2B6/9/9/9/9", 2, 5, 4, 7, true)]
    [InlineData("9/9/9/9/9/2B6/3p5/9/9/9", 2, 5, 4, 7, false)]
    // an advisor stays in its palace
    [InlineData("9/9/9/9/9/9/9/9/4A4/9", 4, 8, 3, 9, true)]
    [InlineData("9/9/9/9/9/9/9/3A5/9/9", 3, 7, 2, 6, false)]
    // a king steps one square within its palace
    [InlineData("9/9/9/9/9/9/9/9/9/3K5", 3, 9, 3, 8, true)]
    [InlineData("9/9/9/9/9/9/9/9/9/3K5", 3, 9, 2, 9, false)]
    [InlineData("9/9/9/9/9/9/9/9/9/3K5", 3, 9, 3, 7, false)]
    public void CheckStep_applies_each_kinds_rule(string ranks, int x, int y, int tx, int ty, bool legal)
    {
        var cis = Board.Parse(ranks + " w");
        var mover = cis[x, y];
        Assert.Equal(legal, CheckStep(mover, cis[tx, ty], Board.Territory, cis, Board.BoardType, mover.color));
    }

    [Fact]
    public void Soldier_of_no_side_and_blank_mover_have_no_move()
    {
        var cis = Board.Parse("9/9/9/9/9/9/4P4/9/9/9 w");
        Assert.False(CheckStep(cis[4, 6], cis[4, 5], Board.Territory, cis, Board.BoardType, Player.NONE));
        Assert.False(CheckStep(cis[0, 0], cis[0, 1], Board.Territory, cis, Board.BoardType, Player.RED));
        Assert.Empty(CreateCanMoveList2(cis[0, 0], Board.Territory, cis, Board.BoardType, Player.RED));
        Assert.False(checkDot(cis[4, 6], new BoardCoord(4, -1), Board.Territory, cis, Board.BoardType, Player.RED));
        Assert.Null(GetChess(cis, new BoardCoord(9, 0)));
        Assert.Equal(Player.NONE, Counter(Player.NONE));
    }

    [Fact]
    public void Trial_move_and_take_back_leave_equal_copies_in_the_touched_cells()
    {
        var cis = Board.Parse(Board.Opening);
        var before = cis.Cast<ChessInfo>().ToArray();
        var from = new BoardCoord(1, 7);
        var to = new BoardCoord(1, 0);
        var c1 = cis[1, 7].Copy();
        var c2 = cis[1, 0].Copy();
        MoveTemp(from, to, cis);
        Assert.Equal((Player.NONE, ChessName.NONE), (cis[1, 7].color, cis[1, 7].name));
        Assert.Equal((Player.RED, ChessName.PAO), (cis[1, 0].color, cis[1, 0].name));
        MoveBack(c1, c2, cis);
        Assert.Equal(Board.Opening.Split(' ')[0], Board.Fen(cis));
        Assert.Same(c1, cis[1, 7]);
        Assert.Same(c2, cis[1, 0]);
        for (int x = 0; x < 9; x++)
        for (int y = 0; y < 10; y++)
        {
            Assert.Equal((x, y), (cis[x, y].coordinate.x, cis[x, y].coordinate.y));
            if (x != 1 || y != 0 && y != 7) Assert.Same(before[x * 10 + y], cis[x, y]);
        }
    }

    [Fact]
    public void Records_copy_name_side_and_square_but_never_state_or_objects()
    {
        var r = Board.Piece(Player.BLACK, ChessName.MA, 2, 3);
        r.state = 0;
        var c = r.Copy();
        Assert.Equal((1, ChessName.MA, Player.BLACK, 2, 3), (c.state, c.name, c.color, c.coordinate.x, c.coordinate.y));
        Assert.NotSame(r.coordinate, c.coordinate);
        Assert.Equal("BLACK MA 2 3", r.ToString());
        Assert.Same(r, r.SetBoardCoord(new BoardCoord(5, 6)));
        Assert.Equal((5, 6), (r.coordinate.x, r.coordinate.y));

        var fresh = new ChessInfo();
        Assert.Equal((1, ChessName.NONE, Player.RED, -1, -1), (fresh.state, fresh.name, fresh.color, fresh.coordinate.x, fresh.coordinate.y));

        var move = new BoardCoordMove(r.coordinate, c.coordinate);
        Assert.NotSame(r.coordinate, move.state_old);
        Assert.Equal("5 6 -> 2 3", move.Copy().ToString());
    }

    [Fact]
    public void Coordinates_do_their_arithmetic()
    {
        var d = new BoardCoord(4, 0) - new BoardCoord(4, 9);
        Assert.Equal("0 -9", d.ToString());
        Assert.Equal("0 -1", d.Direction().ToString());
        Assert.Equal(9, d.GetLength());
        Assert.False(d.IsCurve());
        Assert.True(new BoardCoord(-2, 2).IsCurve());
        Assert.False(new BoardCoord(0, 0).IsCurve());
        Assert.Equal("6 -4", (new BoardCoord(3, -2) * 2).ToString());
        Assert.Equal("-1 -1", new BoardCoord().ToString());
    }

    [Fact]
    public void Snapshot_copies_every_view_and_counts_pieces()
    {
        var views = Board.Parse(Board.Opening);
        views[0, 0].state = 0;
        var snap = CreateTempArray(views, out int sum);
        Assert.Equal(32, sum);
        Assert.NotSame(views[0, 0], snap[0, 0]);
        Assert.Equal(1, snap[0, 0].state);
        Assert.Equal(Board.Fen(views), Board.Fen(snap));
    }

    [Fact]
    public void GetChessName_stops_at_num_or_after_five()
    {
        var cis = Board.Parse("4k4/9/9/9/P1P1P1P1P/P1P1P1P1P/9/9/9/4K4 w");
        Assert.Equal(5, GetChessName(Player.RED, ChessName.BING, cis, 10).Count);
        var two = GetChessName(Player.RED, ChessName.BING, cis, 2);
        Assert.Equal("0 4, 0 5", string.Join(", ", two.Select(r => r.coordinate.ToString())));
        Assert.Empty(GetChessName(Player.BLACK, ChessName.PAO, cis, 2));
    }
}
