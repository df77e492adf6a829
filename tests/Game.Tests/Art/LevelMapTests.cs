using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Selection;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Art;

/// <summary>The level map as a player handles it: where it opens and what a swipe moves.</summary>
[Collection(HostBridgeStatics.Name)]
public class LevelMapTests
{
    static SelectionWorld Map(int canju, int chapter)
    {
        var w = new SelectionWorld();
        (w.Record.canju, w.Record.headimgurl) = (canju, "7");
        Exchange.CanJuMap = chapter;
        w.Load(SCENE_NAME.SELECT3);
        return w;
    }

    static float Offset(SelectionWorld w) => w.World.Find("PanelSelect3/content")!.Transform.LocalPosition.Y;

    /// <summary>The world height of a level button on screen.</summary>
    static float ScreenY(SelectionWorld w, int level) => w.World.Find("PanelSelect3/content/" + InvariantNumber.Format(level))!.Transform.Position.Y;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 1)]
    [InlineData(24, 1)]
    [InlineData(80, 4)]
    [InlineData(99, 4)]
    public void A_first_visit_opens_with_the_next_level_on_screen_below_the_title(int canju, int chapter)
    {
        using var w = Map(canju, chapter);
        var y = ScreenY(w, (canju - 1) % 25 + 1);
        // The title band reaches down to about 7.9; the screen ends at -9.6.
        Assert.InRange(y, -8.0f, 6.0f);
    }

    [Fact]
    public void Every_level_clears_the_title_and_the_bottom_edge_at_the_ends_of_the_scroll()
    {
        using var w = Map(100, 2);
        var area = w.World.Find("PanelSelect3")!.GetComponent<ScrollArea>()!;
        var content = w.World.Find("PanelSelect3/content")!.Transform;
        content.LocalPosition = new Vector3(0, area.MaxC, 0);
        Assert.InRange(ScreenY(w, 1), -7.4f, 0);
        content.LocalPosition = Vector3.Zero;
        Assert.InRange(ScreenY(w, 25), 0, 6.8f);
    }

    [Theory]
    [InlineData(-4.6f)]
    [InlineData(4.6f)]
    [InlineData(0.2f)]
    public void A_swipe_that_starts_between_the_levels_scrolls_the_map(float x)
    {
        using var w = Map(12, 1);
        var before = Offset(w);
        w.World.Input.Drag(new(x, 2.0f), new(x, -4.0f), 10);
        w.World.RunFrames(30);
        Assert.True(Offset(w) < before - 3, $"the map stayed at {Offset(w)} (was {before})");
    }

    [Fact]
    public void A_tap_between_the_levels_opens_nothing_and_a_tap_on_a_level_still_starts_it()
    {
        using var w = Map(12, 1);
        w.World.Input.Tap(new(-4.6f, 0));
        w.World.RunFrames(5);
        Assert.Equal(SCENE_NAME.SELECT3, w.Scene);
        var level = w.World.Find("PanelSelect3/content/3")!.Transform.Position;
        content(w).LocalPosition = content(w).LocalPosition with { Y = content(w).LocalPosition.Y - level.Y };
        w.World.RunFrames(2);
        var at = w.World.Find("PanelSelect3/content/3")!.Transform.Position;
        w.World.Input.Tap(new(at.X, at.Y));
        w.World.RunFrames(5);
        Assert.NotNull(w.Open<PanelTools>());
        static Transform content(SelectionWorld w) => w.World.Find("PanelSelect3/content")!.Transform;
    }
}
