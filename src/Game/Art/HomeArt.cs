using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The home menu's pictures: one drawing per mode tile, the ornament under the player card and the
/// wooden backdrop. Pieces in the pictures are drawn like the board's, only smaller.
/// </summary>
public static class HomeArt
{
    public const string QuickLeft = "home_pic_quick_l";
    public const string QuickRight = "home_pic_quick_r";
    public const string Arena = "home_pic_arena";
    public const string Puzzle = "home_pic_puzzle";
    public const string Training = "home_pic_training";
    public const string Ornament = "home_ornament";

    static readonly Color Shadow = Color.FromBytes(50, 24, 6, 110);
    static readonly Color Gold = Color.FromBytes(206, 156, 66);
    static readonly Color GoldLight = Color.FromBytes(255, 226, 150);
    static readonly Color RedInk = Color.FromBytes(186, 30, 22);
    static readonly Color BlackInk = Color.FromBytes(34, 28, 24);
    static readonly Color Line = Color.FromBytes(120, 74, 36);

    public static void Register(SpriteRegistry s)
    {
        // Small and stretched: the backdrop is soft, and a small one paints quickly.
        s.Register(LobbySprites.HomeBg, 180, 320, c =>
        {
            // Warm planks, darker towards the foot, with a soft light behind the menu.
            c.FillRect(0, 0, 180, 320, Paint.Linear(0, 0, Color.FromBytes(246, 222, 180), 0, 320, Color.FromBytes(206, 156, 100)));
            for (var x = 0; x < 180; x += 36) c.Line(x, 0, x, 320, 1, Color.FromBytes(150, 96, 50, 60));
            for (var k = 0; k < 30; k++)
            {
                float x = 4 + k * 25 % 180, y = k * 37 % 320;
                c.Line(x, y, x + 2, y + 40, 0.6f, Color.FromBytes(170, 110, 60, 36));
            }
            c.FillEllipse(90, 134, 100, 114, Paint.Radial(90, 134, 114, Color.FromBytes(255, 246, 224, 110), Color.FromBytes(255, 246, 224, 0)));
        });

        s.Register(Ornament, 640, 90, c =>
        {
            // Gold threads that run out from a round seal, curling into clouds at both ends.
            c.Line(60, 45, 262, 45, 3, Paint.Linear(60, 0, Gold.WithAlpha(0), 262, 0, Gold));
            c.Line(378, 45, 580, 45, 3, Paint.Linear(378, 0, Gold, 580, 0, Gold.WithAlpha(0)));
            c.Line(110, 55, 262, 55, 1.5f, Paint.Linear(110, 0, Gold.WithAlpha(0), 262, 0, Gold.WithAlpha(0.7f)));
            c.Line(378, 55, 530, 55, 1.5f, Paint.Linear(378, 0, Gold.WithAlpha(0.7f), 530, 0, Gold.WithAlpha(0)));
            foreach (var x in new[] { 230f, 410f }) Cloud(c, x, 45, x < 320 ? -1 : 1);
            c.FillCircle(320, 47, 40, Shadow, blur: 4);
            c.FillCircle(320, 45, 40, Paint.Radial(310, 34, 48, Color.FromBytes(236, 100, 64), Color.FromBytes(160, 40, 26)));
            c.StrokeCircle(320, 45, 40, 3, GoldLight);
            c.StrokeCircle(320, 45, 32, 1.5f, GoldLight.WithAlpha(0.7f));
            c.Text("棋", 320, 47, 44, GoldLight);
        });

        // The quick match: a red and a black general meeting head on, with a spark between them.
        s.Register(QuickLeft, 240, 240, c =>
        {
            Burst(c, 170, 110, 70);
            Piece(c, 104, 126, 74, "帥", RedInk, -0.25f);
        });
        s.Register(QuickRight, 240, 240, c =>
        {
            Burst(c, 70, 110, 70);
            Piece(c, 136, 126, 74, "將", BlackInk, 0.25f);
        });

        // The arena: a gold cup with a piece for its seal.
        s.Register(Arena, 200, 200, c =>
        {
            c.FillEllipse(100, 186, 62, 10, Shadow, blur: 4);
            c.FillRoundedRect(58, 160, 84, 24, 6, Paint.Linear(0, 160, Color.FromBytes(150, 86, 40), 0, 184, Color.FromBytes(100, 54, 24)));
            c.FillRect(90, 122, 20, 40, Paint.Linear(90, 0, Color.FromBytes(255, 214, 110), 110, 0, Color.FromBytes(200, 130, 40)));
            c.StrokeCircle(48, 66, 24, 9, Color.FromBytes(222, 150, 50));
            c.StrokeCircle(152, 66, 24, 9, Color.FromBytes(222, 150, 50));
            var cup = new List<Vector2>();
            for (var k = 0; k <= 16; k++)
            {
                var a = k / 16f * MathF.PI;
                cup.Add(new Vector2(100 - 56 * MathF.Cos(a), 34 + 92 * MathF.Sin(a) * 0.9f));
            }
            c.FillPolygon(cup, Paint.Linear(44, 0, Color.FromBytes(255, 230, 140), 156, 0, Color.FromBytes(214, 136, 36)));
            c.FillRoundedRect(40, 26, 120, 16, 8, Paint.Linear(0, 26, GoldLight, 0, 42, Color.FromBytes(214, 150, 50)));
            c.FillEllipse(76, 70, 10, 26, Color.FromBytes(255, 255, 255, 120));
            Piece(c, 100, 78, 26, "帥", RedInk, 0);
        });

        // The endgames: a corner of a board with a few pieces and the winning move marked.
        s.Register(Puzzle, 200, 200, c =>
        {
            c.FillRoundedRect(16, 20, 176, 170, 16, Shadow, blur: 5);
            c.FillRoundedRect(12, 12, 176, 170, 16, Paint.Linear(0, 12, Color.FromBytes(246, 214, 156), 0, 182, Color.FromBytes(222, 176, 110)));
            c.StrokeRoundedRect(12, 12, 176, 170, 16, 3, Color.FromBytes(150, 96, 46));
            for (var k = 0; k < 4; k++)
            {
                c.Line(34 + k * 44, 34, 34 + k * 44, 182, 2, Line);
                c.Line(34, 34 + k * 44, 188, 34 + k * 44, 2, Line);
            }
            c.Line(78, 34, 166, 122, 1.5f, Line);
            c.Line(166, 34, 78, 122, 1.5f, Line);
            Piece(c, 122, 34, 20, "將", BlackInk, 0);
            Piece(c, 78, 122, 20, "車", RedInk, 0);
            Piece(c, 166, 122, 20, "馬", RedInk, 0);
            c.Line(78, 98, 78, 62, 5, Color.FromBytes(60, 160, 80));
            c.FillPolygon([new(78, 46), new(92, 68), new(64, 68)], Color.FromBytes(60, 160, 80));
        });

        // Training: a wooden practice post wearing a piece for a head.
        s.Register(Training, 200, 200, c =>
        {
            c.FillEllipse(100, 186, 60, 10, Shadow, blur: 4);
            c.FillRoundedRect(60, 170, 80, 18, 8, Color.FromBytes(120, 74, 40));
            c.FillRoundedRect(88, 80, 24, 96, 8, Paint.Linear(88, 0, Color.FromBytes(196, 140, 84), 112, 0, Color.FromBytes(140, 90, 50)));
            c.FillRoundedRect(30, 100, 140, 18, 9, Paint.Linear(0, 100, Color.FromBytes(196, 140, 84), 0, 118, Color.FromBytes(140, 90, 50)));
            c.FillCircle(34, 109, 12, Color.FromBytes(226, 186, 130));
            c.FillCircle(166, 109, 12, Color.FromBytes(226, 186, 130));
            c.FillRoundedRect(68, 120, 64, 44, 12, Paint.Linear(0, 120, Color.FromBytes(226, 96, 60), 0, 164, Color.FromBytes(170, 50, 30)));
            c.Line(80, 142, 120, 142, 3, GoldLight);
            Piece(c, 100, 58, 38, "兵", RedInk, 0);
            c.StrokeCircle(156, 42, 20, 5, Color.FromBytes(150, 110, 70));
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                c.Line(156 + 20 * MathF.Cos(a), 42 + 20 * MathF.Sin(a), 156 + 28 * MathF.Cos(a), 42 + 28 * MathF.Sin(a), 7, Color.FromBytes(150, 110, 70));
            }
            c.FillCircle(156, 42, 7, Color.FromBytes(150, 110, 70));
        });
    }

    /// <summary>An ivory piece with a carved rim and its word, tilted by <paramref name="tilt"/> (the word only).</summary>
    static void Piece(Canvas c, float x, float y, float r, string glyph, Color ink, float tilt)
    {
        c.FillCircle(x + r * 0.05f, y + r * 0.14f, r, Shadow, blur: r * 0.12f);
        c.FillCircle(x, y + r * 0.07f, r, Paint.Linear(0, y, Color.FromBytes(176, 128, 72), 0, y + r, Color.FromBytes(120, 78, 36)));
        c.FillCircle(x, y - r * 0.03f, r * 0.96f, Paint.Radial(x - r * 0.3f, y - r * 0.35f, r * 1.3f, Color.FromBytes(255, 250, 234), Color.FromBytes(224, 198, 150)));
        c.StrokeCircle(x, y - r * 0.03f, r * 0.78f, Math.Max(1.2f, r * 0.06f), ink.WithAlpha(0.85f));
        var dx = tilt * r * 0.1f;
        c.Text(glyph, x + dx, y + r * 0.02f, r * 1.1f, ink);
    }

    static void Burst(Canvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r * 0.7f, Color.FromBytes(255, 236, 160, 150), blur: 18);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4 + 0.2f;
            c.FillPolygon([new(x, y), new(x + r * MathF.Cos(a - 0.12f), y + r * MathF.Sin(a - 0.12f)), new(x + r * MathF.Cos(a + 0.12f), y + r * MathF.Sin(a + 0.12f))], Color.FromBytes(255, 230, 140, 170), blur: 2);
        }
    }

    static void Cloud(Canvas c, float x, float y, int side)
    {
        c.StrokeCircle(x, y - 2, 12, 3, Gold);
        c.StrokeCircle(x + side * 18, y + 4, 8, 2.5f, Gold);
        c.FillCircle(x, y - 2, 4, Gold);
    }
}
