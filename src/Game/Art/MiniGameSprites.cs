/*
 * Paints the pictures that the mini games share and registers the clips that play some of them.
 * MiniGameSprites.Register first makes sure the lobby's sprites are there, then fills the World's
 * sprite registry with backdrop, tiles, plates, icons and rows. It ends with the countdown figures
 * and the sparkle, whose frames must match the names given to the clips. MiniGameClips holds the
 * sparkle's clip name.
 */
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>The clip names the mini-game dialogs play.</summary>
public static class MiniGameClips
{
    /// <summary>The result panel's sparkle.</summary>
    public const string Star = "mg_star";
}

/// <summary>
/// The sprites of the mini games: soft rounded tiles that take their colour from a tint, the board
/// tray and its cells, hearts, the tutorial pointer, list rows and the countdown figures.
/// </summary>
public static class MiniGameSprites
{
    public const string Backdrop = "mg_backdrop";
    public const string Tile = "mg_tile";
    public const string TileShade = "mg_tile_shade";
    /// <summary>A white frame over a merge tile; its tint grows warmer with the number.</summary>
    public const string TileRim = "mg_tile_rim";
    public const string Crown = "mg_crown";
    public const string Cell = "mg_cell";
    public const string Tray = "mg_tray";
    public const string Heart = "mg_heart";
    public const string Pointer = "mg_pointer";
    public const string ScorePlate = "mg_score_plate";
    public const string RoundButton = "mg_round_button";
    public const string Arrow = "mg_arrow";
    public const string RowOwn = "mtan1";
    public const string RowOther = "mtan2";
    /// <summary>
    /// A prefix: Register adds the digits 1 to 5.
    /// </summary>
    public const string Figure = "mg_figure_";
    /// <summary>
    /// A prefix for the sparkle's frames, 0 to 5; the clip that plays them is called
    /// MiniGameClips.Star.
    /// </summary>
    public const string StarFrame = "mg_star_";

    static readonly Color Shadow = Color.FromBytes(60, 30, 10, 90);
    static readonly Color GoldLight = Color.FromBytes(255, 226, 150);

