using Xiangqi.Game.Lobby;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Account;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class RewardPanelTests
{
    [Fact]
    public async Task Free_beans_after_a_video_show_2000_hide_the_content_and_close_from_the_pop_up()
    {
        await using var w = await LobbyWorld.StartAsync();
        var beans = w.Player.dou1;
        var (root, _, answers) = w.Open<PanelFree>(LobbyTemplates.Free);
        w.Tap("PanelFree/content/buttonFree_video");
        w.Video("reward");
        w.RunUntil(() => LobbyWorld.Shown(root, "pop"), "the reward");
        Assert.Equal("2000", LobbyWorld.Text(root, "pop/content/num"));
        Assert.False(LobbyWorld.Shown(root, "content"));
        Assert.Equal(beans + 2000, w.Player.dou1);
        w.Tap("PanelFree/pop/content/buttonSure");
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
    }

    [Theory]
    [InlineData("close", "请完整观看视频广告")]
    [InlineData("fail", "暂无视频广告，请稍后再试")]
    public async Task Free_beans_without_a_watched_video_toast_and_grant_nothing(string hostState, string toast)
    {
        await using var w = await LobbyWorld.StartAsync();
        var beans = w.Player.dou1;
        var (root, _, _) = w.Open<PanelFree>(LobbyTemplates.Free);
        w.Tap("PanelFree/content/buttonFree_video");
        w.Video(hostState);
        Assert.Contains(toast, w.Toasts);
        w.Settle();
        Assert.False(LobbyWorld.Shown(root, "pop"));
        Assert.Equal(beans, w.Player.dou1);
    }

    [Fact]
    public async Task Free_beans_with_the_server_failing_show_nothing_and_the_panel_closes()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, answers) = w.Open<PanelFree>(LobbyTemplates.Free);
        w.Switches.Fail = true;
        w.Tap("PanelFree/content/buttonFree_video");
        w.Video("reward");
        w.RunUntil(() => !panel.isFree, "the failed claim");
        Assert.False(LobbyWorld.Shown(root, "pop"));
        w.Back();
        Assert.Single(answers);
    }

    [Theory]
    // Away long enough for the 120 beans asked: three times as many after a video.
    [InlineData(true, 960, "360")]
    [InlineData(false, 960, "120")]
    // Away for only 50 beans' worth: the server pays 50 (150 after a video), and that is what is shown.
    [InlineData(true, 400, "150")]
    [InlineData(false, 400, "50")]
    // Nothing earned by the server's clock: nothing is shown as won.
    [InlineData(true, 0, null)]
    public async Task Offline_beans_show_what_the_server_paid(bool video, int secondsAway, string? shown)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var w = await LobbyWorld.StartAsync(serverClock: clock);
        var beans = w.Player.dou1;
        clock.Advance(TimeSpan.FromSeconds(secondsAway));
        App.offlineSum = 120;
        var (root, panel, answers) = w.Open<PanelOffline>(LobbyTemplates.Offline);
        Assert.Equal("当前可领取120金豆", LobbyWorld.Text(root, "content/info"));
        if (!video) w.Tap("PanelOffline/content/buttonBox");
        w.Tap("PanelOffline/content/" + (video ? "buttonOff_video" : "buttonOff"));
        if (video) w.Video("reward");
        w.RunUntil(() => !panel.isOffLine, "the claim");
        Assert.Equal(shown is not null, LobbyWorld.Shown(root, "pop"));
        if (shown is null)
        {
            Assert.Contains(PanelOffline.NothingText, w.Toasts);
            Assert.Equal(beans, w.Player.dou1);
            // Behind the toast the panel tells what can be claimed now, not what was asked.
            Assert.Equal("当前可领取0金豆", LobbyWorld.Text(root, "content/info"));
            return;
        }
        Assert.Equal(shown, LobbyWorld.Text(root, "pop/content/num"));
        Assert.Equal(beans + int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), w.Player.dou1);
        w.Back();
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
    }

    [Fact]
    public async Task Nothing_earned_offline_toasts_and_sends_nothing()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (_, panel, _) = w.Open<PanelOffline>(LobbyTemplates.Offline);
        App.offlineSum = 0;
        w.Tap("PanelOffline/content/buttonOff_video");
        Assert.Contains(PanelOffline.NothingText, w.Toasts);
        Assert.Equal(0, w.Host.CountOf("ShowVideo"));
        Assert.False(panel.isOffLine);
    }

    [Theory]
    [InlineData(999999, false)]
    [InlineData(1000000, true)]
    public async Task The_paid_ad_removal_needs_a_million_beans(int beans, bool sent)
    {
        await using var w = await LobbyWorld.StartAsync();
        var (_, _, answers) = w.Open<PanelRemoveAD>(LobbyTemplates.RemoveAD);
        w.Player.dou1 = beans;
        w.Tap("PanelRemoveAD/content/2");
        if (sent)
        {
            // The server decides on its own record; the panel was allowed to ask.
            Assert.True(Sent(w));
            Assert.DoesNotContain(PanelSpin.TooFewBeansText, w.Toasts);
        }
        else
        {
            Assert.Contains(PanelSpin.TooFewBeansText, w.Toasts);
            w.Back();
            Assert.Equal([(ORBE_AGENT.DESTROY, (object?)"cancel")], answers);
        }
    }

    static bool Sent(LobbyWorld w) => w.World.Find("PanelRemoveAD")?.GetComponent<PanelRemoveAD>() is { isLoading: true } || w.World.Find("PanelRemoveAD") is null;

    [Fact]
    public async Task Ad_removal_after_a_video_toasts_and_closes_with_no_payload()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (_, _, answers) = w.Open<PanelRemoveAD>(LobbyTemplates.RemoveAD);
        w.Tap("PanelRemoveAD/content/1");
        w.Video("reward");
        w.RunUntil(() => answers.Count > 0, "the removal");
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
        Assert.Contains("24小时内不再显示下方广告", w.Toasts);
    }

    [Fact]
    public async Task Offline_beans_with_the_server_failing_show_nothing_and_the_panel_closes()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, answers) = w.Open<PanelOffline>(LobbyTemplates.Offline);
        App.offlineSum = 120;
        w.Switches.Fail = true;
        w.Tap("PanelOffline/content/buttonBox");
        w.Tap("PanelOffline/content/buttonOff");
        w.RunUntil(() => !panel.isOffLine, "the failed claim");
        Assert.False(LobbyWorld.Shown(root, "pop"));
        Assert.True(LobbyWorld.Shown(root, "content"));
        w.Tap("PanelOffline/content/buttonClose");
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
    }
}
