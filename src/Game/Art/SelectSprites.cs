using Xiangqi.Contract;
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The sprites of the selection, matchmaking and result screens: the screen background, tier and
/// level buttons, player cards, the countdown digits "_" + n, bars and the busy mark. Avatars,
/// badges and beans are the lobby's (<see cref="LobbySprites"/>), so a player looks the same everywhere.
/// </summary>
public static class SelectSprites
{
    public const string Background = "sel_bg";
    public const string Tier = "sel_tier";
    public const string Chapter = "sel_chapter";
    /// <summary>A level not reached yet; reached levels show <see cref="LevelReached"/>.</summary>
    public const string LevelLocked = "sl";
    public const string LevelReached = "sr";
    public const string GridBack = "sel_grid";
    public const string Card = "sel_card";
    public const string BarBack = LobbySprites.BarBack;
    public const string Bar = LobbySprites.Bar;
    public const string Busy = LobbySprites.Loading;
    public const string Bean = "dou1";
    public const string BeanBig = "dou1_big";
    public const string BeanPlate = "sel_plate";
    public const string Back = "sel_back";
    /// <summary>The mark on the opponent card once the opponent is found.</summary>
    public const string Found = "7i_06";
    public const string Vs = "sel_vs";
    public const string PathDot = "sel_dot";
    public const string TierLocked = "sel_tier_locked";
    public const string Lock = "sel_lock";

    /// <summary>The card of an open tier, by its level.</summary>
    public static string TierOpen(int tier) => "sel_tier_open" + tier;

    /// <summary>The card of an open chapter, 1 to 4, in the colours of its map's ground.</summary>
    public static string ChapterCard(int chapter) => "sel_chapter_card" + chapter;

    /// <summary>A tier's emblem: the piece that stands for it on an ivory disc.</summary>
    public static string TierEmblem(int tier) => "sel_tier_emblem" + tier;

    /// <summary>The look of each tier's card and emblem, by its level, lowest first: warmer and richer the higher.</summary>
    public static readonly (Color top, Color bottom, char emblem)[] TierLooks =
    [
        (Color.FromBytes(236, 150, 80), Color.FromBytes(188, 96, 40), '兵'),
        (Color.FromBytes(236, 120, 70), Color.FromBytes(182, 62, 34), '馬'),
        (Color.FromBytes(226, 92, 62), Color.FromBytes(156, 36, 26), '車'),
        (Color.FromBytes(200, 60, 56), Color.FromBytes(120, 20, 30), '帥'),
    ];


    static readonly Color Gold = Color.FromBytes(206, 156, 66);
    static readonly Color GoldLight = Color.FromBytes(255, 226, 150);
    static readonly Color Shadow = Color.FromBytes(50, 24, 6, 110);
    static readonly Color Ink = Color.FromBytes(92, 52, 28);