    /// <summary>
    /// Needs the whole World, since the figures and the sparkle go into Clips as well as Sprites.
    /// </summary>
    public static void Register(World world)
    {
        var s = world.Sprites;
        // The toplist medals ("toplist_" + place) and the avatars ("head" + n) are the lobby's.
        if (!s.Has("head1")) LobbySprites.Register(s);
        s.Register(Backdrop, 270, 480, c =>
        {
            c.FillRect(0, 0, 270, 480, Paint.Linear(0, 0, Color.FromBytes(252, 238, 214), 0, 480, Color.FromBytes(233, 200, 158)));
            c.FillCircle(220, 60, 90, Color.FromBytes(255, 250, 236, 90), blur: 30);
            c.FillCircle(40, 420, 120, Color.FromBytes(214, 168, 118, 60), blur: 40);
        });

        // White with a gentle fall-off, so the tint gives each number its colour and the gradient stays.
        s.Register(Tile, 180, 180, c =>
        {
            c.FillRoundedRect(8, 14, 164, 160, 34, Shadow, blur: 7);
            // Multiplied by a tint, white keeps the tint's full colour and the grey of 214 darkens
            // it to about 84 percent at the bottom.
            c.FillRoundedRect(6, 6, 168, 164, 34, Paint.Linear(0, 6, Color.White, 0, 170, Color.FromBytes(214, 214, 214)));
            c.FillRoundedRect(20, 12, 140, 50, 24, Paint.Linear(0, 12, Color.FromBytes(255, 255, 255, 120), 0, 62, Color.FromBytes(255, 255, 255, 0)));
            c.StrokeRoundedRect(6, 6, 168, 164, 34, 3, Color.FromBytes(255, 255, 255, 160));
        }, Borders.All(48));
        s.Register(TileRim, 180, 180, c =>
        {
            // A stroke 10 wide lies 5 to each side of its path, so its outer edge runs from 6 to
            // 174 across and 6 to 170 down with radius 34, just like the tile's face. The thin
            // second stroke sits against its inner edge.
            c.StrokeRoundedRect(11, 11, 158, 154, 29, 10, Color.White);
            c.StrokeRoundedRect(17, 17, 146, 142, 24, 2, Color.FromBytes(255, 255, 255, 150));
        }, Borders.All(48));
        s.Register(Crown, 80, 56, c =>
        {
            // The same outline 2 lower, painted first as the crown's shadow.
            c.FillPolygon([new(8, 48), new(6, 14), new(24, 30), new(40, 6), new(56, 30), new(74, 14), new(72, 48)], Color.FromBytes(90, 40, 10, 120), blur: 2);
            c.FillPolygon([new(8, 46), new(6, 12), new(24, 28), new(40, 4), new(56, 28), new(74, 12), new(72, 46)], Paint.Linear(0, 4, Color.FromBytes(255, 236, 140), 0, 46, Color.FromBytes(222, 140, 30)));
            c.StrokeRoundedRect(8, 38, 64, 8, 3, 1.5f, Color.FromBytes(170, 96, 20));
            c.FillCircle(40, 30, 5, Color.FromBytes(220, 50, 40));
        });
        // Repeats the tile's face rectangle, so the dark layer covers the face without spilling
        // over its edge.
        s.Register(TileShade, 180, 180, c => c.FillRoundedRect(6, 6, 168, 164, 34, Color.FromBytes(40, 24, 12, 150)), Borders.All(48));
        s.Register(Cell, 180, 180, c =>
        {
            c.FillRoundedRect(6, 6, 168, 168, 34, Color.FromBytes(150, 104, 66, 70));
            c.StrokeRoundedRect(8, 8, 164, 164, 32, 2, Color.FromBytes(120, 78, 44, 60));
        }, Borders.All(48));
        s.Register(Tray, 240, 240, c =>
        {
            c.FillRoundedRect(10, 16, 220, 216, 46, Shadow, blur: 10);
            c.FillRoundedRect(8, 8, 224, 220, 46, Paint.Linear(0, 8, Color.FromBytes(214, 168, 116), 0, 228, Color.FromBytes(176, 124, 78)));
            c.StrokeRoundedRect(8, 8, 224, 220, 46, 4, Color.FromBytes(236, 196, 120));
        }, Borders.All(64));
        s.Register(ScorePlate, 240, 140, c =>
        {
            c.FillRoundedRect(8, 14, 224, 120, 40, Shadow, blur: 7);
            c.FillRoundedRect(6, 6, 228, 122, 40, Paint.Linear(0, 6, Color.FromBytes(255, 249, 234), 0, 128, Color.FromBytes(240, 216, 176)));
            c.StrokeRoundedRect(6, 6, 228, 122, 40, 4, Color.FromBytes(206, 156, 66));
        }, Borders.All(56));

        s.Register(Heart, 100, 92, c =>
        {
            c.FillCircle(32, 34, 24, Color.White);
            c.FillCircle(68, 34, 24, Color.White);
            // The triangle's top corners at y 44 meet the circles' outer edges there (x 10 and
            // 90), so the outline runs on without a step.
            c.FillPolygon([new(10, 44), new(90, 44), new(50, 86)], Color.White);
            c.FillCircle(30, 28, 8, Color.FromBytes(255, 255, 255, 200), blur: 3);
        });

        s.Register(Pointer, 140, 140, c =>
        {
            c.FillCircle(70, 70, 56, Color.FromBytes(255, 236, 150, 110), blur: 12);
            // The cream shape is a little larger than the orange one painted over it, which leaves
            // a light outline.
            c.FillPolygon([new(40, 40), new(110, 62), new(78, 74), new(92, 110), new(80, 116), new(66, 80), new(44, 100)], Color.FromBytes(255, 250, 240));
            c.FillPolygon([new(48, 50), new(96, 64), new(72, 70), new(84, 104), new(80, 106), new(66, 74), new(50, 88)], Color.FromBytes(240, 150, 60));
        });

        s.Register(RoundButton, 150, 150, c =>
        {
            c.FillCircle(77, 80, 64, Shadow, blur: 6);
            c.FillCircle(75, 75, 64, Paint.Radial(60, 52, 90, Color.FromBytes(255, 226, 140), Color.FromBytes(222, 132, 36)));
            c.StrokeCircle(75, 75, 64, 4, GoldLight);
        });

        s.Register(Arrow, 60, 70, c =>
        {
            c.FillPolygon([new(30, 4), new(56, 36), new(40, 36), new(40, 66), new(20, 66), new(20, 36), new(4, 36)], Color.FromBytes(70, 180, 90));
        });

        Row(s, RowOwn, Color.FromBytes(255, 236, 196), Color.FromBytes(246, 212, 156));
        Row(s, RowOther, Color.FromBytes(255, 249, 236), Color.FromBytes(244, 230, 206));

        for (int n = 1; n <= 5; n++)
        {
            // Declared inside the loop, so each painter keeps its own digit; n is shared by all
            // passes.
            string digit = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            s.Register(Figure + digit, 160, 160, c =>
            {
                c.FillCircle(80, 84, 66, Shadow, blur: 6);
                c.FillCircle(80, 80, 66, Paint.Radial(64, 60, 100, Color.FromBytes(255, 128, 88), Color.FromBytes(190, 50, 30)));
                c.StrokeCircle(80, 80, 66, 4, GoldLight);
                c.Text(digit, 80, 84, 96, Color.White);
            });
            // The clip's name is the bare digit and it has a single frame: clip "3" shows the
            // sprite "mg_figure_3".
            world.Clips.Register(digit, [Figure + digit], 1);
        }

        var frames = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            // The size swells and shrinks over half a sine wave: about 14.7, 22.7, 27.4, then the
            // same values back. The half step keeps the six frames symmetric and the first one
            // above the bare 10. The longest points reach 1.4 * 27.4, about 38, which fits the 40
            // from centre to edge, so a larger swing needs a larger canvas.
            float r = 10 + 18 * MathF.Sin(MathF.PI * (f + 0.5f) / 6);
            string name = StarFrame + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
            frames.Add(name);
            s.Register(name, 80, 80, c =>
            {
                c.FillCircle(40, 40, r, Color.FromBytes(255, 240, 170, 140), blur: 8);
                // Two thin diamonds, one upright and one flat, cross to make the four-pointed
                // star.
                c.FillPolygon([new(40, 40 - r * 1.4f), new(40 + r * 0.3f, 40), new(40, 40 + r * 1.4f), new(40 - r * 0.3f, 40)], Color.White);
                c.FillPolygon([new(40 - r * 1.4f, 40), new(40, 40 - r * 0.3f), new(40 + r * 1.4f, 40), new(40, 40 + r * 0.3f)], Color.White);
            });
        }
        // The frames are listed in the order they were made, which gives the swell and then the
        // shrink.
        world.Clips.Register(MiniGameClips.Star, frames, 12);
    }

    /// <summary>
    /// Paints one list row, so that both kinds share shape and borders and differ only in their two
    /// gradient colours. The borders of 40 hold the corner, which ends at 6 + 30 = 36.
    /// </summary>
    static void Row(SpriteRegistry s, string name, Color top, Color bottom) =>
        s.Register(name, 240, 140, c =>
        {
            c.FillRoundedRect(8, 12, 224, 120, 30, Shadow, blur: 5);
            c.FillRoundedRect(6, 6, 228, 122, 30, Paint.Linear(0, 6, top, 0, 128, bottom));
            c.StrokeRoundedRect(6, 6, 228, 122, 30, 2, Color.FromBytes(206, 156, 66, 150));
        }, Borders.All(40));
}
