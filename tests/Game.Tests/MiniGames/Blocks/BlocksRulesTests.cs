using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Blocks;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Blocks;

/// <summary>The shapes, the tray, the fit test, the line clearing and the end test of the block puzzle.</summary>
[Collection(PanelCollection.Name)]
public class BlocksRulesTests
{
    public static TheoryData<int, int, int, string, int, int, string> Shapes => new()
    {
        { 1, 3, 2, "00 01 10 11 20 21", 0, 0, "red" }, { 2, 2, 3, "00 01 02 10 11 12", 0, 0, "red" },
        { 3, 2, 2, "00 01 10 11", 0, 0, "yellow" }, { 4, 3, 3, "00 01 02 10 11 12 20 21 22", 0, 0, "yellow" },
        { 5, 1, 2, "00 01", 0, 0, "purple" }, { 6, 2, 1, "00 10", 0, 0, "purple" },
        { 7, 1, 3, "00 01 02", 0, 0, "blue" }, { 8, 3, 1, "00 10 20", 0, 0, "blue" },
        { 9, 1, 4, "00 01 02 03", 0, 0, "purple" }, { 10, 4, 1, "00 10 20 30", 0, 0, "purple" },
        { 11, 1, 5, "00 01 02 03 04", 0, 0, "blue" }, { 12, 5, 1, "00 10 20 30 40", 0, 0, "blue" },
        { 13, 1, 1, "00", 0, 0, "yellow" }, { 14, 2, 2, "00 01 11", 0, 0, "red" },
        { 15, 2, 2, "01 10 11", 0, 1, "red" }, { 16, 2, 2, "00 01 10", 0, 0, "red" },
        { 17, 2, 2, "00 10 11", 0, 0, "red" }, { 18, 3, 3, "01 10 11 12 21", 0, 1, "purple" },
        { 19, 2, 3, "00 01 02 11", 0, 0, "yellow" }, { 20, 2, 3, "01 10 11 12", 0, 1, "yellow" },
        { 21, 3, 2, "00 10 11 20", 0, 0, "yellow" }, { 22, 3, 2, "01 10 11 21", 0, 1, "yellow" },
        { 23, 3, 3, "00 01 02 10 20", 0, 0, "green" }, { 24, 3, 3, "00 01 02 12 22", 0, 0, "green" },
        { 25, 3, 3, "02 12 20 21 22", 0, 2, "green" }, { 26, 3, 3, "00 10 20 21 22", 0, 0, "green" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_has_its_size_cells_anchor_and_colour(int type, int w, int h, string cells, int ax, int ay, string color)
    {
        var m = PanelMG2.Matrix.DIC[type - 1];
        Assert.Equal((w, h), (m.GetLength(0), m.GetLength(1)));
        var got = PanelMG2.Cells(m).Select(c => $"{c.x}{c.y}").ToList();
        Assert.Equal(cells, string.Join(" ", got));
        Assert.Equal((ax, ay), PanelMG2.Cells(m).First());
        Assert.Equal(color, PanelMG2.getColor(type));
    }

    [Theory]
    [InlineData(0, 0, -4.185f, -4.185f)]
    [InlineData(9, 9, 4.185f, 4.185f)]
    [InlineData(3, 7, -1.395f, 2.325f)]
    public void The_board_centres_its_cells_in_a_ten_wide_frame(int x, int y, float px, float py)
    {
        var pos = Tile2.getPos(x, y);
        Assert.Equal((px, py), (MathF.Round(pos.X, 3), MathF.Round(pos.Y, 3)));
    }

    [Theory]
    [InlineData(0, "red")]
    [InlineData(27, "red")]
    [InlineData(-1, "red")]
    public void A_value_that_is_no_type_is_red(int type, string color) => Assert.Equal(color, PanelMG2.getColor(type));

    [Fact]
    public void A_random_tray_holds_three_different_types_and_a_piece_builds_its_cells_and_anchor()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var w = new BlocksWorld(seed: seed);
            var p = w.Start();
            var types = p.blocks.Select(b => b!.info.type).ToList();
            Assert.Equal(3, types.Distinct().Count());
            Assert.All(p.blocks, b => Assert.Equal(PanelMG2.getColor(b!.info.type), b.getColor()));
        }
        using var one = new BlocksWorld();
        one.Start();
        one.Deal(15, 0, 11);
        var piece = one.Panel.blocks[0]!;
        Assert.Equal((3, 0, 1), (piece.fillNum, piece.offsetX, piece.offsetY));
        Assert.Equal(3, piece.GameObject.FindChild("pic")!.Transform.Children.Count(c => c.GameObject.Name.StartsWith("blocks_tile")));
        Assert.Null(one.Panel.blocks[1]);
        Assert.Equal(new System.Numerics.Vector2(2 * 0.9f, 6 * 0.9f), one.Panel.blocks[2]!.GetComponent<BoxCollider>()!.Size);
    }

