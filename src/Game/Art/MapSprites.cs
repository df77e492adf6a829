/*
 * Paints the map's pictures in code and stores them in a SpriteRegistry under string names.
 * Register is the entry point: it makes the grounds, plate, patch and road parts, then the scenery
 * through Scene, which paints a shadow and hands the canvas to a painter such as Pine or Gate. The
 * painters use fixed pixel coordinates, so each one depends on the width and height given in its
 * Scene call. Callers reach the pictures through the constants, Ground and Scenery, which build
 * the same names that Register uses.
 */
using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The endgame level map: a ground per chapter, the stone road between the levels and the scenery
/// beside it. Each chapter has its own ground and three pieces of scenery (<see cref="Scenery"/>).
/// </summary>
public static class MapSprites
{
    public const string RoadEdge = "map_road_edge";
    public const string Road = "map_road";
    public const string Patch = "map_patch";
    public const string NumberPlate = "map_number_plate";
    /// <summary>
    /// Bounds the ground loop in Register, which reads Grounds[ch - 1]. A higher count needs
    /// another Grounds entry, or the loop throws, and three more Scene calls for that chapter.
    /// </summary>
    public const int ChapterCount = 4;
    /// <summary>
    /// Register writes kinds 0 to 2 out by hand for each chapter, so raising this number alone adds
    /// no picture.
    /// </summary>
    public const int SceneryKinds = 3;

    static readonly Color Shadow = Color.FromBytes(50, 24, 6, 90);
    static readonly Color GoldLight = Color.FromBytes(255, 226, 150);
    static readonly Color Gold = Color.FromBytes(206, 156, 66);

    /// <summary>The ground of chapter <paramref name="chapter"/> (1 to 4), stretched over the whole map.</summary>
    public static string Ground(int chapter) => "map_ground" + chapter;

    /// <summary>Scenery piece <paramref name="kind"/> (0 to 2) of a chapter.</summary>
    public static string Scenery(int chapter, int kind) => "map_scene" + chapter + "_" + kind;

    /// <summary>The light and dark colour of a chapter's ground, 1 to 4, for whatever stands for the chapter elsewhere.</summary>
    public static (Color light, Color dark) GroundColours(int chapter) => Grounds[chapter - 1];

    /// <summary>Light and dark ground colours of each chapter: sage garden, lotus pond, autumn hills, dusk frontier.</summary>
    static readonly (Color light, Color dark)[] Grounds =
    [
        (Color.FromBytes(226, 232, 186), Color.FromBytes(178, 198, 132)),
        (Color.FromBytes(208, 230, 214), Color.FromBytes(150, 196, 180)),
        (Color.FromBytes(246, 220, 168), Color.FromBytes(214, 160, 102)),
        (Color.FromBytes(236, 206, 170), Color.FromBytes(184, 130, 104)),
    ];

