/*
 * Paints the block puzzle's cells, markers and flash, and builds the flash's clip. Register takes
 * the World because it fills two stores: the pictures go into Sprites, and the ordered list of
 * flash frame names goes into Clips under the name the caller chooses.
 */
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The block puzzle's sprites: a glossy cell per colour ("m" + colour name), the empty board
/// slot, the "fits nowhere" overlay, the fill flash frames and the clearing spark.
/// </summary>
public static class MiniGame2Sprites
{
    public const string Slot = "mg2_slot";
    public const string Boom = "mg2_boom";
    public const string Spark = "mg2_spark";
    public const string FillFrame = "mg2_fill_";

    /// <summary>
    /// Each name becomes part of a sprite name, so "red" is registered as "mred". A new row here is
    /// enough to get another cell.
    /// </summary>
    static readonly (string name, Color light, Color dark)[] Cells =
    [
        ("red", Color.FromBytes(255, 120, 100), Color.FromBytes(206, 52, 44)),
        ("yellow", Color.FromBytes(255, 222, 92), Color.FromBytes(232, 160, 20)),
        ("purple", Color.FromBytes(196, 142, 255), Color.FromBytes(128, 70, 208)),
        ("blue", Color.FromBytes(110, 190, 255), Color.FromBytes(40, 112, 220)),
        ("green", Color.FromBytes(134, 226, 110), Color.FromBytes(52, 160, 70)),
    ];

    /// <summary>Registers the sprites and the fill clip <paramref name="fillClip"/>.</summary>
    public static void Register(World world, string fillClip)
    {
        var s = world.Sprites;
        // The loop variables are new on each pass, so each painter keeps its own colours.
        foreach (var (name, light, dark) in Cells)
            s.Register("m" + name, 90, 90, c =>
            {
                c.FillRoundedRect(2, 4, 86, 84, 16, Color.FromBytes(60, 30, 10, 80), blur: 3);
                c.FillRoundedRect(2, 2, 86, 84, 16, Paint.Linear(0, 2, light, 0, 86, dark));
                c.FillRoundedRect(10, 7, 70, 26, 11, Paint.Linear(0, 7, Color.FromBytes(255, 255, 255, 140), 0, 33, Color.FromBytes(255, 255, 255, 0)));
                c.StrokeRoundedRect(2, 2, 86, 84, 16, 2, Color.FromBytes(255, 255, 255, 110));
            });
        s.Register(Slot, 90, 90, c =>
        {
            c.FillRoundedRect(3, 3, 84, 84, 14, Color.FromBytes(120, 78, 44, 80));
            c.StrokeRoundedRect(4, 4, 82, 82, 13, 2, Color.FromBytes(90, 54, 28, 60));
        });
        s.Register(Boom, 120, 120, c =>
        {
            c.FillCircle(60, 60, 50, Color.FromBytes(70, 40, 30, 200), blur: 2);
            c.StrokeCircle(60, 60, 50, 5, Color.FromBytes(255, 236, 200));
            // The cross ends about 31 from the centre, well inside the ring of radius 50.
            c.Line(38, 38, 82, 82, 12, Color.FromBytes(255, 236, 200));
            c.Line(82, 38, 38, 82, 12, Color.FromBytes(255, 236, 200));
        });
        s.Register(Spark, 24, 24, c => c.FillRoundedRect(2, 2, 20, 20, 5, Color.White));

        // Names are added in playing order, and the clip gets this list after the loop.
        var frames = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            // The flash grows as it fades. Frame 0 is 90 wide, the size of a cell, at full
            // strength; frame 3 is 126 wide at half strength, with alpha 85 for the fill and 115
            // for the rim. The last frame still has a sixth left. Dividing by 6f matters, since
            // whole-number division would give 0 for each frame.
            float a = 1 - f / 6f;
            float grow = 6 * f;
            // The painter captures name, a and grow from inside the loop body; f is one variable
            // shared by all passes and would have moved on if a painter ran later.
            string name = FillFrame + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
            frames.Add(name);
            s.Register(name, 130, 130, c =>
            {
                c.FillRoundedRect(20 - grow, 20 - grow, 90 + 2 * grow, 90 + 2 * grow, 18, Color.FromBytes(255, 255, 240, (byte)(170 * a)), blur: 8);
                c.StrokeRoundedRect(20 - grow, 20 - grow, 90 + 2 * grow, 90 + 2 * grow, 18, 4, Color.FromBytes(255, 255, 255, (byte)(230 * a)));
            });
        }
        world.Clips.Register(fillClip, frames, 20);
    }
}