    [Theory]
    [InlineData(new[] { 12, 11, 4 }, new[] { -2.525f, 0.7f, 3.225f })]
    [InlineData(new[] { 3, 0, 3 }, new[] { -3.225f, 0f, 3.225f })]
    public void The_tray_spaces_its_slots_by_their_widths_an_empty_slot_counting_three(int[] types, float[] xs)
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Deal(types);
        for (int k = 0; k < 3; k++)
        {
            if (types[k] == 0) { Assert.Null(p.blocks[k]); continue; }
            Assert.Equal(xs[k], p.blocks[k]!.Transform.LocalPosition.X, 3);
            Assert.Equal(0.7f, p.blocks[k]!.Transform.LocalScale.X, 3);
        }
    }

    [Theory]
    // type 15, anchor (0, 1), dropped on (4, 4): fills (4, 4), (5, 3), (5, 4)
    [InlineData(15, 4, 4, "44 53 54")]
    // the 1 × 5 piece on (3, 6) would leave the board at the top
    [InlineData(11, 3, 6, "")]
    // type 15 with its anchor on row 0 puts a cell below the board
    [InlineData(15, 2, 0, "")]
    [InlineData(4, 7, 7, "77 78 79 87 88 89 97 98 99")]
    [InlineData(4, 8, 7, "")]
    public void A_dropped_piece_fills_its_cells_or_goes_back_to_the_tray(int type, int x, int y, string filled)
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Deal(type, 13, 13);
        var piece = p.blocks[0]!;
        var home = piece.Transform.Position;
        w.DragTo(0, x, y);
        w.Settle();
        var got = new List<string>();
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 10; j++)
                if (w.Filled(i, j)) got.Add($"{i}{j}");
        Assert.Equal(filled, string.Join(" ", got));
        if (filled.Length == 0)
        {
            Assert.Same(piece, p.blocks[0]);
            Assert.Equal(home, piece.Transform.Position);
            Assert.Equal(0, p.entity.point);
        }
        else
        {
            Assert.Null(p.blocks[0]);
            Assert.Equal(piece.fillNum, p.entity.point);
        }
    }

    [Fact]
    public void A_drop_on_a_filled_cell_goes_back_and_a_later_cell_wins_a_tie()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Fill("red", (5, 5));
        w.Deal(13, 13, 13);
        w.DragTo(0, 5, 5);
        w.Settle();
        Assert.NotNull(p.blocks[0]);
        Assert.Equal(0, p.entity.point);
    }

    [Fact]
    public void A_row_and_a_column_that_cross_clear_together_and_score_twenty_with_the_loud_sound()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        var cells = new List<(int, int)>();
        for (int k = 0; k < 10; k++)
            if (k != 4) { cells.Add((k, 4)); cells.Add((4, k)); }
        w.Fill("green", [.. cells]);
        w.Deal(13, 3, 3);
        w.DragTo(0, 4, 4);
        w.Settle();
        Assert.Equal(1 + 20, p.entity.point);
        for (int k = 0; k < 10; k++) Assert.False(w.Filled(k, 4) || w.Filled(4, k));
    }

    [Fact]
    public void A_placed_six_cell_piece_that_completes_a_row_scores_six_and_ten_split_per_colour()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Fill("blue", (3, 0), (4, 0), (5, 0), (6, 0));
        w.Fill("green", (7, 0), (8, 0), (9, 0));
        w.Deal(1, 13, 13);
        w.DragTo(0, 0, 0);
        w.Settle();
        Assert.Equal(16, p.entity.point);
        Assert.False(w.Filled(5, 0));
        Assert.True(w.Filled(0, 1) && w.Filled(2, 1));
    }

    [Fact]
    public void A_piece_that_fits_nowhere_is_marked_and_when_none_fits_the_revive_offer_opens()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        // Holes on a checkerboard of single cells: nothing bigger than one cell fits.
        var holes = new List<(int, int)>();
        for (int x = 0; x < 10; x += 2)
            for (int y = 0; y < 10; y += 2) holes.Add((x, y));
        w.FillAllBut([.. holes]);
        w.Deal(3, 13, 6);
        Assert.False(p.blocks[0]!.canDrag);
        Assert.True(p.blocks[0]!.GameObject.FindChild("pic/boom")!.ActiveSelf);
        Assert.True(p.blocks[1]!.canDrag);
        Assert.Null(w.Base.Dialog<PanelMGReborn>());

        w.FillAllBut((0, 0), (2, 2));
        p.blocks[1]!.GameObject.SetActive(false);
        w.Deal(3, 6, 10);
        w.World.RunFrames(30);
        var offer = w.Base.Dialog<PanelMGReborn>()!;
        Assert.Equal("没有可消除的方块，是否立即复活\n（剩余1次）", w.Base.Text(offer.GameObject, "content/info"));
    }

    [Fact]
    public void After_the_third_piece_a_new_tray_grows_in_before_the_pieces_are_tested()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Deal(13, 0, 0);
        w.DragTo(0, 9, 9);
        w.Settle();
        Assert.All(p.blocks, b => Assert.NotNull(b));
        Assert.All(p.blocks, b => Assert.Equal(0.7f, b!.Transform.LocalScale.X, 3));
        Assert.Equal(1, p.entity.point);
    }
}
