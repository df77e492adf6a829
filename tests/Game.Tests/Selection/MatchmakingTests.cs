using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Selection;

[Collection(HostBridgeStatics.Name)]
public class MatchmakingTests : IDisposable
{
    readonly Func<int, int, int> random = GameRandom.Source;

    public void Dispose() => GameRandom.Source = random;

    sealed class Run
    {
        public readonly SelectionWorld W;
        public readonly GameObject Panel;
        public readonly List<(ORBE_AGENT, object?)> Answers = [];

        public Run(SelectionWorld w)
        {
            W = w;
            Panel = GameObject.Instantiate(MatchDialogs.Ready);
            Panel.GetComponent<PanelReady>()!.SetAgent((a, o) => Answers.Add((a, o)));
            w.World.Frame();
        }

        public UserInfo.Entity Opponent => (UserInfo.Entity)Assert.Single(Answers).Item2!;
    }

    static SelectionWorld Player(int win, int level = 1, bool train = false, int stake = 500)
    {
        var w = new SelectionWorld();
        w.Shell.WriteResource("names", """{"names":[{"n":"棋友甲"},{"n":"棋友乙"}]}""");
        w.Shell.App.Init(DialogTemplates.Toast);
        (w.Record.win, w.Record.nickname, w.Record.headimgurl) = (win, "我", "3");
        (Exchange.Level, Exchange.IsTrain, Exchange.Num) = (level, train, stake);
        return w;
    }

    [Theory]
    [InlineData(5, 1, false, true, 1, 0)]
    [InlineData(5, 1, false, false, 3, 34)]
    [InlineData(400, 2, false, true, 5, 35)]
    [InlineData(400, 2, false, false, 7, 89)]
    [InlineData(60, 3, false, true, 1, 90)]
    [InlineData(60, 4, false, false, 5, 999)]
    [InlineData(3, 1, true, true, 1, 0)]
    [InlineData(3, 1, true, false, 3, 12)]
    public void The_opponent_is_drawn_around_the_players_rank_with_wins_of_the_tier(int win, int level, bool train, bool lowest, int rank, int wins)
    {
        GameRandom.Source = (min, max) => lowest ? min : max - 1;
        using var w = Player(win, level, train);
        var run = new Run(w);
        w.RunFor(5);

        var black = run.Opponent;
        Assert.Equal((rank, wins), (black.user.rank, black.user.win));
    }

    [Theory]
    [InlineData(true, 2.7f)]
    [InlineData(false, 3.7f)]
    public void The_countdown_stops_at_the_drawn_value_and_the_panel_closes_half_a_second_later(bool stopAtThree, float closesAfter)
    {
        GameRandom.Source = (min, max) => stopAtThree ? max - 1 : min;
        using var w = Player(20);
        var run = new Run(w);
        w.RunFor(closesAfter - 0.1f);
        Assert.Empty(run.Answers);
        Assert.False(run.Panel.IsDestroyed);
        w.RunFor(0.3f);

        Assert.Equal(ORBE_AGENT.DESTROY, Assert.Single(run.Answers).Item1);
        Assert.True(run.Panel.IsDestroyed);
        var red = w.World.Find("redmove")!;
        Assert.Equal("head3", red.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal("head" + run.Opponent.user.headimgurl, w.World.Find("blackmove")!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Null(w.World.Find("blackmove")!.Transform.Parent);
        Assert.Equal(1.3f, red.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, -500, -1000)]
    [InlineData(true, 0, 0)]
    public void The_stake_goes_into_the_pending_record(bool train, int afterOne, int afterTwo)
    {
        using var w = Player(20, train: train);
        new Run(w);
        Assert.Equal(afterOne, w.User.GetDou("dou1", false));
        new Run(w);
        Assert.Equal(afterTwo, w.User.GetDou("dou1", false));
    }

    [Fact]
    public void Nothing_cancels_a_run()
    {
        using var w = Player(20);
        var run = new Run(w);
        w.RunFor(1);
        w.Back();
        run.Panel.GetComponent<PanelReady>()!.onButtonClose();
        w.World.Frame();
        Assert.Empty(run.Answers);
        Assert.False(run.Panel.IsDestroyed);
        w.RunFor(4);
        Assert.Single(run.Answers);
    }

    [Fact]
    public void The_own_card_shows_the_player()
    {
        using var w = Player(30);
        var run = new Run(w);
        w.RunFor(0.5f);
        Assert.Equal("我", SelectionWorld.Text(run.Panel, "content/red/name"));
        Assert.Equal("rank2", SelectionWorld.Sprite(run.Panel, "content/red/title"));
        Assert.Equal(("dw1", "12"), (SelectionWorld.Sprite(run.Panel, "content/red/dw"), SelectionWorld.Text(run.Panel, "content/red/dw/num")));
        Assert.Equal(5.4f, run.Panel.FindChild("content/red")!.Transform.LocalPosition.X, 3);
        Assert.Equal(-5.4f, run.Panel.FindChild("content/black")!.Transform.LocalPosition.X, 3);
    }
}
