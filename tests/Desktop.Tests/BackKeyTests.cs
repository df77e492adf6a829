using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Host;

namespace Xiangqi.Desktop.Tests;

/// <summary>
/// The back key that makes the game open a host view: the view comes up and stays, since the key
/// that opened it is spent (the host's overlay reads the keys after the game does).
/// </summary>
[Collection(StartupStatics.Name)]
public class BackKeyTests
{
    static async Task<(BootWorld boot, DesktopHost host)> HomeWithHost()
    {
        var boot = await BootWorld.StartAsync();
        boot.BootWithConsent();
        boot.RunUntil(() => boot.AtHome, "the home scene");
        var host = DesktopHost.Install(boot.World, new HostSettings { ReplyDelay = 0 });
        AdControl.GetController().LoadJson(host.AdDataJson(withSplash: false));
        // Made now, after the game's key monitor, as the program's start-up makes it.
        HostOverlay.In(boot.World);
        // A new account's sign-in opens by itself once the server answers; closed, the home has the key.
        boot.RunUntil(() => keyMonitor.getInstance().CurrentReceiver is { Name: "PanelSign" }, "the sign-in");
        boot.World.Find("PanelSign")!.GetComponent<PanelBase>()!.SetDestroy();
        boot.RunUntil(() => keyMonitor.getInstance().CurrentReceiver == boot.World.Find("PanelHome"), "the home to have the back key");
        return (boot, host);
    }

    void Back(BootWorld boot)
    {
        boot.World.Input.InjectKey(Key.Escape);
        boot.Frame();
    }

    [Fact]
    public async Task Two_back_keys_within_a_second_at_home_show_the_toast_then_an_exit_prompt_that_stays()
    {
        var (boot, host) = await HomeWithHost();
        await using var _ = boot;

        Back(boot);
        Assert.Contains("再按一次返回退出", boot.App.ToastList.Keys);
        Assert.DoesNotContain("exit", host.OpenViews);
        boot.RunFor(0.3f);
        Back(boot);
        boot.RunFor(0.3f);

        Assert.Contains("exit", host.OpenViews);
        // The prompt now has the key: a third press cancels it and the game stays.
        Back(boot);
        boot.RunFor(0.1f);
        Assert.DoesNotContain("exit", host.OpenViews);
        Assert.True(boot.AtHome);
    }

    [Fact]
    public async Task The_back_key_leaving_a_finished_match_shows_the_interstitial_as_the_button_does()
    {
        var (boot, host) = await HomeWithHost();
        await using var _ = boot;
        Exchange.IsTrain = true;
        Exchange.CanJuNum = 0;
        SceneManager.LoadScene(SCENE_NAME.GAME);
        // The match opens with its ready panel, which closes by itself and hands the key to the match.
        boot.RunUntil(() => boot.World.Find("PanelReady") != null, "the ready panel");
        boot.RunUntil(() => boot.World.Find("PanelReady") == null && boot.World.Find("PanelGame") is { } g && keyMonitor.getInstance().CurrentReceiver == g, "the match");
        boot.World.Find("PanelGame")!.GetComponent<PanelGame>()!.isDone = true;

        Back(boot);
        boot.RunFor(0.3f);

        Assert.NotEqual(SCENE_NAME.GAME, boot.Scene);
        Assert.Contains("interstitial", host.OpenViews);
    }
}