    public static void Register(SpriteRegistry s)
    {
        for (var ch = 1; ch <= ChapterCount; ch++)
        {
            // Chapters count from 1 and the array from 0. The two colours are declared inside the
            // loop, so each painter captures its own pair.
            var (light, dark) = Grounds[ch - 1];
            s.Register(Ground(ch), 140, 480, c =>
            {
                // Bands of light and shade up the map, so a scroll shows the ground moving.
                c.FillRect(0, 0, 140, 480, Paint.Linear(0, 0, light, 140, 0, dark));
                // Twelve soft ellipses 40 apart, from y 20 to 460, swing between x 30 and x 110.
                // Those with k 0, 3, 6 and 9 are white and the rest take the dark ground colour.
                for (var k = 0; k < 12; k++)
                    c.FillEllipse(k % 2 == 0 ? 30 : 110, 20 + k * 40, 60, 22, (k % 3 == 0 ? Color.White : dark).WithAlpha(0.28f), blur: 10);
            });
        }
        s.Register(NumberPlate, 120, 64, c =>
        {
            // The shadow goes first and 2 lower than the plate, so just its lower rim shows.
            c.FillRoundedRect(4, 6, 112, 54, 27, Shadow, blur: 3);
            c.FillRoundedRect(4, 4, 112, 54, 27, Paint.Linear(0, 4, Color.FromBytes(255, 250, 236), 0, 58, Color.FromBytes(240, 220, 180)));
            c.StrokeRoundedRect(4, 4, 112, 54, 27, 2.5f, Gold);
        }, new Borders(30, 30, 30, 30));
        s.Register(Patch, 200, 120, c => c.FillEllipse(100, 60, 90, 46, Color.FromBytes(255, 255, 255, 70), blur: 14));
        // The 40 in the borders is the inset of 4 plus the corner radius of 36, and 38 twice
        // leaves 4 of the 80 in height. Road follows the same sum: 4 + 26 = 30, and 60 - 2 * 28 =
        // 4. Change a radius and its borders together.
        s.Register(RoadEdge, 100, 80, c => c.FillRoundedRect(4, 4, 92, 72, 36, Color.FromBytes(132, 88, 50, 235)), new Borders(40, 38, 40, 38));
        s.Register(Road, 100, 60, c =>
        {
            c.FillRoundedRect(4, 4, 92, 52, 26, Paint.Linear(0, 4, Color.FromBytes(255, 244, 214), 0, 56, Color.FromBytes(232, 204, 150)));
        }, new Borders(30, 28, 30, 28));

        // The sizes must fit the painter's own coordinates: Pine centres on x 85, half of the 170
        // given here.
        Scene(s, 1, 0, 170, 220, Pine);
        Scene(s, 1, 1, 160, 110, c => Rock(c, Color.FromBytes(170, 160, 140)));
        Scene(s, 1, 2, 260, 240, c => Pavilion(c, Color.FromBytes(196, 58, 40)));
        Scene(s, 2, 0, 150, 230, Bamboo);
        Scene(s, 2, 1, 220, 120, Lotus);
        Scene(s, 2, 2, 260, 200, c => Bridge(c));
        Scene(s, 3, 0, 190, 220, c => Tree(c, Color.FromBytes(214, 84, 44), Color.FromBytes(240, 150, 60)));
        Scene(s, 3, 1, 280, 170, c => Hills(c, Color.FromBytes(196, 120, 70), Color.FromBytes(150, 86, 52)));
        Scene(s, 3, 2, 160, 110, c => Rock(c, Color.FromBytes(170, 130, 100)));
        Scene(s, 4, 0, 130, 240, Banner);
        Scene(s, 4, 1, 280, 200, Gate);
        Scene(s, 4, 2, 200, 210, c => Tree(c, Color.FromBytes(120, 90, 70), Color.FromBytes(246, 180, 190)));
    }

    /// <summary>
    /// Registers one scenery piece. The shadow is painted before the piece, so the piece stands on
    /// top of it, centred 14 above the bottom edge. For Pine at 170 by 220 that is (85, 206), just
    /// above the trunk's foot at 210.
    /// </summary>
    static void Scene(SpriteRegistry s, int chapter, int kind, int w, int h, Action<Canvas> draw) => s.Register(Scenery(chapter, kind), w, h, c =>
    {
        c.FillEllipse(w / 2f, h - 14, w * 0.42f, 12, Shadow, blur: 6);
        draw(c);
    });

    static void Pine(Canvas c)
    {
        c.FillRect(78, 150, 14, 60, Color.FromBytes(120, 76, 44));
        // Tiers run from the top down, so each covers the base of the one above: they span y 12 to
        // 82, 56 to 126 and 100 to 170. The last one also hides the top of the trunk, which starts
        // at 150.
        for (var k = 0; k < 3; k++)
        {
            float top = 12 + k * 44, half = 40 + k * 16;
            c.FillPolygon([new(85, top), new(85 + half, top + 70), new(85 - half, top + 70)], Paint.Linear(0, top, Color.FromBytes(110, 164, 96), 0, top + 70, Color.FromBytes(62, 116, 70)));
        }
        c.FillPolygon([new(85, 14), new(104, 46), new(85, 40)], Color.FromBytes(255, 255, 255, 50));
    }

    static void Rock(Canvas c, Color tone)
    {
        var dark = new Color(tone.R * 0.7f, tone.G * 0.7f, tone.B * 0.7f);
        c.FillPolygon([new(14, 96), new(30, 40), new(70, 14), new(118, 30), new(146, 96)], Paint.Linear(0, 14, tone, 0, 96, dark));
        c.FillPolygon([new(40, 42), new(70, 20), new(96, 30), new(62, 48)], Color.FromBytes(255, 255, 255, 70));
        // The two green ellipses come last to cover the sharp bottom corners of the stone at (14,
        // 96) and (146, 96).
        c.FillEllipse(34, 96, 26, 10, Color.FromBytes(96, 150, 80, 200));
        c.FillEllipse(128, 96, 22, 9, Color.FromBytes(96, 150, 80, 200));
    }

