using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Desktop.Tests;

[Collection(StartupStatics.Name)]
public sealed class StartupChainTests
{
    /// <summary>The steps of the chain as they show in the host timeline, in the order they must come.</summary>
    static readonly string[] PhoneSteps = ["GetOAID", "registered", "InitUmeng", "GetAdData", "ShowSplash", "GetVeskerUID", "IsHotfix"];

    static void AssertInOrder(IReadOnlyList<string> timeline, IEnumerable<string> steps)
    {
        var at = 0;
        foreach (var step in steps)
        {
            var found = timeline.Skip(at).ToList().IndexOf(step);
            Assert.True(found >= 0, $"step {step} missing after position {at} in: {string.Join(", ", timeline)}");
            at += found + 1;
        }
    }

    [Fact]
    public async Task A_first_start_asks_consent_then_runs_each_step_in_order_to_the_home_scene()
    {
        await using var boot = await BootWorld.StartAsync();
        boot.Boot();
        foreach (var name in new[] { "NativeController", "AdController", "AppState", "GameController", "locker", "KeyMonitor" })
            Assert.NotNull(boot.World.Find(name));
        Assert.Equal("locker", boot.World.Find("locker")!.Tag);
        Assert.Equal("NativeController", boot.Host.Receiver);
        Assert.Equal(boot.Controller.GameObject, keyMonitor.getInstance().CurrentReceiver);

        boot.RunFor(0.4f);
        Assert.Null(boot.World.Find(DialogTemplates.Privacy));
        boot.RunFor(0.2f);
        Assert.NotNull(boot.World.Find(DialogTemplates.Privacy));
        Assert.DoesNotContain("GetOAID", boot.Timeline.Timeline);

        boot.Tap(DialogTemplates.Privacy + "/content/buttonSure");
        Assert.True(boot.App.GetPrivacy());
        boot.RunUntil(() => boot.AtHome, "the home scene");
        boot.RunFor(0.5f);

        AssertInOrder(boot.Timeline.Timeline, [.. PhoneSteps, "InitNative", "InitInter"]);
        Assert.Equal(1, boot.Host.CountOf("InitUmeng"));
        Assert.Equal("device-oaid-1", App.OAID);
        Assert.Equal(538 + 30, boot.BarWidth);
        // The persistent objects came through the scene change; the boot screen did not.
        foreach (var name in new[] { "NativeController", "AdController", "AppState", "GameController", "locker", "KeyMonitor", "Audio" })
            Assert.NotNull(boot.World.Find(name));
        Assert.Null(boot.World.Find("loadingFrame"));
        Assert.Contains(boot.User.entity.user.nickname, boot.World.Find("PanelHome/top/player/name")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public async Task Declining_consent_quits_before_any_step()
    {
        await using var boot = await BootWorld.StartAsync();
        boot.Boot();
        boot.Tap(DialogTemplates.Privacy + "/content/buttonQuit");
        Assert.True(boot.World.QuitRequested);
        Assert.False(boot.App.GetPrivacy());
        Assert.DoesNotContain("GetOAID", boot.Timeline.Timeline);
    }

    [Fact]
    public async Task With_consent_stored_no_dialog_opens_and_the_bar_fills_with_time_from_half_a_second()
    {
        await using var boot = await BootWorld.StartAsync();
        boot.Server.Switches.ReplyDelay = TimeSpan.FromSeconds(5);
        boot.BootWithConsent();
        boot.RunFor(0.45f);
        Assert.Equal(30, boot.BarWidth);
        boot.RunFor(0.1f + 1.25f);
        Assert.Null(boot.World.Find(DialogTemplates.Privacy));
        Assert.InRange(boot.BarWidth, 30 + 538 * 0.45f, 30 + 538 * 0.55f);
        boot.RunFor(1.5f);
        Assert.Equal(568, boot.BarWidth);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public async Task An_analytics_reply_of_one_or_zero_fetches_the_ad_data(string reply)
    {
        await using var boot = await BootWorld.StartAsync(initUmengReply: reply);
        boot.BootWithConsent();
        boot.RunUntil(() => boot.AtHome, "the home scene");
        AssertInOrder(boot.Timeline.Timeline, PhoneSteps);
        Assert.Equal(0, boot.Host.CountOf("RetryAdData"));
        Assert.True(AdControl.GetController().IsShowSplash);
    }

    [Fact]
    public async Task Another_analytics_reply_applies_the_cached_ad_data_and_waits_for_the_next_reply()
    {
        await using var boot = await BootWorld.StartAsync(initUmengReply: "-1");
        boot.BootWithConsent();
        boot.RunUntil(() => boot.Host.CountOf("RetryAdData") == 1, "the cached ad data");
        boot.RunFor(3);
        Assert.False(boot.AtHome);
        Assert.Equal(0, boot.Host.CountOf("GetAdData"));
        Assert.True(AdControl.GetController().IsShowVideo);

        boot.Host.Send("onInitUmeng", "1");
        boot.RunUntil(() => boot.AtHome, "the home scene");
        Assert.Equal(1, boot.Host.CountOf("GetAdData"));
        Assert.Equal(1, boot.Host.CountOf("InitUmeng"));
    }

    [Fact]
    public async Task In_debug_no_host_is_called_and_home_comes_after_registration()
    {
        await using var boot = await BootWorld.StartAsync(debug: true);
        boot.BootWithConsent();
        boot.RunUntil(() => boot.AtHome, "the home scene");
        Assert.Empty(boot.Host.Calls);
        Assert.Equal("app_debug", App.OAID);
        Assert.False(string.IsNullOrEmpty(boot.User.entity.user.unionid));
    }

    [Fact]
    public async Task A_failed_registration_offers_a_retry_as_often_as_it_fails_and_goes_on_when_one_works()
    {
        await using var boot = await BootWorld.StartAsync();
        boot.Server.Switches.Fail = true;
        // A reply that takes a moment, so the retry button is seen hidden before the next failure shows it again.
        boot.Server.Switches.ReplyDelay = TimeSpan.FromMilliseconds(400);
        boot.BootWithConsent();
        var retry = boot.Controller.buttonRetry!;
        var bgCollider = boot.World.Find("bg")!.GetComponent<BoxCollider>()!;

        for (var attempt = 0; attempt < 2; attempt++)
        {
            boot.RunUntil(() => retry.ActiveSelf, "the retry button");
            Assert.True(bgCollider.Enabled);
            Assert.Contains(GameController.NoNetworkText, boot.App.ToastList.Keys);
            var stopped = boot.BarWidth;
            boot.RunFor(0.5f);
            Assert.Equal(stopped, boot.BarWidth);
            Assert.DoesNotContain("InitUmeng", boot.Timeline.Timeline);
            if (attempt == 1) boot.Server.Switches.Fail = false;
            boot.Tap("buttonRetry/button");
            Assert.False(retry.ActiveSelf);
            Assert.False(bgCollider.Enabled);
        }
        boot.RunUntil(() => boot.AtHome, "the home scene");
        AssertInOrder(boot.Timeline.Timeline, ["registered", "InitUmeng", "GetAdData", "ShowSplash"]);
    }

    [Fact]
    public async Task A_bought_user_never_sees_the_splash_and_home_comes_after_the_ad_data()
    {
        // On iPhone the stored identity is restored without a request, purchase flag included.
        await using var boot = await BootWorld.StartAsync(platform: RuntimePlatform.IPhone);
        boot.Store.SetString(ConstantValue.USER_UNIONID, "bought-1");
        boot.Store.SetInt(ConstantValue.USER_BUY, 1);
        boot.BootWithConsent();
        boot.RunUntil(() => boot.Host.CountOf("GetAdData") == 1 && boot.Host.DeliverPending() == 0 && boot.User.IsBuy(), "the ad data");
        boot.RunFor(0.25f);
        Assert.False(boot.AtHome);
        boot.RunFor(0.1f);
        Assert.True(boot.AtHome);
        Assert.Equal(0, boot.Host.CountOf("ShowSplash"));
    }

    [Fact]
    public async Task A_due_patch_downloads_behind_the_bar_installs_and_asks_for_the_restart()
    {
        using var files = new PatchFiles(PatchFiles.Archive());
        await using var boot = await BootWorld.StartAsync(patch: files.Offer(101));
        boot.BootWithConsent();
        boot.RunUntil(() => boot.World.Find(BootScene.RestartTemplate) != null, "the restart question");

        Assert.Equal(GameController.UpdatingText, boot.Controller.text!.Text);
        Assert.Equal(568, boot.BarWidth);
        Assert.Equal(GameController.RestartText, boot.World.Find(BootScene.RestartTemplate + "/content/info")!.GetComponent<TextLabel>()!.Text);
        Assert.True(boot.App.isPatchFix);
        Assert.False(boot.AtHome);

        boot.Tap(BootScene.RestartTemplate + "/content/buttonBack");
        Assert.Equal(1, boot.Host.CountOf("RestartAPP"));
        boot.RunFor(0.5f);
        Assert.False(boot.AtHome);
    }

    [Fact]
    public async Task An_installed_patch_is_in_use_from_the_next_launch_and_is_not_offered_again()
    {
        using var files = new PatchFiles(PatchFiles.Archive());
        var data = Path.Combine(Path.GetTempPath(), "xq-relaunch-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (var boot = await BootWorld.StartAsync(patch: files.Offer(101), dataDirectory: data))
            {
                boot.BootWithConsent();
                boot.RunUntil(() => boot.World.Find(BootScene.RestartTemplate) != null, "the restart question");
            }
            for (var launch = 0; launch < 2; launch++)
            {
                await using var boot = await BootWorld.StartAsync(patch: files.Offer(101), dataDirectory: data);
                boot.BootWithConsent();
                boot.RunUntil(() => boot.AtHome, "the home scene");
                Assert.Null(boot.World.Find(BootScene.RestartTemplate));
                Assert.Equal(101, App.VERSION_ASSET);
                Assert.False(boot.App.isPatchFix);
            }
            Assert.Equal(1, files.Served);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Declining_the_restart_or_a_failed_download_goes_home()
    {
        using var files = new PatchFiles(PatchFiles.Archive());
        await using (var boot = await BootWorld.StartAsync(patch: files.Offer(101)))
        {
            boot.BootWithConsent();
            boot.RunUntil(() => boot.World.Find(BootScene.RestartTemplate) != null, "the restart question");
            boot.Tap(BootScene.RestartTemplate + "/content/buttonCancel");
            boot.RunUntil(() => boot.AtHome, "the home scene");
            Assert.Equal(0, boot.Host.CountOf("RestartAPP"));
        }

        files.Missing = true;
        await using (var boot = await BootWorld.StartAsync(patch: files.Offer(101)))
        {
            boot.BootWithConsent();
            boot.RunUntil(() => boot.AtHome, "the home scene");
            Assert.Equal(568, boot.BarWidth);
            Assert.Null(boot.World.Find(BootScene.RestartTemplate));
            Assert.False(boot.App.isPatchFix);
        }
    }

    [Fact]
    public async Task A_late_splash_reply_does_not_repeat_the_home_step()
    {
        await using var boot = await BootWorld.StartAsync();
        boot.BootWithConsent();
        boot.RunUntil(() => boot.AtHome, "the home scene");
        var home = boot.World.Find("PanelHome");
        var reports = boot.Host.CountOf("GetVeskerUID");
        var checks = boot.Host.CountOf("IsHotfix");

        boot.Host.Send("onChangeSplashState", "close");
        boot.RunFor(1);

        Assert.Same(home, boot.World.Find("PanelHome"));
        Assert.Equal(reports, boot.Host.CountOf("GetVeskerUID"));
        Assert.Equal(checks, boot.Host.CountOf("IsHotfix"));
    }

    [Fact]
    public async Task Off_the_phones_no_host_is_called_and_home_comes_right_after_registration()
    {
        await using var boot = await BootWorld.StartAsync(platform: RuntimePlatform.Other);
        boot.BootWithConsent();
        boot.RunUntil(() => boot.Timeline.Timeline.Count > 0 || boot.User.entity.user.unionid.Length > 0, "the registration");
        Assert.Equal(App.TestIdentity, App.OAID);
        boot.RunFor(0.25f);
        Assert.False(boot.AtHome);
        boot.RunFor(0.1f);
        Assert.True(boot.AtHome);
        Assert.Empty(boot.Host.Calls);
    }

    sealed class ReceiverProbe : Behaviour
    {
        public int Touches, BackKeys;
        public void onTouchDown() => Touches++;
        public void onKeyCode(Key key) => BackKeys++;
    }

    [Fact]
    public async Task Taps_on_no_item_and_the_back_key_reach_the_receiver_unless_the_tap_lock_is_on()
    {
        await using var boot = await BootWorld.StartAsync(debug: true);
        boot.BootWithConsent();
        boot.RunUntil(() => boot.AtHome, "the home scene");
        // A screen with no items of its own, so the taps land on nothing.
        GameObject.Destroy(boot.World.Find("PanelHome"));
        boot.RunFor(0.2f);
        var probe = new GameObject(boot.World, "receiver").AddComponent<ReceiverProbe>();
        keyMonitor.getInstance().CurrentReceiver = probe.GameObject;

        boot.Driver.TapAt(new System.Numerics.Vector2(0, 8));
        boot.World.Input.InjectKey(Key.Escape);
        boot.Frame();
        Assert.Equal((1, 1), (probe.Touches, probe.BackKeys));

        boot.World.Find("locker")!.GetComponent<BoxCollider>()!.Enabled = true;
        boot.Driver.TapAt(new System.Numerics.Vector2(0, 8));
        boot.World.Input.InjectKey(Key.Escape);
        boot.Frame();
        Assert.Equal((1, 1), (probe.Touches, probe.BackKeys));
    }
}
