using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Host;

namespace Xiangqi.Desktop.Tests;

/// <summary>The host's views over a real screen of the game: the home menu.</summary>
[Collection(StartupStatics.Name)]
public class HostViewTests
{
    /// <summary>The tap point of every button of the home menu (its settings open), by path.</summary>
    static Dictionary<string, System.Numerics.Vector2> HomeButtons(BootWorld boot) =>
        boot.World.Find("PanelHome")!.GetComponentsInChildren<Clickable>()
            .Where(c => c.IsActiveAndEnabled && c.GetComponent<BoxCollider>() is { IsActiveAndEnabled: true })
            .ToDictionary(c => c.GameObject.Transform.Path, c => c.GetComponent<BoxCollider>()!.WorldCenter);

    static bool IsHost(BoxCollider? hit) => hit?.GameObject.GetComponentInParent<HostOverlay>() != null;

    public static TheoryData<string> Views => ["banner", "native", "interstitial", "video", "exit"];

    [Theory]
    [MemberData(nameof(Views))]
    public async Task Over_the_home_menu_an_ad_strip_covers_no_button_and_a_covering_view_takes_every_tap(string view)
    {
        await using var boot = await BootWorld.StartAsync();
        boot.BootWithConsent();
        boot.RunUntil(() => boot.AtHome, "the home scene");
        var host = DesktopHost.Install(boot.World, new HostSettings { ReplyDelay = 0, VideoSeconds = 60 });
        var ads = AdControl.GetController();
        ads.LoadJson(host.AdDataJson(withSplash: false));
        switch (view)
        {
            case "banner": ads.ShowBanner(null, null, ADALIGN.BOTTOM); break;
            case "native": ads.ShowNative(null, null); break;
            case "interstitial": ads.ShowInter(null, null); break;
            case "video": ads.ShowVideo(boot.World.Find("PanelHome"), _ => { }); break;
            default: boot.App.ShowMarketExit(); break;
        }
        boot.RunFor(0.3f);
        Assert.Contains(view, host.OpenViews);

        // The settings menu open, as when the player left the user agreement page.
        boot.World.Find("PanelHome/down/menu")!.Transform.Find("ban")!.GameObject.SetActive(true);
        var buttons = HomeButtons(boot);
        Assert.True(buttons.Keys.Any(k => k.EndsWith("/user")), string.Join(", ", buttons.Keys));
        var covered = buttons.Where(b => IsHost(boot.World.Input.HitTest(b.Value))).Select(b => b.Key).ToList();
        if (view is "banner" or "native") Assert.Empty(covered);
        else Assert.Equal(buttons.Keys.Order(), covered.Order());
    }
}
