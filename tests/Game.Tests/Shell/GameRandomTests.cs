using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

/// <summary>Tests that pin the engine's ranged random numbers share one collection, so they never overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class PinnedRandom
{
    public const string Name = "pinned random";

    /// <summary>Runs <paramref name="body"/> with every draw answered by <paramref name="answer"/>(min, max).</summary>
    public static void With(Func<int, int, int> answer, Action body)
    {
        var saved = GameRandom.Source;
        GameRandom.Source = answer;
        try { body(); }
        finally { GameRandom.Source = saved; }
    }
}

[Collection(PinnedRandom.Name)]
public class RandomDrawTests
{
    [Theory]
    [InlineData(1, 0, 34)]
    [InlineData(2, 35, 89)]
    [InlineData(3, 90, 359)]
    [InlineData(4, 260, 999)]
    [InlineData(0, 260, 999)]
    public void Opponent_win_counts_cover_the_tier_range(int level, int lowest, int highest)
    {
        PinnedRandom.With((min, _) => min, () => Assert.Equal(lowest, Exchange.GetRandomWinNum(level)));
        PinnedRandom.With((_, max) => max - 1, () => Assert.Equal(highest, Exchange.GetRandomWinNum(level)));
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(10, 1, 1)]
    [InlineData(11, 1, 2)]
    [InlineData(20, 1, 2)]
    [InlineData(21, 3, 4)]
    [InlineData(900, 3, 4)]
    public void Training_level_by_wins(int wins, int lowest, int highest)
    {
        PinnedRandom.With((min, _) => min, () => Assert.Equal(lowest, Exchange.GetRandomLevelNum(wins, 0)));
        PinnedRandom.With((_, max) => max - 1, () => Assert.Equal(highest, Exchange.GetRandomLevelNum(wins, 0)));
    }

    [Fact]
    public void A_generated_opponent_takes_a_listed_nickname_and_an_avatar_from_1_to_20()
    {
        var list = App.Entity.Read("""{"names":[{"n":"甲"},{"n":"乙"},{"n":"丙"}]}""");
        PinnedRandom.With((min, _) => min, () =>
        {
            var player = list.RandomPlayer();
            Assert.Equal(("甲", "1"), (player.user.nickname, player.user.headimgurl));
            Assert.Equal(1, player.user.rank);
            Assert.Equal("", player.result);
        });
        PinnedRandom.With((_, max) => max - 1, () =>
        {
            var player = list.RandomPlayer();
            Assert.Equal(("丙", "20"), (player.user.nickname, player.user.headimgurl));
        });
    }

    [Fact]
    public void An_empty_nickname_list_still_gives_an_opponent()
    {
        var player = new App.Entity().RandomPlayer();
        Assert.Equal("", player.user.nickname);
        Assert.InRange(int.Parse(player.user.headimgurl), 1, 20);
    }
}