    static void Pavilion(Canvas c, Color pillar)
    {
        c.FillRoundedRect(30, 190, 200, 26, 6, Color.FromBytes(190, 170, 140));
        c.FillRect(56, 110, 16, 82, pillar);
        c.FillRect(188, 110, 16, 82, pillar);
        // The middle pillar is 15 percent darker, so it reads as standing further back than the
        // outer two.
        c.FillRect(122, 110, 16, 82, new Color(pillar.R * 0.85f, pillar.G * 0.85f, pillar.B * 0.85f));
        c.FillPolygon([new(10, 112), new(40, 74), new(220, 74), new(250, 112), new(218, 100), new(42, 100)], Color.FromBytes(70, 58, 52));
        c.FillPolygon([new(40, 74), new(130, 20), new(220, 74)], Paint.Linear(0, 20, Color.FromBytes(96, 82, 72), 0, 74, Color.FromBytes(60, 48, 42)));
        c.Line(40, 76, 220, 76, 5, GoldLight);
        c.FillCircle(130, 18, 8, GoldLight);
    }

    static void Bamboo(Canvas c)
    {
        for (var k = 0; k < 3; k++)
        {
            // Each stem stands 34 further right and ends 24 lower than the one before.
            float x = 40 + k * 34, top = 20 + k * 24;
            c.Line(x, 218, x + 6, top, 10, Paint.Linear(0, top, Color.FromBytes(150, 200, 110), 0, 218, Color.FromBytes(80, 140, 76)));
            // The stem leans 6 to the right, so a joint from x - 3 to x + 9 is centred on the
            // middle of that lean. The first stem has five joints (y 56 to 208), the second four
            // and the third three.
            for (var y = top + 36; y < 210; y += 38) c.Line(x - 3, y, x + 9, y, 3, Color.FromBytes(60, 110, 60));
            c.FillEllipse(x + 26, top + 30, 24, 7, Color.FromBytes(96, 160, 84));
            c.FillEllipse(x - 14, top + 60, 22, 6, Color.FromBytes(96, 160, 84));
        }
    }

    static void Lotus(Canvas c)
    {
        c.FillEllipse(110, 70, 100, 40, Color.FromBytes(120, 180, 200, 150));
        c.FillEllipse(70, 70, 40, 18, Color.FromBytes(90, 150, 86));
        c.FillEllipse(150, 80, 34, 15, Color.FromBytes(90, 150, 86));
        for (var k = 0; k < 5; k++)
        {
            // Angles run from -0.9 to 0.9 radians. The middle petal is centred at (110, 44), and
            // the outer two lie about 17 to either side and 3 lower.
            var a = (k - 2) * 0.45f;
            c.FillEllipse(110 + 22 * MathF.Sin(a), 52 - 8 * MathF.Cos(a), 10, 22, Color.FromBytes(246, 160, 180));
        }
        c.FillCircle(110, 58, 8, Color.FromBytes(255, 220, 110));
    }

    static void Bridge(Canvas c)
    {
        c.FillEllipse(130, 168, 124, 22, Color.FromBytes(120, 180, 200, 160));
        var arch = new List<Vector2>();
        // The upper edge runs left to right and the lower edge comes back right to left, so the
        // points form one closed outline that doesn't cross itself. The deck is 20 thick at the
        // ends (y 150 and 170) and 40 at the crown (y 60 and 100).
        for (var k = 0; k <= 10; k++) arch.Add(new(20 + k * 22, 150 - 90 * MathF.Sin(k / 10f * MathF.PI)));
        for (var k = 10; k >= 0; k--) arch.Add(new(20 + k * 22, 170 - 70 * MathF.Sin(k / 10f * MathF.PI)));
        c.FillPolygon(arch, Paint.Linear(0, 60, Color.FromBytes(214, 96, 60), 0, 170, Color.FromBytes(160, 56, 36)));
        // Five railing posts. Steps of 11 over k / 20 trace the same curve as steps of 22 over k /
        // 10, and k stays even, so each post stands exactly on a corner of the upper edge: k = 10
        // gives (130, 60).
        for (var k = 2; k <= 18; k += 4)
        {
            var x = 20 + k * 11;
            var y = 150 - 90 * MathF.Sin(k / 20f * MathF.PI);
            c.Line(x, y, x, y - 22, 4, GoldLight);
        }
    }

