using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Scenes;

namespace Xiangqi.Game.Tests.MiniGames;

public class ScoreWidgetTests
{
    static (World world, MGDyPoint dy, TextLabel now, TextLabel best) Area()
    {
        var (world, _) = HeadlessWorld.Create();
        var area = new GameObject(world, "point");
        var now = new GameObject("num", area.Transform).AddComponent<TextLabel>();
        var best = new GameObject("best", area.Transform).AddComponent<TextLabel>();
        var dy = area.AddComponent<MGDyPoint>(d => { d.point1 = now.GameObject; d.point2 = best.GameObject; });
        world.Frame();
        return (world, dy, now, best);
    }

    /// <summary>Runs the count to its end and gives the number of ticks it took.</summary>
    static int Ticks(World world, MGDyPoint dy)
    {
        int ticks = 0, last = dy.Shown;
        for (int f = 0; f < 200 && (dy.dy_target != 0 || ticks == 0); f++)
        {
            world.Frame();
            if (dy.Shown != last || dy.dy_target == 0) { ticks += dy.Shown != last ? 1 : 0; last = dy.Shown; }
            if (dy.dy_target == 0) break;
        }
        return ticks;
    }

    [Theory]
    [InlineData(4, 1, 4)]
    [InlineData(12, 2, 6)]
    [InlineData(20, 2, 10)]
    [InlineData(100, 12, 9)]
    public void A_count_takes_about_eight_ticks_whatever_its_size(int points, int step, int ticks)
    {
        var (world, dy, now, _) = Area();
        dy.initPoint1(10);
        dy.add(points);
        Assert.Equal(step, dy.step);
        Assert.Equal(ticks, Ticks(world, dy));
        Assert.Equal((10 + points).ToString(), now.Text);
        Assert.Equal(0, dy.dy_target);
    }

    [Fact]
    public void Adding_nothing_completes_at_once_without_changing_the_score()
    {
        var (world, dy, now, _) = Area();
        dy.initPoint1(7);
        dy.add(0);
        world.RunFrames(2);
        Assert.Equal("7", now.Text);
        Assert.Equal(0, dy.dy_target);
    }

    [Fact]
    public void A_second_add_commits_what_was_shown_and_carries_the_rest()
    {
        var (world, dy, now, _) = Area();
        dy.add(40);
        Assert.Equal(5, dy.step);
        while (dy.dy_current < 10) world.Frame();
        dy.add(10);
        Assert.Equal((10, 40, 5), (dy.p1, dy.dy_target, dy.step));
        Ticks(world, dy);
        Assert.Equal("50", now.Text);
    }

    [Fact]
    public void The_best_line_shows_the_larger_of_the_given_best_and_the_running_score()
    {
        var (world, dy, _, best) = Area();
        dy.initPoint1(620);
        dy.initPoint2(500);
        Assert.Equal("最高分:620", best.Text);
        dy.initPoint2(700);
        Assert.Equal("最高分:700", best.Text);
        dy.add(200);
        Ticks(world, dy);
        Assert.Equal("最高分:820", best.Text);
        Assert.Equal(700, dy.p2);
        dy.initPoint2(1234567);
        Assert.Equal("最高分:123万", best.Text);
        dy.initPoint3(5);
    }

    static MGPoint Label(World world)
    {
        MiniGameTemplates.Register(world);
        return GameObject.Instantiate(MiniGameTemplates.Point).GetComponent<MGPoint>()!;
    }

    [Fact]
    public void A_label_flies_to_its_target_and_reports_on_arrival()
    {
        var (world, _) = HeadlessWorld.Create();
        var label = Label(world);
        var template = label.point!.GetComponent<TextLabel>()!.Color;
        int arrived = 0;
        label.init("pink", 12, new Vector2(0, -3), new Vector2(0, 7), () => arrived++, false);
        Assert.Equal("12", label.point.GetComponent<TextLabel>()!.Text);
        Assert.Equal(template, label.point.GetComponent<TextLabel>()!.Color);
        world.RunFrames(50);
        Assert.Equal(0, arrived);
        world.RunFrames(12);
        Assert.Equal(1, arrived);
        Assert.True(label.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_label_without_a_target_reports_before_it_rises_and_takes_its_colour_by_name()
    {
        var (world, _) = HeadlessWorld.Create();
        var label = Label(world);
        int arrived = 0;
        label.init("green", 3, new Vector2(1, 1), Vector2.Zero, () => arrived++, true);
        Assert.Equal(1, arrived);
        var text = label.point!.GetComponent<TextLabel>()!;
        Assert.Equal((label.colors[1], "l1", 30), (text.Color, text.SortingLayer, text.SortingOrder));
        world.RunFrames(40);
        Assert.True(label.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(7, false, "Default")]
    [InlineData(1280, true, "l1")]
    public void A_label_reads_as_plus_its_points_with_a_dark_edge_under_it_on_the_label_s_own_layer(int points, bool isUp, string layer)
    {
        var (world, _) = HeadlessWorld.Create();
        var label = Label(world);
        label.init("yellow", points, new Vector2(0, 0), Vector2.Zero, null, isUp);
        var text = label.point!.GetComponent<TextLabel>()!;
        var plus = label.plus!;
        Assert.Equal(("+", text.Color, layer, text.SortingOrder), (plus.Text, plus.Color, plus.SortingLayer, plus.SortingOrder));
        // The "+" ends where the points begin.
        Assert.Equal(-text.LocalWidth / 2, plus.Transform.LocalPosition.X + plus.LocalWidth / 2, 3);
        var edges = label.outline!.GetComponentsInChildren<TextLabel>().ToList();
        Assert.Equal(8, edges.Count);
        world.Frame();
        var drawn = DrawnOrder.Of(world);
        Assert.All(edges, e =>
        {
            Assert.Equal("+" + points, e.Text);
            Assert.Equal(layer, e.SortingLayer);
            Assert.InRange(drawn.IndexOf(e), 0, drawn.IndexOf(text) - 1);
            Assert.NotEqual(text.Color, e.Color);
        });
        // The edge block is centred on the "+" and the points together.
        Assert.Equal((plus.Transform.LocalPosition.X - plus.LocalWidth / 2 + text.LocalWidth / 2) / 2, label.outline.Transform.LocalPosition.X, 3);
        world.RunFrames(40);
        Assert.True(label.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Every label, light or in a tile's colour, has a ring right around its text that stands apart
    /// from the text, and the same dark edge outermost, so a coloured label reads over the board as
    /// the light label of a placement does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("red")]
    [InlineData("purple")]
    [InlineData("blue")]
    [InlineData("green")]
    [InlineData("yellow")]
    [InlineData("orange")]
    public void Every_label_stands_apart_from_its_ring_inside_a_dark_edge(string colour)
    {
        var (world, _) = HeadlessWorld.Create();
        var label = Label(world);
        label.init(colour, 4, Vector2.Zero, Vector2.Zero, null, false);
        var text = label.point!.GetComponent<TextLabel>()!.Color;
        var rings = new[] { label.rim!, label.outline! }.Where(r => r.ActiveSelf)
            .Select(r => r.GetComponentsInChildren<TextLabel>().Select(e => e.Color).Distinct().Single()).ToList();
        var contrast = MGPoint.Contrast(text, rings[^1]);
        Assert.True(contrast >= 3.5, $"the text and its ring are {contrast:0.0}:1 apart");
        Assert.Equal(MGPoint.Edge, rings[0]);
    }
}
