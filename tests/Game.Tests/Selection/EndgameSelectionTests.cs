using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Tests.Selection;

[Collection(HostBridgeStatics.Name)]
public class EndgameSelectionTests
{
    static SelectionWorld Chapters(int canju, int endgameTools = 0)
    {
        var w = new SelectionWorld();
        (w.Record.canju, w.Record.headimgurl) = (canju, "7");
        w.User.SaveGameTool(GAME_RETRY, endgameTools, 1);
        w.User.SaveGameTool(GAME_HINT, endgameTools, 1);
        w.Load(SCENE_NAME.SELECT2);
        return w;
    }

    static SelectionWorld Grid(int canju, int chapter, int endgameTools = 0)
    {
        var w = Chapters(canju, endgameTools);
        Exchange.CanJuMap = chapter;
        w.Load(SCENE_NAME.SELECT3);
        return w;
    }

    [Theory]
    [InlineData(26, "1100", 2, "(怡情雅趣）")]
    [InlineData(50, "1100", 2, "(怡情雅趣）")]
    [InlineData(51, "1110", 3, "(攻伐杀着）")]
    [InlineData(0, "0000", 1, "(经典棋局）")]
    [InlineData(100, "1111", 4, "(金戈铁马)")]
    public void Chapters_open_from_their_first_level_and_the_quick_button_goes_to_the_progress(int canju, string open, int quick, string label)
    {
        for (var c = 1; c <= 4; c++)
        {
            using var w = Chapters(canju);
            w.Tap($"PanelSelect2/content/g{c}");
            w.RunFor(1);
            var opened = open[c - 1] == '1';
            Assert.Equal(opened ? SCENE_NAME.SELECT3 : SCENE_NAME.SELECT2, w.Scene);
            Assert.Equal(!opened, w.World.Find(SelectScenes.Locked) is not null);
            Assert.Equal(c, Exchange.CanJuMap);
        }
        using var q = Chapters(canju);
        Assert.Equal(label, SelectionWorld.Text(q.Panel<PanelSelect2>().GameObject, "content/g0/num"));
        q.Tap("PanelSelect2/content/g0");
        Assert.Equal((SCENE_NAME.SELECT3, quick), (q.Scene, Exchange.CanJuMap));
    }

    [Theory]
    [InlineData(26, 1, 25)]
    [InlineData(26, 2, 1)]
    [InlineData(50, 2, 25)]
    [InlineData(51, 3, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(100, 4, 25)]
    public void The_grid_marks_the_levels_reached_with_the_players_avatar(int canju, int chapter, int marked)
    {
        using var w = Grid(canju, chapter);
        var body = w.Panel<PanelSelect3>().GameObject.FindChild("content")!;
        for (var i = 1; i <= 25; i++)
        {
            var reached = i <= marked;
            Assert.Equal(reached ? "sr" : "sl", SelectionWorld.Sprite(body, i.ToString()));
            Assert.Equal(reached, body.FindChild($"{i}/icon")!.ActiveSelf);
            if (reached) Assert.Equal("head7", SelectionWorld.Sprite(body, $"{i}/icon"));
        }
    }

    [Theory]
    [InlineData(51, 3, "2", false, 0)]
    [InlineData(51, 3, "1", true, 51)]
    [InlineData(0, 1, "1", false, 0)]
    [InlineData(100, 4, "25", true, 100)]
    public void A_level_starts_only_when_reached(int canju, int chapter, string level, bool starts, int number)
    {
        using var w = Grid(canju, chapter, endgameTools: 9);
        // The match counters play no part in an endgame.
        w.User.SaveGameTool(GAME_RETRY, 0, 0);
        // The map opens at its top; a player scrolls the level into view before tapping it.
        var content = w.Panel<PanelSelect3>().GameObject.FindChild("content")!;
        float levelY = content.FindChild(level)!.Transform.LocalPosition.Y;
        content.Transform.LocalPosition = new System.Numerics.Vector3(0, Math.Clamp(-levelY, 0, PanelSelect3.MapLength - 19.2f * UIadaptation.getOnly()), 0);
        w.Tap("PanelSelect3/content/" + level);
        w.RunFor(1);

        Assert.Equal(starts ? SCENE_NAME.GAME : SCENE_NAME.SELECT3, w.Scene);
        Assert.Equal(!starts, w.World.Find(SelectScenes.Locked) is not null);
        if (starts) Assert.Equal((5, number, false), (Exchange.Level, Exchange.CanJuNum, Exchange.IsTrain));
    }

    [Fact]
    public void Missing_endgame_tools_are_offered_before_the_level_starts()
    {
        using var w = Grid(30, 2, endgameTools: 0);
        w.User.SaveGameTool(GAME_RETRY, 9, 1);
        w.Tap("PanelSelect3/content/3");
        w.RunFor(1);
        Assert.NotNull(w.Open<PanelTools>());
        Assert.Equal(1, w.Open<PanelTools>()!.GetArgument()!["CanJuNum"]);
        w.Back();
        Assert.Equal((SCENE_NAME.GAME, 28), (w.Scene, Exchange.CanJuNum));
    }

    [Fact]
    public void Each_chapter_keeps_its_own_scroll_position_across_visits()
    {
        using var w = Grid(100, 2);
        float top = PanelSelect3.MapLength - 19.2f * UIadaptation.getOnly();
        float Y() => w.Panel<PanelSelect3>().GameObject.FindChild("content")!.Transform.LocalPosition.Y;
        Assert.Equal(top, Y(), 3);
        var area = w.Panel<PanelSelect3>().GetComponent<ScrollArea>()!;
        Assert.Equal((top, false), (area.MaxC, area.isElastic));

        w.Panel<PanelSelect3>().GameObject.FindChild("content")!.Transform.LocalPosition = new System.Numerics.Vector3(0, 40, 0);
        w.Back();
        Assert.Equal(SCENE_NAME.SELECT2, w.Scene);

        Exchange.CanJuMap = 3;
        w.Load(SCENE_NAME.SELECT3);
        Assert.Equal(top, Y(), 3);
        w.Tap("PanelSelect3/buttonBack");

        Exchange.CanJuMap = 2;
        w.Load(SCENE_NAME.SELECT3);
        Assert.Equal(40, Y(), 3);
    }

    [Fact]
    public void A_swipe_keeps_the_map_within_its_bounds()
    {
        using var w = Grid(100, 1);
        var content = w.Panel<PanelSelect3>().GameObject.FindChild("content")!;
        w.World.Input.Drag(new(0, -2), new(0, 8), 10);
        w.RunFor(2);
        Assert.InRange(content.Transform.LocalPosition.Y, 0, PanelSelect3.MapLength - 19.2f * UIadaptation.getOnly() + 1e-3f);
    }

    [Fact]
    public void The_chapter_screens_lead_back_home_and_to_the_chapters()
    {
        using var w = Grid(10, 1);
        w.Back();
        Assert.Equal(SCENE_NAME.SELECT2, w.Scene);
        w.Back();
        Assert.Equal(SCENE_NAME.HOME, w.Scene);
    }
}
