using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(WindowCollection.Name)]
public class LobbyWindowTests
{
    /// <summary>Where the pictures go: LOBBY_CAPTURES when set, else a temporary folder.</summary>
    static string CaptureFolder()
    {
        var dir = Environment.GetEnvironmentVariable("LOBBY_CAPTURES") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "xq-lobby-captures");
        Directory.CreateDirectory(dir);
        return dir;
    }

    [WindowFact]
    public async Task Home_sign_in_wheel_and_toplist_draw_in_a_window()
    {
        var dir = CaptureFolder();
        using var window = WindowEnvironment.OpenWindow(540, 960, "lobby");
        Assert.True(window.Backend.FontLoaded, "the CJK font did not load");
        await using var w = await LobbyWorld.StartAsync(videoReady: true, window.World);
        var driver = window.Driver;
        void Run(float seconds) { var end = DateTime.UtcNow.AddSeconds(seconds); while (DateTime.UtcNow < end) driver.RunFrames(1); }
        void Shot(string name) => Assert.True(driver.Capture(Path.Combine(dir, name + ".png")), "no capture of " + name);

        w.World.Scenes.Load(SCENE_NAME.HOME);
        w.RunUntil(() => w.World.Find("PanelSign/content/all")?.ActiveInHierarchy == true, "the sign-in");
        Run(0.6f);
        Shot("sign");
        w.Tap("PanelSign/content/buttonClose");
        Run(0.5f);
        Shot("home");

        Assert.True(driver.Tap("PanelHome/middle/pan"));
        w.RunUntil(() => w.World.Find("PanelSpin/content/buttonSpin")?.ActiveInHierarchy == true, "the wheel");
        Run(0.5f);
        w.Player.dou1 = Math.Max(w.Player.dou1, PanelSpin.SpinPrice);
        Assert.True(driver.Tap("PanelSpin/content/buttonSpin"));
        w.RunUntil(() => w.World.Find("PanelSpin")!.GetComponent<PanelSpin>()!.isSpining && w.User.entity.spin.Any(s => s.isPrize == "1"), "the draw");
        Run(1.5f);
        Shot("wheel");

        w.World.Scenes.Load(SCENE_NAME.TOPLIST);
        w.RunUntil(() => w.World.Find("PanelToplist2/content/up/buttonDay")?.ActiveInHierarchy == true && w.World.Clock.FrameCount > 0, "the toplist");
        Run(0.5f);
        Shot("toplist");
        foreach (var name in new[] { "sign", "home", "wheel", "toplist" })
            Assert.True(new FileInfo(Path.Combine(dir, name + ".png")).Length > 10000, name + " is empty");
    }

    [WindowFact]
    public async Task A_window_wider_than_the_phone_shows_the_home_between_bars_with_its_anchored_parts_inside()
    {
        var dir = CaptureFolder();
        using var window = WindowEnvironment.OpenWindow(800, 600, "lobby wide");
        BootScene.FitPortrait(window.World);
        await using var w = await LobbyWorld.StartAsync(videoReady: true, window.World);
        var driver = window.Driver;

        w.World.Scenes.Load(SCENE_NAME.HOME);
        w.RunUntil(() => w.World.Find("PanelSign/content/all")?.ActiveInHierarchy == true, "the sign-in");
        w.Tap("PanelSign/content/buttonClose");
        driver.RunFrames(30);
        var camera = w.World.Camera;
        Assert.True(camera.HasBars);
        Assert.Equal(1f, UIadaptation.getOnly(), 2);
        var area = camera.AreaRect;
        var anchored = w.World.AllObjects().Where(g => g.ActiveInHierarchy && g.GetComponent<ScreenAnchor>() != null).ToList();
        Assert.NotEmpty(anchored);
        Assert.All(anchored, g => Assert.InRange(g.Transform.Position.X, area.X, area.XMax));
        // A tap in the bar reaches nothing, even where a wide background would lie beneath it.
        Assert.Null(w.World.Input.HitTest(driver.Pixel(20, 300)));
        Assert.True(driver.Capture(Path.Combine(dir, "home-800x600.png")));
    }

    [WindowFact]
    public async Task Long_names_the_sign_in_tick_the_offline_tip_an_in_app_page_and_the_ad_removal_are_captured()
    {
        var dir = CaptureFolder();
        using var window = WindowEnvironment.OpenWindow(540, 960, "lobby looks");
        await using var w = await LobbyWorld.StartAsync(videoReady: true, window.World);
        var driver = window.Driver;
        void Run(float seconds) { var end = DateTime.UtcNow.AddSeconds(seconds); while (DateTime.UtcNow < end) driver.RunFrames(1); }
        void Shot(string name) => Assert.True(driver.Capture(Path.Combine(dir, name + ".png")), "no capture of " + name);
        const string longName = "楚河汉界纵横天下无敌手棋王";
        var renamed = new List<bool>();
        w.User.UpdateInfo(w.Boot, renamed.Add, "", longName);
        w.RunUntil(() => renamed.Count > 0, "the new name");
        Assert.Equal(longName, w.Player.nickname);

        w.World.Scenes.Load(SCENE_NAME.HOME);
        w.RunUntil(() => w.World.Find("PanelSign/content/all")?.ActiveInHierarchy == true, "the sign-in");
        Run(0.4f);
        w.Tap("PanelSign/content/all/buttonBox");
        Run(0.3f);
        Assert.False(w.World.Find("PanelSign")!.FindChild("content/all/buttonSign/icon")!.ActiveSelf);
        Shot("sign-unticked");
        w.Tap("PanelSign/content/buttonClose");
        Run(0.5f);
        var home = w.World.Find("PanelHome")!;
        var name = home.FindChild("top/player/name")!.GetComponent<TextLabel>()!;
        Assert.True(name.Transform.LocalScale.X >= NameFit.FloorScale(name, 1) - 1e-4f, "the home name shrank below its floor");
        Assert.True(name.LocalWidth * name.Transform.LocalScale.X <= PanelHome.NameRoom + 1e-3f, "the home name runs out of the card");
        Shot("home-long-name");

        w.Tap("PanelHome/top/player");
        w.RunUntil(() => w.World.Find("PanelInfo/content/name")?.ActiveInHierarchy == true, "the player card");
        Run(0.5f);
        Shot("info-long-name");
        w.Back();
        Run(0.4f);

        App.offlineSum = 120;
        w.Tap("PanelHome/middle/offline");
        w.RunUntil(() => w.World.Find("PanelOffline/content/tip")?.ActiveInHierarchy == true, "the offline panel");
        Run(0.5f);
        Assert.Equal(LobbyTemplates.OfflineTip, w.World.Find("PanelOffline/content/tip")!.GetComponent<TextLabel>()!.Text);
        Shot("offline");
        w.Back();
        Run(0.4f);

        w.Tap("PanelHome/down/menu");
        Run(0.2f);
        var page = InAppPages.Open(home.Transform, WebViewTemplate.Name, null, w.Server.Handle.BaseUrl + "/app/privacy.html?webview=true", () => { });
        var view = page.GetComponent<InAppWebView>()!;
        w.RunUntil(() => view.Body!.Text.Length > 40, "the page");
        Run(0.3f);
        Shot("page-top");
        driver.Drag(new(0, -5), new(0, 3));
        Run(0.6f);
        Assert.True(view.Scroll!.Offset > 0, "the drag did not scroll the page");
        Shot("page-dragged");
        GameObject.Destroy(page);
        w.Tap("PanelHome/down/menu");
        Run(0.2f);

        GameObject.Instantiate(LobbyTemplates.RemoveAD);
        Run(0.6f);
        Shot("remove-ad");

        w.World.Scenes.Load(SCENE_NAME.TOPLIST);
        w.RunUntil(() => w.World.Find("PanelToplist2/content/up/buttonDay")?.ActiveInHierarchy == true && w.World.Clock.FrameCount > 0, "the toplist");
        Run(0.3f);
        w.Tap("PanelToplist2/content/up/buttonWeek");
        Run(0.4f);
        Shot("toplist-week-long-name");
    }
}
