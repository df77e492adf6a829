using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Selection;

[Collection(HostBridgeStatics.Name)]
public class EndgameTrainingResultTests
{
    static (GameObject panel, List<ORBE_AGENT> answers) Open(SelectionWorld w, string template)
    {
        var panel = GameObject.Instantiate(template);
        var answers = new List<ORBE_AGENT>();
        panel.GetComponent<PanelBase>()!.SetAgent(answers.Add);
        w.RunFor(1);
        return (panel, answers);
    }

    [Theory]
    [InlineData(37, 37, true)]
    [InlineData(12, 37, false)]
    [InlineData(100, 100, false)]
    [InlineData(38, 37, false)]
    public void The_endgame_reward_is_due_only_for_the_furthest_open_level_below_the_last(int number, int canju, bool due) =>
        Assert.Equal(due, PanelCanjuResult.IsDue(number, canju));

    [Fact]
    public async Task Clearing_the_furthest_endgame_opens_the_next_one_once()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        var (canju, dou) = (w.Record.canju, w.Record.dou1);
        Exchange.CanJuNum = canju;
        var (panel, answers) = Open(w, MatchDialogs.CanjuResult);
        w.RunUntil(() => w.Record.canju == canju + 1, "the clear's report");
        Assert.True(w.Record.dou1 > dou);
        w.Tap(MatchDialogs.CanjuResult + "/content/buttonBack");
        Assert.Equal([ORBE_AGENT.DESTROY], answers);
        Assert.True(panel.IsDestroyed);
    }

    [Theory]
    [InlineData("buttonOff", null, 200)]
    [InlineData("buttonOff_video", "reward", 600)]
    public async Task The_training_claim_pays_200_or_600_after_a_video(string button, string? video, int amount)
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        w.VideoReady(true);
        var dou = w.Record.dou1;
        var (panel, answers) = Open(w, MatchDialogs.TrainResult);
        // The server holds its answer, so the claim is surely still on its way below.
        s.Switches.Hold = true;
        w.Tap(MatchDialogs.TrainResult + "/content/" + button);
        if (video is not null) w.FinishVideo(video);
        var train = panel.GetComponent<PanelTrainResult>()!;
        Assert.True(train.isOffLine);
        // A second press while the claim is on its way does nothing.
        train.onButtonOff(panel.FindChild("content/buttonOff")!);
        s.Switches.Hold = false;
        w.RunUntil(() => !train.isOffLine, "the claim's answer");
        w.RunFor(0.2f);

        Assert.True(panel.FindChild("pop")!.ActiveSelf);
        Assert.False(panel.FindChild("content")!.ActiveSelf);
        Assert.Equal(amount.ToString(), SelectionWorld.Text(panel, "pop/content/num"));
        Assert.Equal(dou + amount, w.Record.dou1);
        w.Back();
        Assert.Equal([ORBE_AGENT.DESTROY], answers);
    }

    [Fact]
    public void An_abandoned_video_toasts_and_the_back_key_waits_for_the_claim()
    {
        using var w = new SelectionWorld();
        w.VideoReady(true);
        var (panel, answers) = Open(w, MatchDialogs.TrainResult);
        w.Tap(MatchDialogs.TrainResult + "/content/buttonOff_video");
        w.FinishVideo("close");
        Assert.True(w.Shell.App.ToastList.ContainsKey(AdController.VideoAbandonedText));
        w.Back();
        Assert.Empty(answers);
        Assert.True(panel.FindChild("content")!.ActiveSelf);
    }

    /// <summary>
    /// The server refused the claim, or paid it and its reply was lost on the way: either way the
    /// second press is the same claim, and the reward is paid once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failed_claim_shows_no_pop_lets_the_player_claim_again_paid_once_and_leave(bool replyLost)
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = s.W;
        var dou = w.Record.dou1;
        var (panel, answers) = Open(w, MatchDialogs.TrainResult);
        var train = panel.GetComponent<PanelTrainResult>()!;
        if (replyLost) s.Switches.LoseReplies = true;
        else s.Switches.Fail = true;
        w.Tap(MatchDialogs.TrainResult + "/content/buttonOff");
        w.RunUntil(() => !train.isOffLine, "the failed claim");
        w.RunFor(0.2f);
        Assert.False(panel.FindChild("pop")!.ActiveSelf);

        s.Switches.Reset();
        w.Tap(MatchDialogs.TrainResult + "/content/buttonOff");
        w.RunUntil(() => !train.isOffLine, "the claim");
        w.RunFor(0.2f);
        Assert.True(panel.FindChild("pop")!.ActiveSelf);
        Assert.Equal("200", SelectionWorld.Text(panel, "pop/content/num"));
        Assert.Equal(dou + 200, w.Record.dou1);

        w.Tap(MatchDialogs.TrainResult + "/pop/content/buttonClose");
        Assert.Equal([ORBE_AGENT.DESTROY], answers);
    }

    [Fact]
    public void With_the_server_out_of_reach_the_back_key_leaves_the_training_reward()
    {
        using var w = new SelectionWorld();
        var (panel, answers) = Open(w, MatchDialogs.TrainResult);
        var train = panel.GetComponent<PanelTrainResult>()!;
        w.Tap(MatchDialogs.TrainResult + "/content/buttonOff");
        w.RunUntil(() => !train.isOffLine, "the failed claim");
        w.Back();
        Assert.Equal([ORBE_AGENT.DESTROY], answers);
    }
}