    public static void Register(SpriteRegistry s)
    {
        LobbySprites.Register(s);
        MapSprites.Register(s);
        s.Register(Background, 540, 960, c =>
        {
            c.FillRect(0, 0, 540, 960, Paint.Linear(0, 0, Color.FromBytes(250, 232, 196), 0, 960, Color.FromBytes(222, 180, 124)));
            // Faint grid lines like a board seen from afar.
            for (var y = 60; y < 960; y += 60) c.Line(0, y, 540, y, 1, Color.FromBytes(170, 120, 70, 40));
            for (var x = 60; x < 540; x += 60) c.Line(x, 0, x, 960, 1, Color.FromBytes(170, 120, 70, 40));
        });

        s.Register(Tier, 300, 160, c =>
        {
            c.FillRoundedRect(10, 16, 280, 138, 30, Shadow, blur: 8);
            c.FillRoundedRect(8, 8, 284, 140, 30, Paint.Linear(0, 8, Color.FromBytes(255, 246, 224), 0, 148, Color.FromBytes(236, 204, 150)));
            c.StrokeRoundedRect(8, 8, 284, 140, 30, 4, Gold);
        }, Borders.All(50));

        s.Register(Chapter, 300, 160, c =>
        {
            c.FillRoundedRect(10, 16, 280, 138, 30, Shadow, blur: 8);
            c.FillRoundedRect(8, 8, 284, 140, 30, Paint.Linear(0, 8, Color.FromBytes(226, 110, 72), 0, 148, Color.FromBytes(158, 50, 30)));
            c.StrokeRoundedRect(8, 8, 284, 140, 30, 4, GoldLight);
        }, Borders.All(50));

        foreach (var tier in StakeTiers.All)
        {
            var t = tier.Level;
            var (top, bottom, emblem) = TierLooks[t - 1];
            TierCard(s, TierOpen(t), top, bottom, GoldLight);
            var glyph = emblem.ToString();
            s.Register(TierEmblem(t), 130, 130, c =>
            {
                c.FillCircle(66, 70, 54, Shadow, blur: 5);
                c.FillCircle(65, 68, 54, Paint.Linear(0, 60, Color.FromBytes(176, 128, 72), 0, 124, Color.FromBytes(120, 78, 36)));
                c.FillCircle(65, 64, 52, Paint.Radial(50, 46, 70, Color.FromBytes(255, 250, 234), Color.FromBytes(224, 198, 150)));
                c.StrokeCircle(65, 64, 42, 3, Color.FromBytes(186, 30, 22, 220));
                c.Text(glyph, 65, 66, 58, Color.FromBytes(186, 30, 22));
            });
        }
        for (var ch = 1; ch <= MapSprites.ChapterCount; ch++)
        {
            var (light, dark) = MapSprites.GroundColours(ch);
            TierCard(s, ChapterCard(ch), Color.FromBytes(255, 250, 236), new Color((light.R + dark.R) / 2, (light.G + dark.G) / 2, (light.B + dark.B) / 2), Gold);
        }
        TierCard(s, TierLocked, Color.FromBytes(222, 214, 204), Color.FromBytes(184, 172, 160), Color.FromBytes(236, 230, 222));
        s.Register(Lock, 80, 90, c =>
        {
            c.FillRoundedRect(12, 42, 58, 44, 10, Shadow, blur: 3);
            c.StrokeRoundedRect(22, 8, 36, 50, 18, 8, Color.FromBytes(150, 140, 130));
            c.FillRoundedRect(10, 38, 60, 44, 10, Paint.Linear(0, 38, Color.FromBytes(150, 136, 124), 0, 82, Color.FromBytes(100, 88, 80)));
            c.StrokeRoundedRect(10, 38, 60, 44, 10, 2, Color.FromBytes(230, 222, 212));
            c.FillCircle(40, 56, 7, Color.FromBytes(50, 40, 34));
            c.FillRect(37, 58, 6, 14, Color.FromBytes(50, 40, 34));
        });

        Level(s, LevelLocked, Color.FromBytes(196, 180, 160), Color.FromBytes(150, 132, 112), locked: true);
        Level(s, LevelReached, Color.FromBytes(255, 210, 110), Color.FromBytes(220, 130, 40));

        s.Register(GridBack, 240, 240, c =>
        {
            c.FillRoundedRect(8, 8, 224, 224, 40, Color.FromBytes(255, 248, 232, 150));
            c.StrokeRoundedRect(8, 8, 224, 224, 40, 3, Gold.WithAlpha(0.7f));
        }, Borders.All(60));

        s.Register(Card, 240, 300, c =>
        {
            c.FillRoundedRect(10, 16, 220, 276, 30, Shadow, blur: 8);
            c.FillRoundedRect(8, 8, 224, 280, 30, Paint.Linear(0, 8, Color.FromBytes(255, 250, 236), 0, 288, Color.FromBytes(238, 212, 166)));
            c.StrokeRoundedRect(8, 8, 224, 280, 30, 4, Gold);
        }, Borders.All(56));

        s.Register(BeanPlate, 200, 80, c =>
        {
            c.FillRoundedRect(4, 6, 192, 68, 34, Color.FromBytes(70, 40, 20, 170));
            c.StrokeRoundedRect(4, 6, 192, 68, 34, 2.5f, Gold);
        }, new Borders(40, 36, 40, 36));

        s.Register(Back, 110, 110, c =>
        {
            c.FillCircle(57, 59, 46, Shadow, blur: 5);
            c.FillCircle(55, 55, 46, Paint.Radial(46, 42, 64, Color.FromBytes(214, 170, 110), Color.FromBytes(142, 96, 54)));
            c.StrokeCircle(55, 55, 46, 3, GoldLight);
            c.FillPolygon([new(64, 30), new(64, 80), new(34, 55)], Color.White);
        });

        s.Register(Found, 150, 80, c =>
        {
            c.FillRoundedRect(6, 6, 138, 68, 16, Color.FromBytes(60, 150, 80, 230));
            c.StrokeRoundedRect(6, 6, 138, 68, 16, 3, Color.White);
            c.Text("已匹配", 75, 40, 34, Color.White);
        });

        s.Register(Vs, 160, 120, c =>
        {
            c.Text("VS", 82, 64, 96, Shadow);
            c.Text("VS", 80, 60, 96, Paint.Linear(0, 20, Color.FromBytes(255, 220, 110), 0, 100, Color.FromBytes(214, 80, 40)));
        });

        // A stepping stone set into the road.
        s.Register(PathDot, 40, 40, c =>
        {
            c.FillEllipse(20, 22, 14, 10, Color.FromBytes(120, 80, 44, 120), blur: 2);
            c.FillEllipse(20, 20, 13, 9, Paint.Radial(16, 16, 16, Color.FromBytes(255, 236, 190), Color.FromBytes(214, 168, 100)));
        });

        for (var n = 0; n <= 9; n++) Digit(s, n);
    }

