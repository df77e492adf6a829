using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Selection;

[Collection(HostBridgeStatics.Name)]
public class CompetitionResultTests
{
    /// <summary>A result panel opened as the match screen opens it, with its answers recorded.</summary>
    sealed class Result
    {
        public readonly GameObject Panel;
        public readonly List<ORBE_AGENT> Answers = [];
        readonly SelectionWorld w;

        public Result(SelectionWorld w, bool isWin, int stake = 500, int level = 1)
        {
            this.w = w;
            Exchange.Level = level;
            Panel = GameObject.Instantiate(MatchDialogs.Done);
            var args = new Dictionary<string, object> { ["isWin"] = isWin, ["num"] = stake, ["CanJuNum"] = 0 };
            if (isWin) args["Json"] = "";
            Panel.GetComponent<PanelDone>()!.SetArgument(args).SetAgent((a, _) => Answers.Add(a));
            w.World.Frame();
        }

        public PanelDone Done => Panel.GetComponent<PanelDone>()!;
        public bool PopShown => !Panel.IsDestroyed && Panel.FindChild("pop")!.ActiveSelf;
        public string PopNum => SelectionWorld.Text(Panel, "pop/content/num");
        public void Press(string path) => w.Tap(MatchDialogs.Done + "/" + path);
        public void WaitForReply() => w.RunUntil(() => !Done.isLoading, "the closing report's answer");
    }

    [Fact]
    public async Task A_win_without_a_video_is_reported_once_and_pays_the_stake()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(false);
        (int dou, int win) = (w.Record.dou1, w.Record.win);
        w.User.SaveDou(-1500, "dou1", false);

        var r = new Result(w, isWin: true, stake: 1500, level: 3);
        Assert.Equal(0, w.User.GetDou("dou1", false));
        Assert.Equal(("+1500", "+10"), (SelectionWorld.Text(r.Panel, "content/win/num"), SelectionWorld.Text(r.Panel, "content/win/num2")));
        w.RunUntil(() => w.Record.win == win + 1, "the opening report");
        w.RunFor(1);

        r.Press("content/win/buttonClose");
        r.WaitForReply();
        Assert.True(r.PopShown);
        Assert.Equal("1500", r.PopNum);
        Assert.Equal(dou + 1500, w.Record.dou1);