    /// <summary>
    /// The first colour goes only into the crowns' gradient, as its second colour; trunk and
    /// branches have a fixed brown.
    /// </summary>
    static void Tree(Canvas c, Color trunkOrLeaf, Color blossom)
    {
        // Fixed at 190 although one caller registers a canvas 200 wide. There the trunk stays at x
        // 95 while Scene centres the shadow on x 100.
        var w = 190f;
        c.Line(w / 2, 206, w / 2, 110, 16, Color.FromBytes(110, 70, 44));
        c.Line(w / 2, 130, w / 2 - 40, 80, 8, Color.FromBytes(110, 70, 44));
        c.Line(w / 2, 120, w / 2 + 44, 76, 8, Color.FromBytes(110, 70, 44));
        Vector2[] crowns = [new(w / 2, 64), new(w / 2 - 46, 84), new(w / 2 + 48, 82), new(w / 2 - 20, 110), new(w / 2 + 26, 108)];
        foreach (var p in crowns) c.FillCircle(p.X, p.Y, 36, Paint.Radial(p.X - 10, p.Y - 12, 46, blossom, trunkOrLeaf));
        // The remainder scatters the dots without a random source, so the picture is the same
        // every time: y goes 60, 97, 74, 111 and so on, within 60 to 116.
        for (var k = 0; k < 9; k++) c.FillCircle(40 + k * 14, 60 + (k * 37 % 60), 4, Color.FromBytes(255, 255, 255, 120));
    }

    static void Hills(Canvas c, Color near, Color far)
    {
        // The far hill is painted first so that the near one overlaps its foot between x 90 and
        // 150.
        c.FillPolygon([new(0, 156), new(80, 30), new(150, 156)], Paint.Linear(0, 30, far, 0, 156, new Color(far.R * 0.8f, far.G * 0.8f, far.B * 0.8f)));
        c.FillPolygon([new(80, 30), new(98, 58), new(80, 52), new(64, 56)], Color.FromBytes(255, 248, 236));
        c.FillPolygon([new(90, 156), new(190, 50), new(280, 156)], Paint.Linear(0, 50, near, 0, 156, new Color(near.R * 0.8f, near.G * 0.8f, near.B * 0.8f)));
        c.FillPolygon([new(190, 50), new(212, 74), new(190, 68), new(172, 70)], Color.FromBytes(255, 248, 236));
    }

    static void Banner(Canvas c)
    {
        c.Line(30, 226, 30, 14, 8, Color.FromBytes(110, 70, 44));
        c.FillCircle(30, 12, 8, GoldLight);
        // The cloth starts at x 34, the right edge of the pole (x 30, width 8). The point at (104,
        // 70) cuts the notch into its free end.
        c.FillPolygon([new(34, 24), new(120, 34), new(104, 70), new(120, 108), new(34, 100)], Paint.Linear(0, 24, Color.FromBytes(226, 76, 50), 0, 108, Color.FromBytes(170, 40, 28)));
        c.Text("帥", 72, 64, 44, GoldLight);
    }

    static void Gate(Canvas c)
    {
        c.FillRect(20, 80, 240, 110, Paint.Linear(0, 80, Color.FromBytes(200, 170, 130), 0, 190, Color.FromBytes(150, 118, 86)));
        // Eight battlements, 18 wide with gaps of 12. They reach 2 into the wall, which starts at
        // y 80, so no seam shows.
        for (var x = 20; x < 260; x += 30) c.FillRect(x, 66, 18, 16, Color.FromBytes(176, 146, 108));
        for (var y = 100; y < 190; y += 22) c.Line(20, y, 260, y, 2, Color.FromBytes(120, 92, 66, 120));
        // The doorway follows the wall's course lines so that it covers them.
        c.FillRoundedRect(108, 120, 64, 70, 30, Color.FromBytes(70, 44, 30));
        c.FillPolygon([new(70, 66), new(90, 30), new(190, 30), new(210, 66)], Color.FromBytes(150, 48, 34));
        c.FillPolygon([new(60, 34), new(140, 6), new(220, 34)], Color.FromBytes(80, 60, 50));
        c.Line(90, 32, 190, 32, 4, GoldLight);
    }
}
