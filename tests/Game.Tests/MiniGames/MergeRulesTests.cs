using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Merge;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames;

[Collection(PanelCollection.Name)]
public class MergeRulesTests
{
    [Theory]
    // a, b, c, candidates before ("" = none), candidates after
    [InlineData(2, 2, 0, "", "1,3,4,5")]
    [InlineData(0, 3, 3, "", "1,2,4,5")]
    [InlineData(4, 1, 4, "", "1,2,3,5")]
    [InlineData(1, 2, 3, "", "1,2,3,4,5")]
    [InlineData(0, 0, 5, "", "1,2,3,4,5")]
    [InlineData(7, 7, 0, "", "1,2,3,4,5")]
    [InlineData(2, 2, 2, "1,2,3", "1,3")]
    [InlineData(5, 5, 0, "1,2,3", "1,2,3")]
    [InlineData(0, 0, 0, "1,2", "1,2")]
    public void The_number_that_occurs_twice_leaves_the_candidates(int a, int b, int c, string before, string after)
    {
        List<int>? left = before.Length == 0 ? null : [.. before.Split(',').Select(int.Parse)];
        Assert.Equal(after, string.Join(",", PanelMG1.getNextNumber(a, b, c, left)));
    }

    [Theory]
    [InlineData(1, 0xFF, 0xBD, 0x9D)]
    [InlineData(13, 0xCA, 0x8E, 0xC2)]
    [InlineData(14, 0xFF, 0xBD, 0x9D)]
    [InlineData(4, 0xF7, 0x50, 0x00)]
    public void Tile_colours_repeat_every_thirteen_numbers(int num, int r, int g, int b) =>
        Assert.Equal(Color.FromBytes(r, g, b), PanelMG1.GetColor(num));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_new_board_holds_no_group_and_only_numbers_one_to_five(int seed)
    {
        using var w = new MergeWorld(seed: seed);
        var p = w.Start();
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                var t = p.Cell(x, y)!;
                Assert.InRange(t.Number, 1, 5);
                var list = new List<Tile1> { t };
                p.check(t, list);
                Assert.True(list.Count < 3, $"a group of {list.Count} at ({x},{y})");
                foreach (var m in list) m.setOrigin();
            }
    }

    [Fact]
    public void Refills_never_draw_a_number_outside_one_to_five()
    {
        using var w = new MergeWorld(seed: 3);
        var p = w.Start();
        for (int k = 0; k < 200; k++)
            Assert.InRange(p.setNumberDrop(k % 5, k / 5 % 5), 1, 5);
    }

    public static TheoryData<string, (int x, int y, int num)[], (int x, int y), int, int, int> Taps => new()
    {
        // name, cells laid on a quiet board, tapped cell, score after the first merge, tapped number after it, lives after it
        { "a 1 beside two 2s", [(2, 2, 1), (2, 3, 2), (3, 2, 2)], (2, 2), 3, 3, 5 },
        { "a group of five", [(0, 0, 4), (0, 1, 5), (0, 2, 5), (1, 0, 5), (2, 0, 5)], (0, 0), 8, 6, 5 },
        { "an L of four", [(0, 0, 6), (1, 0, 7), (2, 0, 7), (2, 1, 7)], (0, 0), 9, 8, 5 },
        { "no equal neighbour", [(2, 2, 6)], (2, 2), 0, 7, 4 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_raises_the_tile_and_merges_what_it_touches(string name, (int x, int y, int num)[] cells, (int x, int y) tap, int score, int number, int lives)
    {
        Assert.NotNull(name);
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet(cells);
        w.Tap(tap.x, tap.y);
        // The first merge scores; without a group the lock ends the tap.
        w.RunUntil(() => p.entity.point > 0 || !p.isPlay, "the tap's end");
        Assert.Equal(score, p.entity.point);
        Assert.Equal(number, w.Number(tap.x, tap.y));
        Assert.Equal(lives, p.entity.life);
        w.Settle();
        Assert.True(p.entity.point >= score);
        Assert.All(Enumerable.Range(0, 25), k => Assert.NotNull(p.Cell(k / 5, k % 5)));
    }

    [Fact]
    public void The_far_end_of_an_L_walks_corner_by_corner_and_ends_on_the_target()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet((0, 0, 6), (1, 0, 7), (2, 0, 7), (2, 1, 7));
        var far = p.Cell(2, 1)!;
        var corner = Tile1.getPos(2, 0);
        var track = new List<System.Numerics.Vector3>();
        w.Tap(0, 0);
        while (!far.GameObject.IsDestroyed && track.Count < 120)
        {
            track.Add(far.Transform.LocalPosition);
            w.World.Frame();
        }
        // Along the column to the corner, then along the row: never across.
        Assert.All(track, v => Assert.True(MathF.Abs(v.X - corner.X) < 0.01f || MathF.Abs(v.Y - corner.Y) < 0.01f, v.ToString()));
        Assert.Contains(track, v => (v - corner).Length() < 0.2f);
        Assert.True((track[^1] - Tile1.getPos(0, 0)).Length() < 0.2f, "the walk ends on the target");
        // Three cells at 0.2 s each, after the 0.1 s group test.
        Assert.InRange(track.Count, 40, 48);
        w.Settle();
    }

    [Fact]
    public void A_tile_at_99_takes_no_tap_and_costs_no_life()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet((2, 2, 99));
        w.Tap(2, 2);
        Assert.False(p.isPlay);
        Assert.Equal(99, w.Number(2, 2));
        Assert.Equal(5, p.entity.life);
    }

    [Fact]
    public void Two_groups_after_a_fall_merge_at_once_each_into_its_lowest_member()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet((0, 0, 7), (0, 1, 7), (0, 2, 7), (4, 2, 99), (4, 3, 99), (4, 4, 99));
        p.entity.life = 3;
        p.isPlay = true;
        p.checkAll();
        w.RunUntil(() => p.entity.point > 8, "both merges");
        Assert.Equal(8, w.Number(0, 0));
        Assert.Equal(99, w.Number(4, 2));
        Assert.Equal(8 + 99, p.entity.point);
        Assert.Equal(5, p.entity.life);
        w.Settle();
    }

    [Fact]
    public void The_hammer_removes_one_tile_without_score_or_life_and_the_column_refills()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet();
        p.setMask(-1);
        var hit = p.Cell(2, 0)!;
        var above = p.Cell(2, 1)!;
        w.Tap(2, 0);
        Assert.True(hit.GameObject.IsDestroyed);
        Assert.Equal(0, p.maskType);
        w.Settle();
        Assert.Same(above, p.Cell(2, 0));
        Assert.Equal(5, p.entity.life);
        Assert.NotNull(p.Cell(2, 4));
    }

    [Fact]
    public void The_add_item_raises_a_tile_without_spending_a_life_and_stays_armed_on_a_99()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet((1, 1, 99), (3, 3, 9));
        p.setMask(1);
        w.Tap(1, 1);
        Assert.Equal(1, p.maskType);
        w.Tap(3, 3);
        Assert.Equal(0, p.maskType);
        w.Settle();
        Assert.Equal(10, w.Number(3, 3));
        Assert.Equal(5, p.entity.life);
    }

    [Fact]
    public void The_shuffle_keeps_every_number_and_spends_no_life()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet();
        var before = Enumerable.Range(0, 25).Select(k => w.Number(k / 5, k % 5)).Order().ToList();
        p.Shuffle();
        w.Settle();
        Assert.Equal(before, Enumerable.Range(0, 25).Select(k => w.Number(k / 5, k % 5)).Order().ToList());
        Assert.Equal(2, p.entity.item1);
        Assert.Equal(5, p.entity.life);
    }
}