        // Nothing more is reported or paid, whatever is pressed before the panel closes.
        r.Done.onButtonDone(r.Panel.FindChild("content/win/buttonClose")!);
        w.RunFor(0.5f);
        w.Back();
        Assert.Equal([ORBE_AGENT.DESTROY], r.Answers);
        Assert.True(r.Panel.IsDestroyed);
        Assert.Equal((dou + 1500, win + 1), (w.Record.dou1, w.Record.win));
    }

    [Fact]
    public async Task A_win_with_a_video_asks_once_then_triples_the_reward()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(true);
        (int dou, int win) = (w.Record.dou1, w.Record.win);
        var r = new Result(w, isWin: true, stake: 1000, level: 2);
        w.RunUntil(() => w.Record.win == win + 1, "the opening report");
        w.RunFor(1);

        r.Press("content/win/buttonClose");
        Assert.True(r.Panel.FindChild("pop2")!.ActiveSelf);
        Assert.Equal("放弃领取3000金豆？", SelectionWorld.Text(r.Panel, "pop2/content/num"));
        r.Press("pop2/content/button_video");
        w.FinishVideo("reward");
        r.WaitForReply();

        Assert.Equal("3000", r.PopNum);
        Assert.Equal(dou + 3000, w.Record.dou1);
    }

    [Fact]
    public async Task A_loss_declined_at_the_question_closes_without_a_second_report()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(true);
        (int dou, int lose) = (w.Record.dou1, w.Record.lose);
        var r = new Result(w, isWin: false, stake: 500);
        Assert.Equal(("-500", "+0"), (SelectionWorld.Text(r.Panel, "content/defeat/num"), SelectionWorld.Text(r.Panel, "content/defeat/num2")));
        w.RunUntil(() => w.Record.lose == lose + 1, "the opening report");
        w.RunFor(1);

        r.Press("content/defeat/buttonClose");
        Assert.Equal("放弃免赔500金豆？", SelectionWorld.Text(r.Panel, "pop2/content/num"));
        r.Press("pop2/content/button_close");

        Assert.Equal([ORBE_AGENT.DESTROY], r.Answers);
        Assert.Equal(dou - 500, w.Record.dou1);
        // A closed panel without a pressed video counts towards the next automatic one.
        Assert.Equal(1, w.World.Store.GetInt(AdController.AD_RE_AUTO));
    }

    [Fact]
    public async Task A_refund_video_after_a_loss_gives_the_stake_back()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(true);
        var dou = w.Record.dou1;
        var r = new Result(w, isWin: false, stake: 500);
        w.RunUntil(() => w.Record.dou1 == dou - 500, "the opening report");
        w.RunFor(1);

        r.Press("content/defeat/buttonClose_video");
        w.FinishVideo("reward");
        r.WaitForReply();
        Assert.Equal("500", r.PopNum);
        Assert.Equal(dou, w.Record.dou1);
    }

    /// <summary>
    /// The refund pop shows what the server says it gave back: a loss that found the balance empty
    /// took nothing, so its pop says nothing comes back instead of offering the stake; only a reply
    /// that does not say (an older server) leaves the pop to the panel's own amount.
    /// </summary>
    [Theory]
    [InlineData(false, false, "恭喜获得", "500")]
    [InlineData(true, false, PanelDone.NothingRefundedTitle, PanelDone.NothingRefundedText)]
    [InlineData(true, true, "恭喜获得", "500")]
    public async Task A_refund_pop_shows_what_the_reply_says_was_given_back(bool emptyBalance, bool replyWithoutPaid, string title, string shown)
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(true);
        if (emptyBalance)
        {
            var charged = new List<bool>();
            foreach (var id in new[] { "drain-1", "drain-2" })
            {
                w.User.PostAction(new GameObject(w.World, id), charged.Add, "match_lose", "0", "4", true, "", id);
                w.RunUntil(() => charged.Count == (id == "drain-1" ? 1 : 2), "a loss of 3000");
            }
            Assert.Equal(0, w.Record.dou1);
        }
        var losses = w.Record.lose;
        s.Switches.OmitPaid = replyWithoutPaid;
        var r = new Result(w, isWin: false, stake: 500);
        w.RunUntil(() => w.Record.lose == losses + 1, "the opening report");
        w.RunFor(1);
        var dou = w.Record.dou1;

        r.Press("content/defeat/buttonClose_video");
        w.FinishVideo("reward");
        r.WaitForReply();
        Assert.True(r.PopShown);
        Assert.Equal((title, shown), (SelectionWorld.Text(r.Panel, "pop/content/title"), r.PopNum));
        Assert.Equal(shown == "500", r.Panel.FindChild("pop/content/dou")!.ActiveSelf);
        Assert.Equal(emptyBalance ? 0 : dou + 500, w.Record.dou1);
    }

    [Theory]
    [InlineData(true, "", 8.2f)]
    [InlineData(false, "", 8.2f)]
    [InlineData(true, "app_gorvik", 5.2f)]
    public void Left_alone_the_panel_starts_the_video_by_itself(bool isWin, string edition, float after)
    {
        using var w = new SelectionWorld();
        w.VideoReady(true);
        App.FROM = edition;
        var r = new Result(w, isWin);
        w.RunFor(after - 0.15f);
        Assert.Equal(0, w.Shell.Host.CountOf("ShowVideo"));
        // The edition "app_gorvik" plays animation clips instead of the digit sprites.
        if (edition == "") Assert.Equal("_1", SelectionWorld.Sprite(r.Panel, "content/timeleft"));
        w.RunFor(0.3f);
        Assert.Equal(1, w.Shell.Host.CountOf("ShowVideo"));
        Assert.False(r.Panel.FindChild("content/timeleft")!.ActiveSelf);
        Assert.True(r.Done.isPressVideo);
    }

    [Fact]
    public void After_three_results_closed_without_a_video_the_close_button_starts_one_once()
    {
        using var w = new SelectionWorld();
        w.VideoReady(true);
        w.World.Store.SetInt(AdController.AD_RE_AUTO, 3);
        var r = new Result(w, isWin: false);
        w.RunFor(1);
        r.Press("content/defeat/buttonClose");
        Assert.Equal(1, w.Shell.Host.CountOf("ShowVideo"));
        w.FinishVideo("close");
        Assert.False(w.Shell.Ads.GetVideoAuto());
    }

    [Fact]
    public async Task A_failed_closing_report_lets_the_player_try_again_or_leave_and_pays_once()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(false);
        (int dou, int win) = (w.Record.dou1, w.Record.win);
        var r = new Result(w, isWin: true, stake: 500);
        w.RunUntil(() => w.Record.win == win + 1, "the opening report");
        w.RunFor(1);
        w.Back();
        Assert.False(r.Panel.IsDestroyed);

        s.Switches.Fail = true;
        r.Press("content/win/buttonClose");
        r.WaitForReply();
        Assert.False(r.PopShown);
        Assert.True(w.Shell.App.ToastList.ContainsKey(PanelDone.NetworkText));

        s.Switches.Fail = false;
        r.Press("content/win/buttonClose");
        r.WaitForReply();
        Assert.True(r.PopShown);
        Assert.Equal(dou + 500, w.Record.dou1);
    }

    /// <summary>
    /// The opening report of a second win is lost: its closing report must still be paid what the pop
    /// shows (or fail), never be answered "ok" for nothing, and the win is counted once.
    /// </summary>
    [Fact]
    public async Task A_refund_after_a_loss_that_took_less_than_the_stake_pops_what_was_given_back()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(false);
        var first = new Result(w, isWin: false, stake: 3000, level: 4);
        w.RunUntil(() => w.Record.dou1 == 2000, "the first loss's charge");
        first.Press("content/defeat/buttonClose");
        w.RunUntil(() => first.Panel.IsDestroyed, "the first result's close");

        // The second loss of 3000 can take only the 2000 left, and its refund gives back those.
        w.VideoReady(true);
        var second = new Result(w, isWin: false, stake: 3000, level: 4);
        w.RunUntil(() => w.Record.dou1 == 0, "the second loss's charge");
        w.RunFor(1);
        second.Press("content/defeat/buttonClose_video");
        w.FinishVideo("reward");
        second.WaitForReply();
        Assert.Equal("2000", second.PopNum);
        Assert.Equal(2000, w.Record.dou1);
    }

    [Theory]
    [InlineData(false, 1500)]
    [InlineData(true, 4500)]
    public async Task A_win_whose_opening_report_was_lost_is_paid_what_its_pop_shows(bool video, int paid)
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(false);
        var wins = w.Record.win;
        var first = new Result(w, isWin: true, stake: 1500, level: 3);
        // The opening report's reply must be in before the closing one, or it would put back an older balance.
        w.RunUntil(() => w.Record.win == wins + 1, "the first opening report");
        first.Press("content/win/buttonClose");
        first.WaitForReply();
        first.Press("pop/content/buttonClose");
        (int dou, int win) = (w.Record.dou1, w.Record.win);

        s.Switches.Fail = true;
        var second = new Result(w, isWin: true, stake: 1500, level: 3);
        w.RunUntil(() => s.Switches.Failed == 1, "the lost opening report");
        w.RunFor(1);
        s.Switches.Fail = false;
        w.VideoReady(video);
        second.Press(video ? "content/win/buttonClose_video" : "content/win/buttonClose");
        if (video) w.FinishVideo("reward");
        second.WaitForReply();

        Assert.True(second.PopShown);
        Assert.Equal(InvariantNumber.Format(paid), second.PopNum);
        Assert.Equal((dou + paid, win + 1), (w.Record.dou1, w.Record.win));
    }

    [Fact]
    public void A_server_out_of_reach_never_traps_the_player()
    {
        using var w = new SelectionWorld();
        w.VideoReady(false);
        var r = new Result(w, isWin: true);
        w.RunFor(1);
        r.Press("content/win/buttonClose");
        r.WaitForReply();
        w.Back();
        Assert.Equal([ORBE_AGENT.DESTROY], r.Answers);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(5, 30)]
    [InlineData(9, 326)]
    [InlineData(559, 400 - 370f / 200)]
    public void The_ladder_bar_shows_the_way_through_the_grade(int win, float width) =>
        Assert.Equal(width, PanelDone.BarWidth(win), 2);

    [Fact]
    public void The_top_grade_hides_the_ladder_and_shows_its_title()
    {
        using var w = new SelectionWorld();
        w.Record.win = 860;
        var r = new Result(w, isWin: true);
        Assert.False(r.Panel.FindChild("content/tiao")!.ActiveSelf);
        Assert.Equal("特级大师", SelectionWorld.Text(r.Panel, "content/win/num2"));
        Assert.Equal("特", SelectionWorld.Text(r.Panel, "content/win/rank/num (1)"));
    }
}
