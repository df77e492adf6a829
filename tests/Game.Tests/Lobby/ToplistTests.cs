using Xiangqi.Engine;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class ToplistTests
{
    [Fact]
    public async Task The_scene_shows_the_three_lists_with_the_own_row_and_clears_the_toplist_dot()
    {
        await using var w = await LobbyWorld.StartAsync();
        w.World.Store.SetInt(ConstantValue.TOPLIST_DOT, 1);
        w.World.Scenes.Load(SCENE_NAME.TOPLIST);
        var root = w.World.Find("PanelToplist2")!;
        w.World.RunFrames(1);
        w.RunUntil(() => LobbyWorld.Shown(root, "content/up/buttonDay"), "the lists");
        Assert.Equal(0, w.World.Store.GetInt(ConstantValue.TOPLIST_DOT, 1));
        Assert.True(LobbyWorld.Shown(root, "content/p1"));
        Assert.False(LobbyWorld.Shown(root, "content/p2"));
        var rows = root.FindChild("content/p1/scroll/content")!.Transform.Children.Count - 1;
        Assert.Equal(Math.Min(20, w.User.entity.toplist.day.Count), rows);
        Assert.Equal(w.Player.nickname, LobbyWorld.Text(root, "content/p1/scroll/content/own/name"));

        w.Tap("PanelToplist2/content/up/buttonMonth");
        Assert.True(LobbyWorld.Shown(root, "content/p3"));
        Assert.False(LobbyWorld.Shown(root, "content/p1"));
        Assert.Equal(1.3f, root.FindChild("content/up/buttonMonth")!.Transform.LocalScale.X);
        // Only the chosen tab has the chosen look.
        string Look(string tab) => root.FindChild("content/up/" + tab)!.GetComponent<SpriteRendererBase>()!.SpriteName!;
        Assert.NotEqual(Look("buttonMonth"), Look("buttonDay"));
        Assert.Equal(Look("buttonDay"), Look("buttonWeek"));

        w.Back();
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.HOME, w.World.Scenes.ActiveScene);
    }

    /// <summary>At every window shape the list reaches down to the panel's bottom edge and no further.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(540, 700)]
    [InlineData(540, 1200)]
    public async Task The_list_fills_the_panel_down_to_its_bottom_edge(int width, int height)
    {
        var world = Xiangqi.Engine.Backends.Headless.HeadlessWorld.Create(width, height).world;
        Xiangqi.Game.Scenes.BootScene.FitPortrait(world);
        await using var w = await LobbyWorld.StartAsync(world: world);
        w.World.Scenes.Load(SCENE_NAME.TOPLIST);
        var root = w.World.Find("PanelToplist2")!;
        w.World.RunFrames(1);
        w.RunUntil(() => LobbyWorld.Shown(root, "content/up/buttonDay"), "the lists");
        var panel = root.FindChild("content/panel")!;
        var panelBottom = panel.Transform.Position.Y - panel.GetComponent<SlicedSprite>()!.Height / 2 / Camera.PixelsPerUnit * panel.Transform.LossyScale.Y;
        var scroll = root.FindChild("content/p1/scroll")!;
        var area = scroll.GetComponent<ScrollArea>()!;
        var viewBottom = scroll.Transform.TransformPoint(area.ViewCenter - new System.Numerics.Vector2(0, area.ViewSize.Y / 2)).Y;
        Assert.InRange(viewBottom - panelBottom, 0.1f, 0.6f);
        // A taller window's longer list starts below the tabs, as in every other, and its panel ends inside the window.
        var viewTop = scroll.Transform.TransformPoint(area.ViewCenter + new System.Numerics.Vector2(0, area.ViewSize.Y / 2)).Y;
        var tabsBottom = root.FindChild("content/up")!.Transform.Position.Y - 0.52f;
        Assert.True(viewTop <= tabsBottom, $"the list's top {viewTop:0.00} runs over the tabs, whose bottom is {tabsBottom:0.00}");
        Assert.True(panelBottom >= w.World.Camera.ViewRect.Y, "the panel runs past the window's bottom edge");
    }

    [Fact]
    public async Task Opened_from_a_match_back_closes_the_overlay_only()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, _, answers) = OpenFromGame(w);
        w.Back();
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
        Assert.True(root.IsDestroyed);
        Assert.Equal("", w.World.Scenes.ActiveScene);
    }

    static (GameObject, PanelToplist2, List<(ORBE_AGENT, object?)>) OpenFromGame(LobbyWorld w)
    {
        var root = GameObject.Instantiate(LobbyScenes.Toplist);
        var panel = root.GetComponent<PanelToplist2>()!;
        var answers = new List<(ORBE_AGENT, object?)>();
        panel.SetArgument(new() { ["from"] = "game" }).SetAgent((a, o) => answers.Add((a, o)));
        w.World.RunFrames(3);
        return (root, panel, answers);
    }

    [Fact]
    public async Task With_the_server_failing_the_pages_stay_hidden_and_back_still_works()
    {
        await using var w = await LobbyWorld.StartAsync();
        w.Switches.Fail = true;
        var (root, _, answers) = OpenFromGame(w);
        w.Settle();
        Assert.False(LobbyWorld.Shown(root, "content/p1"));
        Assert.False(LobbyWorld.Shown(root, "content/up/buttonDay"));
        w.Back();
        Assert.Single(answers);
    }

    [Theory]
    [InlineData("棋手", "123456789", "棋手")]
    [InlineData("棋手", "1234567890123", "棋手123**")]
    [InlineData("棋手", "9999999999999", "棋手")]
    public void Long_ids_of_others_tell_equal_names_apart(string name, string id, string shown) =>
        Assert.Equal(shown, PanelToplist2.getName(name, id, "9999999999999"));

    [Theory]
    [InlineData(9000000, 1)]
    [InlineData(4999999, 21)]
    public async Task The_local_toplist_places_the_player_by_beans(int beans, int place)
    {
        await using var w = await LobbyWorld.StartAsync();
        w.Player.dou1 = beans;
        var root = GameObject.Instantiate(LobbyScenes.LocalToplist);
        w.World.RunFrames(3);
        var rows = root.FindChild("scroll/content")!.Transform.Children.Skip(1).Select(t => t.GameObject).ToList();
        Assert.Equal(20, rows.Count);
        if (place == 21)
        {
            Assert.DoesNotContain(w.Player.nickname, rows.Select(r => LobbyWorld.Text(r, "name")));
            Assert.Equal("未上榜", LobbyWorld.Text(root, "scroll/content/own/rank"));
        }
        else
        {
            Assert.Equal(w.Player.nickname, LobbyWorld.Text(rows[place - 1], "name"));
            Assert.True(LobbyWorld.Shown(root, "scroll/content/own/rankPic"));
        }
        // Made-up values descend from below 900万 and stay at 500万 or more.
        var values = rows.Where(r => LobbyWorld.Text(r, "name") != w.Player.nickname).Select(r => int.Parse(LobbyWorld.Text(r, "num")!.TrimEnd('万'))).ToList();
        Assert.All(values, v => Assert.InRange(v, 500, 899));
        Assert.Equal(values.OrderByDescending(v => v), values);
    }
}
