/*
 * Paints the colour-group game's pictures into the World's sprite registry, once per registry. The
 * block colours come from the game's own code: Register walks PanelMG3.Colours, asks
 * Tile3.ColourOf for each tint and names the sprite with Tile3.SpritePrefix. Mark then adds the
 * shape for that colour, using Star and Cross for the outlines with many corners. The remaining
 * sprites are the same for all colours.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Colours;

namespace Xiangqi.Game.Art;

/// <summary>
/// The colour-group game's sprites: a glossy block per colour ("m" + colour), its highlight ring,
/// the cell square under it and the level badge with its rays. Each block carries its colour's shape mark.
/// </summary>
public static class MiniGame3Sprites
{
    public const string Ring = "mg3_an";
    public const string Shade = "mg3_shade";
    public const string Square = "mg3_square";
    public const string Badge = "mg3_badge";
    public const string Rays = "mg3_rays";
    public const string Spark = "mg3_spark";

    /// <summary>
    /// A small shape per colour, so the colours can be told apart without seeing them: circle, triangle,
    /// star, diamond, square and cross.
    /// </summary>
    static void Mark(Canvas c, string colour, Color ink)
    {
        // The mark's centre: x 45 is the middle of the 90 wide block, and y 48 lies a little below
        // the block's middle.
        const float x = 45, y = 48, r = 15;
        var shade = Color.FromBytes(40, 20, 10, 70);
        // Builds the outline moved down by dy, so that shadow and mark share one definition. A
        // colour with no case gets an empty list and so no shape; a colour added to
        // PanelMG3.Colours needs a case here too.
        List<Vector2> Shape(float dy) => colour switch
        {
            "orange" => [new(x, y - r * 1.1f + dy), new(x + r * 1.1f, y + r * 0.8f + dy), new(x - r * 1.1f, y + r * 0.8f + dy)],
            "yellow" => Star(x, y + dy, r * 1.2f, r * 0.5f),
            "green" => [new(x, y - r * 1.15f + dy), new(x + r, y + dy), new(x, y + r * 1.15f + dy), new(x - r, y + dy)],
            "blue" => [new(x - r * 0.85f, y - r * 0.85f + dy), new(x + r * 0.85f, y - r * 0.85f + dy), new(x + r * 0.85f, y + r * 0.85f + dy), new(x - r * 0.85f, y + r * 0.85f + dy)],
            "purple" => Cross(x, y + dy, r, r * 0.38f),
            _ => [],
        };
        // Red is handled apart because a circle isn't a list of corners.
        if (colour == "red")
        {
            c.FillCircle(x, y + 1.5f, r * 0.9f, shade);
            c.FillCircle(x, y, r * 0.9f, ink);
            return;
        }
        // The shadow goes first, 1.5 lower, so the mark covers all but its lower edge.
        c.FillPolygon(Shape(1.5f), shade);
        c.FillPolygon(Shape(0), ink);
    }

    static List<Vector2> Star(float cx, float cy, float outer, float inner)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between the outer and inner radius. Since y
            // grows downwards, starting at -90 degrees puts the first tip on top: for the yellow
            // mark that is (45, 30).
            float a = i * MathF.PI / 5 - MathF.PI / 2, r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>
    /// Twelve corners in clockwise order from the top arm's left corner; r is the arm's length from
    /// the centre and w half its thickness. With r 15 and w 5.7 the arms are 11.4 thick.
    /// </summary>
    static List<Vector2> Cross(float cx, float cy, float r, float w) =>
    [
        new(cx - w, cy - r), new(cx + w, cy - r), new(cx + w, cy - w), new(cx + r, cy - w), new(cx + r, cy + w), new(cx + w, cy + w),
        new(cx + w, cy + r), new(cx - w, cy + r), new(cx - w, cy + w), new(cx - r, cy + w), new(cx - r, cy - w), new(cx - w, cy - w),
    ];

    public static void Register(World world)
    {
        var s = world.Sprites;
        // Ring stands for the whole set here, so a second call returns at once.
        if (s.Has(Ring)) return;
        foreach (var colour in PanelMG3.Colours)
        {
            var tint = Tile3.ColourOf(colour);
            var dark = new Color(tint.R * 0.7f, tint.G * 0.7f, tint.B * 0.7f);
            s.Register(Tile3.SpritePrefix + colour, 90, 90, c =>
            {
                c.FillRoundedRect(4, 7, 82, 80, 18, Color.FromBytes(60, 30, 10, 80), blur: 3);
                c.FillRoundedRect(3, 3, 84, 82, 18, Paint.Linear(0, 3, tint, 0, 85, dark));
                c.FillRoundedRect(12, 8, 66, 26, 12, Paint.Linear(0, 8, Color.FromBytes(255, 255, 255, 150), 0, 34, Color.FromBytes(255, 255, 255, 0)));
                c.StrokeRoundedRect(3, 3, 84, 82, 18, 2, Color.FromBytes(255, 255, 255, 110));
                // White would hardly show on yellow, so that mark is dark amber.
                Mark(c, colour, colour == "yellow" ? Color.FromBytes(176, 116, 0, 220) : Color.FromBytes(255, 255, 255, 225));
            });
        }
        s.Register(Ring, 96, 96, c =>
        {
            c.StrokeRoundedRect(4, 4, 88, 88, 20, 6, Color.FromBytes(255, 246, 170), blur: 3);
            c.StrokeRoundedRect(6, 6, 84, 84, 18, 3, Color.White);
        });
        // Uses the same rectangle and radius as the block's face, so it covers the face exactly
        // when laid over it.
        s.Register(Shade, 90, 90, c => c.FillRoundedRect(3, 3, 84, 82, 18, Color.FromBytes(30, 18, 8, 160)));
        s.Register(Square, 90, 90, c => c.FillRoundedRect(3, 3, 84, 84, 16, Color.FromBytes(150, 104, 66, 60)));
        s.Register(Spark, 16, 16, c => c.FillCircle(8, 8, 7, Color.White, blur: 2));
        s.Register(Rays, 400, 400, c =>
        {
            for (int k = 0; k < 12; k++)
            {
                // Twelve rays 30 degrees apart; w is half a ray's angle at its inner end.
                float a = k * MathF.PI / 6, w = 0.12f;
                Vector2 P(float angle, float r) => new(200 + r * MathF.Cos(angle), 200 + r * MathF.Sin(angle));
                // The angle shrinks to 0.6 of w at the outer end, yet the ray still widens from
                // about 10 to about 28, because the radius grows from 40 to 196. That leaves 4 to
                // the canvas edge.
                c.FillPolygon([P(a - w, 40), P(a - w * 0.6f, 196), P(a + w * 0.6f, 196), P(a + w, 40)], Color.FromBytes(255, 226, 120, 150), blur: 4);
            }
        });
        s.Register(Badge, 420, 200, c =>
        {
            c.FillRoundedRect(10, 20, 400, 170, 60, Color.FromBytes(60, 30, 10, 90), blur: 8);
            c.FillRoundedRect(8, 10, 404, 170, 60, Paint.Linear(0, 10, Color.FromBytes(255, 214, 96), 0, 180, Color.FromBytes(226, 120, 32)));
            c.StrokeRoundedRect(8, 10, 404, 170, 60, 6, Color.FromBytes(255, 246, 200));
        });
    }
}
