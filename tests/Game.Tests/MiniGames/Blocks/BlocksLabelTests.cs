using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Blocks;

/// <summary>The points labels of a placed piece and of a cleared line.</summary>
[Collection(PanelCollection.Name)]
public class BlocksLabelTests
{
    static List<MGPoint> Labels(World world) =>
        [.. world.Roots.Select(r => r.GetComponent<MGPoint>()).Where(l => l is not null && !l.GameObject.IsDestroyed).Select(l => l!)];

    static TextLabel Figure(MGPoint label) => label.point!.GetComponent<TextLabel>()!;

    /// <summary>Drops a piece of <paramref name="type"/> with its anchor on (0, 0) and runs until <paramref name="count"/> labels fly.</summary>
    static List<MGPoint> Drop(BlocksWorld w, int type, int count)
    {
        w.Deal(type, 0, 0);
        w.DragTo(0, 0, 0);
        for (int f = 0; f < 120 && Labels(w.World).Count < count; f++) w.World.Frame();
        var labels = Labels(w.World);
        Assert.Equal(count, labels.Count);
        return labels;
    }

    [Theory]
    [InlineData(13, "yellow")]
    [InlineData(14, "red")]
    [InlineData(6, "purple")]
    [InlineData(8, "blue")]
    [InlineData(23, "green")]
    public void A_placed_piece_s_label_takes_the_piece_s_colour(int type, string color)
    {
        using var w = new BlocksWorld();
        w.Start();
        var label = Drop(w, type, 1).Single();
        Assert.Equal(label.colors[Array.IndexOf(MGPoint.ColorNames, color)], Figure(label).Color);
    }

    [Fact]
    public void A_line_label_starting_on_the_placed_cell_draws_above_the_placement_label_edges_included()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Fill("yellow", [.. Enumerable.Range(1, 9).Select(x => (x, 0))]);
        var labels = Drop(w, 13, 2);
        var (placed, line) = (labels.Single(l => Figure(l).Text == "1"), labels.Single(l => Figure(l).Text == "10"));
        var cell = p.Cell(0, 0)!.Transform.Position;
        // Both start on the cell and rise: the line's label has just set off, the placement's is on its way up.
        float Rise(MGPoint l) => l.Transform.Position.Y - cell.Y;
        Assert.Equal((cell.X, cell.X), (line.Transform.Position.X, placed.Transform.Position.X));
        Assert.InRange(Rise(line), 0, Rise(placed) - 0.05f);
        Assert.InRange(Rise(placed), 0, 0.5f);
        var drawn = DrawnOrder.Of(w.World);
        int Top(MGPoint l) => l.GameObject.GetComponentsInChildren<Renderer>().Max(drawn.IndexOf);
        int Bottom(MGPoint l) => l.GameObject.GetComponentsInChildren<Renderer>().Min(drawn.IndexOf);
        Assert.InRange(Bottom(placed), 0, Top(placed));
        Assert.True(Bottom(line) > Top(placed), "a part of the placement's label is drawn over the line's label");
    }
}
