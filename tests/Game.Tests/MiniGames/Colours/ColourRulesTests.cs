using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Colours;

[Collection(PanelCollection.Name)]
public class ColourRulesTests
{
    [Fact]
    public void Cells_sit_on_the_board_pitch_from_the_bottom_left()
    {
        var (bottom, top) = (Tile3.getPos(0, 0), Tile3.getPos(9, 9));
        Assert.Equal((-4.185f, -4.185f), (MathF.Round(bottom.X, 4), MathF.Round(bottom.Y, 4)));
        Assert.Equal((4.185f, 4.185f), (MathF.Round(top.X, 4), MathF.Round(top.Y, 4)));
    }

    public static TheoryData<string[], (int x, int y)?, int> Groups => new()
    {
        // Two reds side by side in the bottom row.
        { ["RR--------"], (0, 0), 2 },
        // Same colour touching only at a corner is no group.
        { ["-R--------", "R---------"], null, 0 },
        // Groups in columns 3 and 7: the one in column 3 comes first.
        { ["-------GG-", "---RR-----"], (3, 0), 2 },
        // Two groups in column 3: the lower one.
        { ["---G------", "---G------", "----------", "---Y------", "---Y------", "---Y------"], (3, 0), 3 },
        // An L-shaped group found from its lowest-leftmost block.
        { ["--RR------", "--R-------"], (2, 0), 3 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_first_group_is_the_one_whose_lowest_leftmost_block_comes_first(string[] rows, (int x, int y)? first, int size)
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Lay(rows);
        var group = p.checkAll();
        if (first is null)
        {
            Assert.Null(group);
            return;
        }
        Assert.NotNull(group);
        Assert.Equal(first.Value, (group![0].getCoord().x, group[0].getCoord().y));
        Assert.Equal(size, group.Count);
        Assert.All(p.Tiles(), t => Assert.False(t.isDead));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_tapped_group_scores_its_size_and_the_board_is_full_again_with_every_block_on_its_cell(int size)
    {
        using var w = new ColourWorld();
        var p = w.Start();
        // A run of reds along the bottom row, and one red above its left end.
        string bottom = new string('R', Math.Min(size, 7)).PadRight(10, '-');
        string above = size == 8 ? "R---------" : "----------";
        w.Lay(above, bottom);
        w.Tap(0, 0);
        Assert.True(p.isPlay);
        w.Settle();
        Assert.Equal(size, p.entity.point);
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
            {
                var t = p.Cell(x, y);
                Assert.NotNull(t);
                Assert.True(t!.IsShown);
                Assert.Equal((x, y), (t.getCoord().x, t.getCoord().y));
                Assert.True(System.Numerics.Vector3.Distance(Tile3.getPos(x, y), t.Transform.LocalPosition) < 1e-4f);
            }
        Assert.Equal(100, p.board!.Transform.Children.Count(c => c.GameObject.GetComponent<Tile3>() is not null && !GameObject.IsGone(c.GameObject)));
    }

    [Fact]
    public void New_blocks_of_a_column_start_as_many_rows_above_the_top_as_the_column_lost()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Lay("--R-------", "--R-------", "--R-------");
        w.Tap(2, 0);
        w.RunUntil(() => p.Cell(2, 9) is { } t && t.Transform.LocalPosition.Y > 5, "the refill");
        var starts = Enumerable.Range(7, 3).Select(y => p.Cell(2, y)!.Transform.LocalPosition.Y - Tile3.getPos(2, y).Y).ToList();
        // All three start three rows above their cells and fall together (the check comes a frame or two into the fall).
        Assert.All(starts, d => Assert.InRange(d, 3 * 0.93f - 0.6f, 3 * 0.93f));
        Assert.Equal(starts[0], starts[2], 3);
        // The quiet blocks above the hole have taken its rows.
        Assert.Equal(ColourWorld.Quiet(2, 3), w.At(2, 0));
    }

    [Fact]
    public void A_single_block_or_a_tap_during_a_removal_changes_nothing()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Lay("RR--------");
        string before = w.At(5, 5);
        w.Tap(5, 5);
        Assert.False(p.isPlay);
        Assert.Equal(0, p.entity.point);
        w.Tap(0, 0);
        w.Tap(5, 5);
        w.Settle();
        Assert.Equal(2, p.entity.point);
        Assert.Equal(before, w.At(5, 5));
    }

    [Fact]
    public void Ten_idle_seconds_light_the_first_group_and_a_tap_on_a_group_puts_it_out()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Settle();
        w.Lay("----------", "---GG-----", "-------RR-");
        p.showAutoHighligh(true);
        w.RunFor(9.8f);
        Assert.Empty(p.highLightList);
        w.RunFor(0.4f);
        Assert.Equal([(3, 1), (4, 1)], p.highLightList.Select(t => (t.getCoord().x, t.getCoord().y)).Order());
        Assert.All(p.highLightList, t => Assert.True(t.IsHighLit));
        var lit = p.highLightList.ToList();
        w.Tap(7, 0);
        Assert.Empty(p.highLightList);
        Assert.All(lit, t => Assert.False(t.IsHighLit));
    }

    [Fact]
    public void The_colour_draw_never_gives_the_excluded_colour_and_gives_every_other()
    {
        using var w = new ColourWorld();
        w.Start();
        var drawn = Enumerable.Range(0, 300).Select(_ => PanelMG3.getColor("red")).ToHashSet();
        Assert.Equal(PanelMG3.Colours.Where(c => c != "red").Order(), drawn.Order());
    }
}
