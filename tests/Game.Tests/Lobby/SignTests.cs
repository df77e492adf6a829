using Xiangqi.Engine;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class SignTests
{
    static (GameObject root, PanelSign panel, List<(ORBE_AGENT, object?)> answers) OpenLoaded(LobbyWorld w)
    {
        var opened = w.Open<PanelSign>(LobbyTemplates.Sign);
        w.RunUntil(() => LobbyWorld.Shown(opened.root, "content/all"), "the calendar");
        return opened;
    }

    static UserInfoSign Today(LobbyWorld w) => new(w.Player.dou1, w.User.entity.sign.Single(s => s.isToday == "1"));

    sealed record UserInfoSign(int Beans, Xiangqi.Game.Account.UserInfo.Entity.Sign Day);

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public async Task Signing_today_claims_once_shows_the_amount_and_refreshes_the_record(bool afterVideo, int factor)
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, answers) = OpenLoaded(w);
        var before = Today(w);
        Assert.Equal("0", before.Day.isSign);
        Assert.True(panel.effectDay!.ActiveSelf);
        if (!afterVideo) w.Tap("PanelSign/content/all/buttonBox");
        w.Tap("PanelSign/content/all/" + (afterVideo ? "buttonSign_video" : "buttonSign"));
        if (afterVideo)
        {
            Assert.Equal(1, w.Host.CountOf("ShowVideo"));
            w.Video("reward");
        }
        w.RunUntil(() => LobbyWorld.Shown(root, "pop"), "the reward");
        Assert.Equal((before.Day.num * factor).ToString(System.Globalization.CultureInfo.InvariantCulture), LobbyWorld.Text(root, "pop/content/num"));
        Assert.Equal("1", Today(w).Day.isSign);
        Assert.True(w.Player.dou1 > before.Beans);
        Assert.True(LobbyWorld.Shown(root, $"content/all/day{before.Day.days}/ed"));

        // A second press finds nothing to sign and sends nothing.
        w.Back();
        w.Tap("PanelSign/content/all/" + (afterVideo ? "buttonSign_video" : "buttonSign"));
        Assert.Contains(PanelSign.AlreadySignedText, w.Toasts);
        Assert.Equal(afterVideo ? 1 : 0, w.Host.CountOf("ShowVideo"));

        w.Tap("PanelSign/content/buttonClose");
        var expected = PanelSign.HasSomethingToClaim(w.User.entity.sign) ? "0" : "1";
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)expected)], answers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_sign_in_whose_reply_was_lost_is_sent_again_and_shows_the_beans_paid_once(bool reopened)
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, _) = OpenLoaded(w);
        var before = Today(w);
        w.Tap("PanelSign/content/all/buttonBox");
        w.Switches.LoseReplies = true;
        w.Tap("PanelSign/content/all/buttonSign");
        w.RunUntil(() => !panel.isSigning, "the lost reply");
        Assert.False(LobbyWorld.Shown(root, "pop"));
        w.Switches.LoseReplies = false;
        if (reopened)
        {
            // The claim is the account's, not the panel's: a sign-in opened again sends it again.
            w.Tap("PanelSign/content/buttonClose");
            (root, _, _) = OpenLoaded(w);
            w.Tap("PanelSign/content/all/buttonBox");
        }

        // The server signed the day already; the same claim sent again gets the first answer.
        w.Tap("PanelSign/content/all/buttonSign");
        w.RunUntil(() => LobbyWorld.Shown(root, "pop"), "the reward");
        Assert.Equal(before.Day.num.ToString(System.Globalization.CultureInfo.InvariantCulture), LobbyWorld.Text(root, "pop/content/num"));
        Assert.Equal(before.Beans + before.Day.num, w.Player.dou1);
    }

    [Theory]
    [InlineData("close", "请完整观看视频广告")]
    [InlineData("fail", "暂无视频广告，请稍后再试")]
    public async Task A_video_left_early_or_failing_toasts_and_signs_nothing(string hostState, string toast)
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, _, _) = OpenLoaded(w);
        w.Tap("PanelSign/content/all/buttonSign_video");
        w.Video(hostState);
        Assert.Contains(toast, w.Toasts);
        w.Settle();
        Assert.False(LobbyWorld.Shown(root, "pop"));
        Assert.Equal("0", Today(w).Day.isSign);
    }

    [Fact]
    public async Task The_video_sign_starts_by_itself_after_five_seconds_even_when_unticked()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (_, panel, _) = OpenLoaded(w);
        bool VideoMark() => panel.buttonSign_video!.FindChild("icon")!.ActiveSelf;
        Assert.True(VideoMark());
        w.Tap("PanelSign/content/all/buttonBox");
        Assert.False(panel.isBox);
        Assert.False(VideoMark());
        w.RunFor(4.5f);
        Assert.Equal(0, w.Host.CountOf("ShowVideo"));
        w.RunFor(1);
        Assert.Equal(1, w.Host.CountOf("ShowVideo"));
        Assert.True(panel.isBox);
        Assert.True(VideoMark());
    }

    [Fact]
    public async Task With_the_server_failing_the_calendar_keeps_loading_and_the_panel_still_closes()
    {
        await using var w = await LobbyWorld.StartAsync();
        w.Switches.Fail = true;
        var (root, _, answers) = w.Open<PanelSign>(LobbyTemplates.Sign);
        w.Settle();
        Assert.True(LobbyWorld.Shown(root, "content/loading"));
        Assert.False(LobbyWorld.Shown(root, "content/all"));
        w.Tap("PanelSign/content/buttonClose");
        Assert.Single(answers);
        Assert.True(root.IsDestroyed);
    }
}
