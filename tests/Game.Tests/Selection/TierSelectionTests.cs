using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Tests.Selection;

[Collection(HostBridgeStatics.Name)]
public class TierSelectionTests
{
    /// <summary>The tier screen with a record set by hand and a stand-in free-beans offer.</summary>
    static SelectionWorld Tiers(int dou1, int canju = 50, int win = 30, bool video = false, int retry = 0, int hint = 0)
    {
        var w = new SelectionWorld();
        DialogTemplates.RegisterNotice(w.World, "PanelFree", "free beans");
        w.VideoReady(video);
        (w.Record.dou1, w.Record.canju, w.Record.win) = (dou1, canju, win);
        w.User.SaveGameTool(GAME_RETRY, retry, 0);
        w.User.SaveGameTool(GAME_HINT, hint, 0);
        w.Load(SCENE_NAME.SELECT);
        return w;
    }

    [Theory]
    [InlineData(1499, 50, 30, true, "g3", "PanelFree")]
    [InlineData(1499, 50, 30, false, "g3", SelectScenes.ToCanju)]
    [InlineData(1499, 100, 30, false, "g3", "PanelFree")]
    [InlineData(1500, 50, 9, true, "g3", SelectScenes.WinNum)]
    [InlineData(1500, 50, 10, false, "g3", MatchDialogs.Tools)]
    [InlineData(3000, 50, 19, false, "g4", SelectScenes.WinNum)]
    [InlineData(3000, 50, 20, false, "g4", MatchDialogs.Tools)]
    [InlineData(499, 0, 0, false, "g1", SelectScenes.ToCanju)]
    [InlineData(500, 0, 0, false, "g1", MatchDialogs.Tools)]
    public void A_tier_button_checks_the_beans_then_the_win_gate_then_offers_tools(int dou1, int canju, int win, bool video, string button, string opened)
    {
        using var w = Tiers(dou1, canju, win, video);
        w.Tap("PanelSelect/content/" + button);
        w.RunFor(1);

        Assert.NotNull(w.World.Find(opened));
        Assert.Equal(SCENE_NAME.SELECT, w.Scene);
        var level = button[1] - '0';
        Assert.Equal((PanelSelect.StakeOf(button), level, 0, false), (Exchange.Num, Exchange.Level, Exchange.CanJuNum, Exchange.IsTrain));
        if (opened == SelectScenes.WinNum)
            Assert.Equal($"当前胜利{win}次，需达到{(level == 3 ? 10 : 20)}次，才可准入", SelectionWorld.Text(w.World.Find(opened)!, "content/info"));
        if (opened == SelectScenes.ToCanju)
            Assert.Equal("金豆不足，可通关残局赚取金豆", SelectionWorld.Text(w.World.Find(opened)!, "content/info"));
    }

    [Theory]
    [InlineData("g1", 500)]
    [InlineData("g2", 1000)]
    [InlineData("g3", 1500)]
    [InlineData("g4", 3000)]
    [InlineData("g42", 1000)]
    [InlineData("g9", 0)]
    [InlineData("go", 0)]
    public void A_button_name_stakes_the_tier_of_its_first_digit_tried_lowest_first(string name, int stake) =>
        Assert.Equal(stake, PanelSelect.StakeOf(name));

    [Theory]
    [InlineData(1, "500")]
    [InlineData(3, "1500")]
    [InlineData(4, "3000")]
    [InlineData(0, "500")]
    [InlineData(5, "500")]
    public void The_stake_shown_for_a_level_falls_back_to_500(int level, string shown) =>
        Assert.Equal(shown, PanelGame.StakeOfLevel(level));

    [Theory]
    [InlineData(25, 1)]
    [InlineData(26, 2)]
    [InlineData(75, 3)]
    [InlineData(76, 4)]
    public void Answering_sure_to_too_few_beans_opens_the_chapter_of_the_progress(int canju, int chapter)
    {
        using var w = Tiers(100, canju);
        w.Tap("PanelSelect/content/g2");
        w.RunFor(1);
        w.Tap(SelectScenes.ToCanju + "/content/buttonBack");

        Assert.Equal((SCENE_NAME.SELECT3, chapter), (w.Scene, Exchange.CanJuMap));
    }

    [Fact]
    public void The_win_gate_and_the_refusal_keep_the_player_on_the_screen()
    {
        using var w = Tiers(100);
        w.Tap("PanelSelect/content/g1");
        w.RunFor(1);
        w.Tap(SelectScenes.ToCanju + "/content/buttonCancel");
        (w.Record.dou1, w.Record.win) = (5000, 9);
        w.Tap("PanelSelect/content/g3");
        w.RunFor(1);
        w.Tap(SelectScenes.WinNum + "/content/buttonBack");
        w.RunFor(1);

        Assert.Equal(SCENE_NAME.SELECT, w.Scene);
        Assert.Null(w.Open<PanelBack>());
        Assert.NotNull(w.Open<PanelSelect>());
    }

    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(9, 8, true)]
    [InlineData(8, 9, true)]
    [InlineData(0, 0, true)]
    public void Full_match_counters_start_at_once_else_the_offer_comes_first_and_its_closing_starts(int retry, int hint, bool offered)
    {
        using var w = Tiers(5000, retry: retry, hint: hint);
        w.Tap("PanelSelect/content/g1");
        if (offered)
        {
            w.RunFor(1);
            Assert.Equal(SCENE_NAME.SELECT, w.Scene);
            w.Back();
        }
        Assert.Equal(SCENE_NAME.GAME, w.Scene);
    }

    [Fact]
    public void The_balance_shows_the_record_and_is_refreshed_when_the_free_beans_offer_closes()
    {
        using var w = Tiers(1499, video: true);
        var panel = w.Panel<PanelSelect>().GameObject;
        Assert.Equal("1499", SelectionWorld.Text(panel, "content/dou1/num"));
        w.Tap("PanelSelect/content/g3");
        w.RunFor(1);
        w.Record.dou1 = 2_000_000;
        w.Back();

        Assert.Equal("200万", SelectionWorld.Text(panel, "content/dou1/num"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void Back_leaves_for_home(string how)
    {
        using var w = Tiers(1000);
        if (how == "key") w.Back();
        else w.Tap("PanelSelect/buttonBack");
        Assert.Equal(SCENE_NAME.HOME, w.Scene);
    }
}
