using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Tests.MiniGames;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.Art;

/// <summary>What a player must tell apart at a glance: the block colours, and small numbers from big ones.</summary>
[Collection(PanelCollection.Name)]
public class LegibilityTests
{
    static float Lightness(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        if (d <= 0) return 0;
        var h = max == c.R ? (c.G - c.B) / d % 6 : max == c.G ? (c.B - c.R) / d + 2 : (c.R - c.G) / d + 4;
        return (h * 60 + 360) % 360;
    }

    [Fact]
    public void Every_two_block_colours_differ_clearly_in_hue_or_lightness()
    {
        var colours = PanelMG3.Colours;
        for (var i = 0; i < colours.Count; i++)
            for (var j = i + 1; j < colours.Count; j++)
            {
                Color a = Tile3.ColourOf(colours[i]), b = Tile3.ColourOf(colours[j]);
                var hue = MathF.Abs(Hue(a) - Hue(b));
                hue = MathF.Min(hue, 360 - hue);
                var light = MathF.Abs(Lightness(a) - Lightness(b));
                Assert.True(hue >= 25 && (hue >= 60 || light >= 0.12f), $"{colours[i]} and {colours[j]}: hue {hue:F0}°, lightness {light:F2}");
            }
    }

    [Fact]
    public void A_merge_tile_rim_darkens_as_the_number_grows_and_the_big_ones_wear_a_crown()
    {
        for (var n = 2; n <= 40; n++) Assert.True(Lightness(TileRamp.RimOf(n)) <= Lightness(TileRamp.RimOf(n - 1)) + 1e-4f, $"{n} is lighter than {n - 1}");
        Assert.True(Lightness(TileRamp.RimOf(1)) - Lightness(TileRamp.RimOf(TileRamp.CrownFrom)) > 0.5f);

        using var w = new MergeWorld();
        var panel = w.Start();
        w.LayQuiet((0, 0, 3), (1, 0, TileRamp.CrownFrom));
        w.World.RunFrames(2);
        Assert.False(panel.Cell(0, 0)!.GameObject.FindChild("crown")!.ActiveSelf);
        Assert.True(panel.Cell(1, 0)!.GameObject.FindChild("crown")!.ActiveSelf);
        panel.Cell(1, 0)!.setNum(TileRamp.CrownFrom - 1);
        w.World.RunFrames(1);
        Assert.False(panel.Cell(1, 0)!.GameObject.FindChild("crown")!.ActiveSelf);
    }
}
