using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.MiniGames;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class HomeTests
{
    [Theory]
    [InlineData(999, 0, 500, 1, "(竞技-新手上路）")]
    [InlineData(1000, 0, 1000, 2, "(竞技-高手过招）")]
    [InlineData(2999, 9, 1000, 2, "(竞技-高手过招）")]
    [InlineData(2999, 10, 1500, 3, "(竞技-强者对决）")]
    [InlineData(5000, 9, 1000, 2, "(竞技-高手过招）")]
    [InlineData(5000, 15, 1500, 3, "(竞技-强者对决）")]
    [InlineData(5000, 20, 3000, 4, "(竞技-神仙打架)")]
    public void The_quick_match_stake_and_level_follow_beans_and_wins(int dou1, int win, int num, int level, string label)
    {
        Assert.Equal(label, PanelHome.ChooseQuickMatch(0, dou1, win, 0));
        Assert.Equal((num, level, 0), (Exchange.Num, Exchange.Level, Exchange.CanJuNum));
    }

    [Theory]
    [InlineData(25, "(残局-经典棋局）", 1)]
    [InlineData(26, "(残局-怡情雅趣）", 2)]
    [InlineData(75, "(残局-攻伐杀着）", 3)]
    [InlineData(76, "(残局-金戈铁马)", 4)]
    public void In_endgame_mode_only_the_label_follows_the_progress(int canju, string label, int chapter)
    {
        Exchange.Num = 7;
        Assert.Equal(label, PanelHome.ChooseQuickMatch(1, 5000, 50, canju));
        Assert.Equal(7, Exchange.Num);
        Assert.Equal(chapter, PanelHome.ChapterOf(canju));
    }

    [Theory]
    [InlineData(7, 220, 350)]
    [InlineData(23, 3120, 3250)]
    [InlineData(1, 400, 500)]
    [InlineData(4, 120, 250)]
    public void The_online_count_depends_on_the_hour_and_is_the_same_within_a_minute(int hour, int min, int max)
    {
        var now = new DateTime(2026, 3, 1, hour, 5, 10);
        var n = PanelHome.OnlineCount(now);
        Assert.InRange(n, min, max - 1);
        Assert.Equal(n, PanelHome.OnlineCount(now.AddSeconds(40)));
    }

    static async Task<(LobbyWorld w, GameObject home)> Home()
    {
        var w = await LobbyWorld.StartAsync(videoReady: false);
        w.World.Scenes.Load(SCENE_NAME.HOME);
        w.World.RunFrames(3);
        var home = w.World.Find("PanelHome")!;
        // The sign-in opens by itself for a new player; close it for a clean menu.
        w.RunUntil(() => w.World.Find("PanelSign") is not null, "the automatic sign-in");
        w.World.RunFrames(30);
        w.Tap("PanelSign/content/buttonClose");
        return (w, home);
    }

    [Fact]
    public async Task Home_shows_the_player_and_opens_the_sign_in_by_itself_with_its_dot_kept_while_unclaimed()
    {
        var (w, home) = await Home();
        await using var _ = w;
        Assert.Equal(w.Player.nickname, LobbyWorld.Text(home, "top/player/name"));
        Assert.Equal(Exchange.GetDouSimple(w.Player.dou1), LobbyWorld.Text(home, "top/dou1/num"));
        Assert.True(LobbyWorld.Shown(home, "middle/start/bg"));
        Assert.True(LobbyWorld.Shown(home, "down/sign/dot"));
        Assert.True(home.GetComponent<PanelHome>()!.IsFocus());
    }

    /// <summary>
    /// The player opened and closed the sign-in before the home's own sign-in check was answered:
    /// the late answer does not open it again, unseen behind the pop-in, over the menu's taps.
    /// </summary>
    [Fact]
    public async Task A_late_sign_in_answer_does_not_reopen_a_sign_in_the_player_already_closed()
    {
        await using var w = await LobbyWorld.StartAsync(videoReady: false);
        w.Switches.Hold = true;
        w.World.Scenes.Load(SCENE_NAME.HOME);
        w.World.RunFrames(3);
        w.Tap("PanelHome/down/sign");
        w.World.RunFrames(30);
        w.Tap("PanelSign/content/buttonClose");
        Assert.Null(w.World.Find("PanelSign"));
        w.Switches.Hold = false;
        for (var i = 0; i < 5; i++)
        {
            w.Settle();
            Assert.Null(w.World.Find("PanelSign"));
        }
        Assert.True(w.World.Find("PanelHome")!.GetComponent<PanelHome>()!.IsFocus());
        Assert.Null(new Driver(w.World).WhyUntappable("PanelHome/middle/mg1"));
    }

    [Theory]
    [InlineData("down/toplist", "toplist")]
    [InlineData("down/qipu", "layout_select")]
    [InlineData("middle/start", "select")]
    [InlineData("middle/can", "select2")]
    public async Task Mode_buttons_load_their_scene(string button, string scene)
    {
        var (w, _) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/" + button);
        Assert.Equal(scene, w.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("top/player", "PanelInfo")]
    [InlineData("middle/pan", "PanelSpin")]
    [InlineData("middle/offline", "PanelOffline")]
    [InlineData("down/sign", "PanelSign")]
    [InlineData("middle/train", "PanelTrain")]
    public async Task Overlay_buttons_open_their_panel_and_the_back_key_closes_the_newest_first(string button, string panel)
    {
        var (w, home) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/" + button);
        w.World.RunFrames(30);
        var overlay = w.World.Find(panel);
        Assert.NotNull(overlay);
        Assert.Equal(overlay, keyMonitor.getInstance().CurrentReceiver);
        w.Back();
        w.World.RunFrames(2);
        if (panel == "PanelSpin" || panel == "PanelSign") w.Back();
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(home, keyMonitor.getInstance().CurrentReceiver);
        Assert.Empty(w.Host.CallsOf("ShowMarketExit"));
    }

    [Fact]
    public async Task Training_on_sure_starts_a_training_match()
    {
        var (w, _) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/middle/train");
        w.World.RunFrames(30);
        w.Tap("PanelTrain/content/buttonBack");
        Assert.Equal(SCENE_NAME.GAME, w.World.Scenes.ActiveScene);
        Assert.True(Exchange.IsTrain);
    }

    [Fact]
    public async Task The_quick_match_with_too_few_beans_and_no_video_offers_the_endgames()
    {
        var (w, _) = await Home();
        await using var _ = w;
        // The closed sign-in's own request may still be under way: its reply would bring the beans back.
        w.Settle();
        w.Player.dou1 = 499;
        w.Tap("PanelHome/middle/quick");
        w.World.RunFrames(30);
        Assert.Equal(PanelHome.NoBeansText, LobbyWorld.Text(w.World.Find("PanelToCanju")!, "content/info"));
        w.Tap("PanelToCanju/content/buttonBack");
        Assert.Equal(SCENE_NAME.SELECT3, w.World.Scenes.ActiveScene);
        Assert.Equal(PanelHome.ChapterOf(w.Player.canju), Exchange.CanJuMap);
    }

    [Fact]
    public async Task A_second_back_key_within_a_second_asks_to_exit()
    {
        var (w, _) = await Home();
        await using var _ = w;
        w.Back();
        Assert.Contains(PanelHome.ExitText, w.Toasts);
        w.World.RunFrames(70);
        w.Back();
        Assert.Empty(w.Host.CallsOf("ShowMarketExit"));
        w.Back();
        Assert.Single(w.Host.CallsOf("ShowMarketExit"));
    }

    [Fact]
    public async Task A_failed_account_removal_says_so_and_keeps_the_identity()
    {
        var (w, _) = await Home();
        await using var _ = w;
        var id = w.World.Store.GetString(ConstantValue.USER_UNIONID, "");
        Assert.NotEqual("", id);
        w.Tap("PanelHome/down/menu");
        Assert.True(LobbyWorld.Shown(w.World.Find("PanelHome")!, "down/menu/ban"));
        w.Switches.Fail = true;
        w.Tap("PanelHome/down/menu/ban/content/out");
        w.World.RunFrames(30);
        w.Tap("PanelOut/content/buttonBack");
        w.RunUntil(() => w.Toasts.Contains(PanelHome.RemovalFailedText), "the removal's failure");
        Assert.False(w.World.QuitRequested);
        Assert.Equal(id, w.World.Store.GetString(ConstantValue.USER_UNIONID, ""));
    }

    /// <summary>An item that opens something closes the menu, so the next tap on 设 opens it again.</summary>
    [Theory]
    [InlineData("feedback", "PanelWx")]
    [InlineData("out", "PanelOut")]
    public async Task A_menu_item_that_opens_a_dialog_closes_the_menu(string item, string dialog)
    {
        var (w, home) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/down/menu");
        w.Tap("PanelHome/down/menu/ban/content/" + item);
        Assert.NotNull(w.World.Find(dialog));
        Assert.False(LobbyWorld.Shown(home, "down/menu/ban"));
        w.World.RunFrames(30);
        w.Back();
        w.Tap("PanelHome/down/menu");
        Assert.True(LobbyWorld.Shown(home, "down/menu/ban"));
    }

    [Fact]
    public async Task The_sound_switches_flip_and_show_their_state()
    {
        var (w, home) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/down/menu");
        var before = App.effectSound;
        w.Tap("PanelHome/down/menu/ban/content/effect");
        Assert.Equal(1 - before, App.effectSound);
        Assert.Equal("effect" + App.effectSound, home.FindChild("down/menu/ban/content/effect")!.GetComponent<SpriteRenderer>()!.SpriteName);
    }

    [Theory]
    [InlineData(1, "minigame1")]
    [InlineData(2, "minigame2")]
    [InlineData(3, "minigame3")]
    public async Task A_mini_game_button_loads_the_scene_of_its_game(int number, string scene)
    {
        var (w, _) = await Home();
        await using var _ = w;
        MiniGameList.Find(number)!.Register(w.World);
        w.Tap("PanelHome/middle/mg" + number);
        w.World.RunFrames(3);
        Assert.Equal(scene, w.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_mini_games_are_the_ones_the_server_keeps_toplists_for() =>
        Assert.Equal(MiniGameNumbers.All, MiniGameList.All.Select(g => g.Number));

    [Fact]
    public async Task Mini_games_that_are_not_there_yet_only_toast()
    {
        var (w, _) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/middle/mg2");
        Assert.Contains(PanelHome.ComingSoonText, w.Toasts);
        Assert.Equal(SCENE_NAME.HOME, w.World.Scenes.ActiveScene);
    }

    [Fact]
    public async Task The_back_key_closes_an_open_page_and_brings_the_native_ad_back()
    {
        var (w, home) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/down/menu");
        w.Tap("PanelHome/down/menu/ban/content/privacy");
        var panel = home.GetComponent<PanelHome>()!;
        var view = panel.webViewGO!;
        w.Back();
        Assert.True(view.IsDestroyed);
        Assert.False(panel.isWebview);
        Assert.Single(w.Host.CallsOf("ShowNative"));
        // The key closed the page only: the home menu did not take it as a first press to quit.
        Assert.DoesNotContain(PanelHome.ExitText, w.Toasts);
        Assert.True(panel.IsFocus());
    }

    [Fact]
    public async Task The_agreement_opens_in_the_app_and_its_done_button_brings_the_native_ad_back()
    {
        var (w, home) = await Home();
        await using var _ = w;
        w.Tap("PanelHome/down/menu");
        w.Tap("PanelHome/down/menu/ban/content/user");
        var panel = home.GetComponent<PanelHome>()!;
        Assert.True(panel.isWebview);
        Assert.False(LobbyWorld.Shown(home, "down/menu/ban"));
        Assert.Single(w.Host.CallsOf("CloseNative"));
        var view = panel.webViewGO!.GetComponent<InAppWebView>()!;
        Assert.True(view.ShouldClose!());
        Assert.False(panel.isWebview);
        Assert.Single(w.Host.CallsOf("ShowNative"));
        // The back key does nothing more while a page is open.
        panel.isWebview = true;
        w.Back();
        Assert.DoesNotContain(PanelHome.ExitText, w.Toasts);
    }
}
