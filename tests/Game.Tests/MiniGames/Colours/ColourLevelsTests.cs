using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Colours;

[Collection(PanelCollection.Name)]
public class ColourLevelsTests
{
    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 700)]
    [InlineData(3, 1200)]
    [InlineData(4, 1800)]
    [InlineData(5, 2500)]
    public void Level_targets_are_cumulative(int level, int target) => Assert.Equal(target, PanelMG3P.getLevelPoint(level));

    [Theory]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(10, 90)]
    public void A_group_scores_ten_a_block_less_ten(int size, int points) => Assert.Equal(points, PanelMG3P.getGamePoint(size));

    /// <summary>A full board but for the given empty columns.</summary>
    internal static string[] WithEmptyColumns(params int[] empty) =>
        [.. Enumerable.Repeat(new string([.. Enumerable.Range(0, 10).Select(x => empty.Contains(x) ? '.' : '-')]), 10)];

    [Theory]
    [InlineData(new[] { 2 }, 9)]
    [InlineData(new[] { 2, 5 }, 8)]
    [InlineData(new[] { 0, 1 }, 8)]
    [InlineData(new[] { 9 }, 9)]
    [InlineData(new[] { 8, 9 }, 8)]
    public void Empty_columns_close_to_the_left(int[] empty, int filled)
    {
        using var w = new ColourWorld(levels: true);
        var p = w.Start();
        w.Settle();
        w.Lay(WithEmptyColumns(empty));
        var before = Enumerable.Range(0, 10).Where(x => !empty.Contains(x)).Select(x => w.At(x, 3)).ToList();
        p.isPlay = true;
        p.createMove(false);
        w.Settle();
        Assert.Equal(before, Enumerable.Range(0, filled).Select(x => w.At(x, 3)));
        for (int x = 0; x < 10; x++)
            Assert.Equal(x < filled, p.Cell(x, 0) is not null);
        Assert.All(p.Tiles(), t => Assert.True(System.Numerics.Vector3.Distance(Tile3.getPos(t.getCoord()), t.Transform.LocalPosition) < 1e-4f));
    }

    [Fact]
    public void Reaching_the_target_shows_the_badge_play_goes_on_and_a_board_without_groups_starts_the_next_level()
    {
        using var w = new ColourWorld(levels: true);
        w.Start();
        var p = w.Levels;
        w.Settle();
        w.Lay("RR--------");
        p.entity.point = 290;
        var badge = p.Content!.FindChild("board/tongguan")!;
        Assert.False(badge.ActiveSelf);
        w.Tap(0, 0);
        w.RunUntil(() => badge.ActiveSelf, "the badge");
        Assert.Equal(300, p.entity.point);
        // No group is left: the leftovers explode and level 2 comes on a new board with its target.
        w.RunUntil(() => p.LevelState.level == 2, "the next level");
        w.Settle();
        Assert.False(badge.ActiveSelf);
        Assert.Equal(100, p.Tiles().Count());
        Assert.Equal(300, p.entity.point);
        Assert.Equal("本关目标:700", w.Text(p.Content!, "up/point/target"));
    }

    [Theory]
    [InlineData(5, 0.25f, 3)]
    [InlineData(5, 0.55f, 0)]
    [InlineData(20, 1.0f, 14)]
    [InlineData(20, 2.95f, 0)]
    public void Leftover_blocks_explode_one_by_one_within_three_seconds(int n, float after, int left)
    {
        using var w = new ColourWorld(levels: true);
        w.Start();
        var p = w.Levels;
        w.Settle();
        // n blocks in the bottom rows, column by column, two rows high.
        w.Lay([.. Enumerable.Range(0, 10).Select(row => new string([.. Enumerable.Range(0, 10).Select(x => row >= 8 && x * 2 + (9 - row) < n ? '-' : '.')]))]);
        Assert.Equal(n, p.Tiles().Count());
        p.CreateNextLevel();
        w.RunFor(after);
        Assert.Equal(left, p.Tiles().Count());
    }

    [Fact]
    public void A_cleared_board_goes_on_to_the_next_level_half_a_second_later()
    {
        using var w = new ColourWorld(levels: true);
        w.Start();
        var p = w.Levels;
        w.Settle();
        w.Lay(WithEmptyColumns([.. Enumerable.Range(0, 10)]));
        p.CreateNextLevel();
        Assert.Equal(2, p.LevelState.level);
        w.RunFor(0.45f);
        Assert.Empty(p.Tiles());
        w.RunFor(0.1f);
        Assert.Equal(100, p.Tiles().Count());
    }

    [Fact]
    public void The_count_text_counts_every_block_of_every_group()
    {
        using var w = new ColourWorld(levels: true);
        w.Start();
        var p = w.Levels;
        w.Settle();
        w.Lay("GG--------", "-------RRR");
        Assert.NotNull(p.checkAll(false));
        Assert.Equal("剩余5个可消除", w.Text(p.Content!, "board/tongguan/t"));
    }

    [Fact]
    public void Below_the_target_a_dead_board_offers_one_revive_and_then_the_result()
    {
        using var w = new ColourWorld(levels: true);
        w.Start();
        var p = w.Levels;
        w.Settle();
        w.Lay(WithEmptyColumns());
        p.entity.point = 290;
        p.isPlay = true;
        p.createMove(true);
        w.RunFor(0.2f);
        Assert.Equal("未达到通关分数，是否立即复活\n（剩余1次）", w.Text(w.Dialog<PanelMGReborn>()!.GameObject, "content/info"));
        w.AcceptRevive();
        w.Settle();
        Assert.Equal(0, p.entity.reborn);
        Assert.NotNull(p.checkAll(false));

        w.Lay(WithEmptyColumns());
        p.isPlay = true;
        p.createMove(true);
        w.RunFor(0.2f);
        Assert.Null(w.Dialog<PanelMGReborn>());
        Assert.NotNull(w.Dialog<PanelMGResult>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_revive_with_fewer_than_two_blocks_left_ends_with_the_result(int blocks)
    {
        using var w = new ColourWorld(levels: true);
        w.Start();
        var p = w.Levels;
        w.Settle();
        w.Lay(WithEmptyColumns([.. Enumerable.Range(blocks, 10 - blocks)]));
        for (int y = 1; y < 10 && blocks > 0; y++)
        {
            GameObject.Destroy(p.Cell(0, y)!.GameObject);
            p.entity.TileArray[0, y] = null;
        }
        w.World.RunFrames(1);
        Assert.Equal(blocks, p.Tiles().Count());
        p.isPlay = true;
        p.createMove(true);
        w.RunFor(0.2f);
        w.AcceptRevive();
        w.RunFor(1);
        Assert.NotNull(w.Dialog<PanelMGResult>());
    }
}
