using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

[Collection(HostBridgeStatics.Name)]
public class RewardedVideoTests
{
    const string AllOn = """{"video":"1|1|1|1|1|1|1","fullvideo":"1|30","inter":"1","splash":"1","alert":"0","pay":"0"}""";

    static ShellWorld ReadyWorld(bool debug = false)
    {
        var w = new ShellWorld(RuntimePlatform.Android, debug);
        w.Host.Returns("IsVideoReady", true).Returns("IsFullVideoReady", true);
        w.Ads.LoadJson(AllOn);
        return w;
    }

    [Theory]
    [InlineData("reward", "SHOW")]
    [InlineData("close", "ABANDON")]
    [InlineData("fail", "FAILED")]
    public void A_shown_video_answers_its_state_once(string hostState, string answer)
    {
        using var w = ReadyWorld();
        var heard = new List<string>();
        w.Ads.ShowVideo(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(1, w.Host.CountOf("ShowVideo"));

        w.Host.Send("onChangeVideoState", "show");
        Assert.Empty(heard);
        w.Host.Send("onChangeVideoState", hostState);
        w.Host.Send("onChangeVideoState", hostState);

        Assert.Equal([answer], heard);
    }

    [Fact]
    public void Without_a_ready_video_FAILED_comes_at_once_and_the_host_is_not_asked_to_show()
    {
        using var w = ReadyWorld();
        w.Host.Returns("IsVideoReady", false);
        var heard = new List<string>();
        w.Ads.ShowVideo(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(["FAILED"], heard);
        Assert.Equal(0, w.Host.CountOf("ShowVideo"));
    }

    [Fact]
    public void In_debug_a_video_answers_SHOW_at_once()
    {
        using var w = ReadyWorld(debug: true);
        var heard = new List<string>();
        w.Ads.ShowVideo(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(["SHOW"], heard);
        Assert.Empty(w.Host.Calls);
    }

    [Theory]
    [InlineData("SHOW", true, true, null)]
    [InlineData("FAILED", true, false, AdController.NoVideoText)]
    [InlineData("ABANDON", true, false, AdController.VideoAbandonedText)]
    [InlineData("LOADING", false, false, null)]
    [InlineData("NONE", false, false, null)]
    [InlineData("CLOSE", false, false, null)]
    [InlineData("reward", false, false, null)]
    public void Every_screen_handles_a_video_answer_the_same_way(string state, bool handled, bool rewarded, string? toast)
    {
        using var w = ReadyWorld();
        w.RegisterToastTemplate();
        var granted = false;

        Assert.Equal(handled, AdController.HandleVideoReply(state, () => granted = true));

        Assert.Equal(rewarded, granted);
        Assert.Equal(handled ? ["mute:False"] : [], w.Sound.Calls);
        Assert.Equal(toast is null ? [] : [toast], w.App.ToastList.Keys);
    }

    [Fact]
    public void After_ClearADS_no_video_is_ready_without_asking_the_host_and_RecoverADS_restores_the_data()
    {
        using var w = ReadyWorld();
        w.Ads.ClearADS();
        w.Host.ClearCalls();
        Assert.False(w.Ads.IsVideoReady());
        Assert.False(w.Ads.IsFullVideoReady());
        Assert.Empty(w.Host.Calls);

        w.Ads.RecoverADS();
        Assert.True(w.Ads.IsVideoReady());
        Assert.Equal(["RecoverADS", "IsVideoReady"], w.Host.Methods);
    }

    [Fact]
    public void The_auto_video_comes_due_after_three_counted_results_once_per_installation()
    {
        using var w = ReadyWorld();
        w.Ads.SetVideoAutoCount(1);
        w.Ads.SetVideoAutoCount(1);
        Assert.False(w.Ads.GetVideoAuto());
        w.Ads.SetVideoAutoCount(1);
        Assert.True(w.Ads.GetVideoAuto());
        Assert.False(w.Ads.GetVideoAuto());
        Assert.Equal(100, w.World.Store.GetInt(AdController.AD_RE_AUTO));
        w.Ads.SetVideoAutoCount(5);
        Assert.Equal(100, w.World.Store.GetInt(AdController.AD_RE_AUTO));
    }

    [Fact]
    public void A_count_of_0_switches_the_auto_video_off_for_good()
    {
        using var w = ReadyWorld();
        w.Ads.SetVideoAutoCount(4);
        w.Ads.SetVideoAutoCount(0);
        w.Ads.SetVideoAutoCount(4);
        Assert.False(w.Ads.GetVideoAuto());
        Assert.Equal(100, w.World.Store.GetInt(AdController.AD_RE_AUTO));
    }

    [Fact]
    public void The_auto_video_waits_while_no_video_is_ready()
    {
        using var w = ReadyWorld();
        w.Ads.SetVideoAutoCount(3);
        w.Host.Returns("IsVideoReady", false);
        Assert.False(w.Ads.GetVideoAuto());
        Assert.Equal(3, w.World.Store.GetInt(AdController.AD_RE_AUTO));
        w.Host.Returns("IsVideoReady", true);
        Assert.True(w.Ads.GetVideoAuto());
    }

    [Fact]
    public void A_full_screen_video_answers_like_a_rewarded_one()
    {
        using var w = ReadyWorld();
        var heard = new List<string>();
        w.Ads.ShowFullVideo(w.AppState, ShellWorld.Into(heard));
        w.Host.Send("onChangeFullVideoState", "reward");
        w.Host.Returns("IsFullVideoReady", false);
        w.Ads.ShowFullVideo(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(["SHOW", "FAILED"], heard);
    }
}

[Collection(HostBridgeStatics.Name)]
public class AdKindsTests
{
    [Theory]
    [InlineData("""{"video":"1|0|1|0|1|0","fullvideo":"1|40","inter":"1","splash":"0"}""", true, true, false, true, 40, false)]
    [InlineData("""{"video":"0|1|0|1|0|1|1","fullvideo":"0|40","inter":"1","splash":"1"}""", false, false, true, false, 0, true)]
    [InlineData("""{"video":"1","inter":"1"}""", true, false, false, false, 0, false)]
    [InlineData("{}", false, false, false, false, 0, false)]
    public void The_ad_data_sets_the_switches(string json, bool video, bool hint, bool menu, bool full, int seconds, bool splash)
    {
        using var w = new ShellWorld();
        w.Ads.LoadJson(json);
        var a = w.Ads;
        Assert.Equal((video, video, hint, menu, full, full, seconds, splash),
            (a.IsShowVideo, a.ShowVideoSave, a.IsShowHint, a.IsVideoMenu, a.IsShowFullVideo, a.ShowFullVideoSave, a.RepeatFullVideoCountMax, a.IsShowSplash));
    }

    [Fact]
    public void The_retry_data_leaves_the_splash_alone()
    {
        using var w = new ShellWorld();
        w.Ads.RetryJson("""{"video":"1|1|1|1|1|1","fullvideo":"0|0","inter":"1","splash":"1"}""");
        Assert.True(w.Ads.IsShowVideo);
        Assert.False(w.Ads.IsShowSplash);
    }

    [Fact]
    public void In_the_ad_build_a_repeating_full_screen_video_shows_once_its_interval_has_passed()
    {
        using var w = new ShellWorld();
        w.Host.Returns("IsFullVideoReady", true);
        Exchange.Version = VERSION.V550_AD;
        try
        {
            w.Ads.LoadJson("""{"video":"1|1|1|1|1|1","fullvideo":"1|30","inter":"1"}""");
            for (var i = 0; i < 29; i++) w.World.Step(1f);
            Assert.Equal(0, w.Host.CountOf("ShowFullVideo"));
            w.World.Step(1f);
            Assert.Equal(1, w.Host.CountOf("ShowFullVideo"));
            Assert.Equal(0, w.Ads.RepeatFullVideoCount);
        }
        finally { Exchange.Version = VERSION.V550_ORIGIN; }
    }

    [Fact]
    public void A_full_screen_flag_other_than_1_starts_no_timer()
    {
        using var w = new ShellWorld();
        Exchange.Version = VERSION.V550_AD;
        try
        {
            w.Ads.LoadJson("""{"fullvideo":"2|10","inter":"1"}""");
            Assert.False(w.Ads.IsShowFullVideo);
            Assert.False(w.Ads.IsInvoking("RepeatFullVideo"));
        }
        finally { Exchange.Version = VERSION.V550_ORIGIN; }
    }

    [Fact]
    public void A_splash_answers_0_when_it_closes_or_fails_and_not_when_it_shows()
    {
        using var w = new ShellWorld();
        w.Ads.LoadJson("""{"splash":"1","inter":"1"}""");
        var heard = new List<string>();
        w.Ads.ShowSplash(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(1, w.Host.CountOf("ShowSplash"));
        w.Host.Send("onChangeSplashState", "show");
        Assert.Empty(heard);
        w.Host.Send("onChangeSplashState", "close");
        Assert.Equal(["0"], heard);
    }

    [Fact]
    public void With_the_splash_off_the_answer_comes_at_once()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        w.Ads.ShowSplash(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(["0"], heard);
        Assert.Equal(0, w.Host.CountOf("ShowSplash"));
    }

    [Fact]
    public void A_top_banner_makes_no_call_and_registers_nothing()
    {
        using var w = new ShellWorld();
        w.Ads.ShowBanner(w.AppState, _ => { }, ADALIGN.TOP);
        Assert.Equal(0, w.Host.CountOf("ShowBanner"));
        Assert.Empty(AdController.list);

        var heard = new List<string>();
        w.Ads.ShowBanner(w.AppState, ShellWorld.Into(heard), ADALIGN.BOTTOM);
        w.Host.Send("onChangeBannerState", "1");
        w.Host.Send("onChangeBannerState", "0");
        Assert.Equal(["BOTTOM"], w.Host.CallsOf("ShowBanner").Single().Args);
        Assert.Equal(["SHOW", "CLOSE"], heard);
    }

    [Fact]
    public void Native_and_interstitial_answers_stay_registered()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        w.Ads.ShowNative(w.AppState, ShellWorld.Into(heard, "native:"));
        w.Ads.ShowInter(w.AppState, ShellWorld.Into(heard, "inter:"));
        w.Host.Send("onChangeNativeState", "show");
        w.Host.Send("onChangeNativeState", "close");
        w.Host.Send("onChangeInterState", "reward");
        w.Host.Send("onChangeInterState", "close");
        Assert.Equal(["native:SHOW", "native:CLOSE", "inter:SHOW", "inter:ABANDON"], heard);
    }

    [Fact]
    public void Each_set_up_call_reaches_the_host_once_per_run()
    {
        using var w = new ShellWorld();
        w.Ads.LoadJson("""{"video":"1|1|1|1|1|1","fullvideo":"1|5","inter":"1"}""");
        for (var i = 0; i < 2; i++)
        {
            w.Ads.InitNative();
            w.Ads.InitInter();
            w.Ads.InitVideo();
            w.Ads.InitFullVideo();
        }
        Assert.Equal(["InitNative", "InitInter", "InitVideo", "InitFullVideo"], w.Host.Methods.Where(m => m.StartsWith("Init") && m != "Init"));
    }

    [Fact]
    public void The_native_mute_is_kept_and_told_to_the_host()
    {
        using var w = new ShellWorld();
        w.Ads.MuteNative(true);
        Assert.True(w.Ads.IsMuteNative());
        Assert.Equal([true], w.Host.CallsOf("MuteNative").Single().Args);
    }

    [Fact]
    public void Removed_ads_take_the_bottom_banner_and_the_native_ad_away_until_the_server_lifts_it()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        w.Ads.MuteNative(true);
        Assert.Equal(["MuteNative", "CloseNative", "DestroyBanner"], w.Host.Methods.Where(m => m != "Init"));

        w.Ads.ShowBanner(w.AppState, ShellWorld.Into(heard, "banner:"), ADALIGN.BOTTOM);
        w.Ads.ShowNative(w.AppState, ShellWorld.Into(heard, "native:"));
        Assert.Equal(0, w.Host.CountOf("ShowBanner") + w.Host.CountOf("ShowNative"));
        Assert.Equal(["banner:FAILED", "native:FAILED"], heard);

        w.Ads.MuteNative(false);
        w.Ads.ShowBanner(null, null, ADALIGN.BOTTOM);
        w.Ads.ShowNative(null, null);
        Assert.Equal(1, w.Host.CountOf("ShowBanner"));
        Assert.Equal(1, w.Host.CountOf("ShowNative"));
    }

    [Theory]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    [InlineData(600, 1)]
    [InlineData(-5, 0)]
    public void A_re_splash_shows_after_at_least_60_s_away(int secondsAway, int shown)
    {
        using var w = new ShellWorld();
        var clock = new DateTime(2026, 3, 1, 12, 0, 0);
        AdController.Now = () => clock;
        try
        {
            w.Ads.InitReSplash();
            w.World.Step(6.9f);
            Assert.False(w.Ads.isInitReSplash);
            w.World.Step(0.2f);
            Assert.Equal(1, w.Host.CountOf("InitReSplash"));

            w.Ads.EnterReSplash();
            clock = clock.AddSeconds(secondsAway);
            w.Ads.ShowReSplash();
            w.Ads.ShowReSplash();

            Assert.Equal(shown, w.Host.CountOf("ShowReSplash"));
            Assert.Null(w.Ads.enterTime);
        }
        finally { AdController.Now = () => DateTime.Now; }
    }

    [Fact]
    public void Before_the_re_splash_is_set_up_a_pause_is_not_noted()
    {
        using var w = new ShellWorld();
        w.Ads.EnterReSplash();
        Assert.Null(w.Ads.enterTime);
    }
}