    /// <summary>A tier card: a raised face over a darker lip, a gloss band and a rim.</summary>
    static void TierCard(SpriteRegistry s, string name, Color top, Color bottom, Color rim) =>
        s.Register(name, 300, 160, c =>
        {
            var lip = new Color(bottom.R * 0.75f, bottom.G * 0.75f, bottom.B * 0.75f);
            c.FillRoundedRect(10, 18, 280, 138, 30, Shadow, blur: 8);
            c.FillRoundedRect(8, 14, 284, 138, 30, lip);
            c.FillRoundedRect(8, 8, 284, 136, 30, Paint.Linear(0, 8, top, 0, 144, bottom));
            c.FillRoundedRect(24, 13, 252, 40, 20, Paint.Linear(0, 13, Color.FromBytes(255, 255, 255, 90), 0, 53, Color.FromBytes(255, 255, 255, 0)));
            c.StrokeRoundedRect(8, 8, 284, 144, 30, 4, rim);
        }, Borders.All(50));

    /// <summary>A level button; a level not reached yet carries a small lock on its rim.</summary>
    static void Level(SpriteRegistry s, string name, Color top, Color bottom, bool locked = false) =>
        s.Register(name, 160, 160, c =>
        {
            c.FillCircle(82, 86, 66, Shadow, blur: 6);
            c.FillCircle(80, 80, 66, Paint.Radial(66, 60, 90, top, bottom));
            c.StrokeCircle(80, 80, 66, 4, GoldLight);
            c.StrokeCircle(80, 80, 56, 2, Color.FromBytes(255, 255, 255, 90));
            if (!locked) return;
            c.FillCircle(126, 126, 22, Color.FromBytes(90, 78, 70));
            c.StrokeCircle(126, 126, 22, 2.5f, Color.FromBytes(236, 228, 218));
            c.StrokeRoundedRect(118, 110, 16, 18, 8, 3.5f, Color.FromBytes(236, 228, 218));
            c.FillRoundedRect(114, 120, 24, 16, 4, Color.FromBytes(236, 228, 218));
        });

    static void Digit(SpriteRegistry s, int n) =>
        s.Register("_" + n, 120, 120, c =>
        {
            c.FillCircle(60, 62, 52, Shadow, blur: 5);
            c.FillCircle(60, 60, 52, Paint.Radial(50, 46, 70, Color.FromBytes(255, 236, 170), Color.FromBytes(222, 132, 36)));
            c.StrokeCircle(60, 60, 52, 4, GoldLight);
            c.Text(n.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, 62, 70, Ink);
        });
}
