using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The sprites of the lobby screens: avatars, grade and title badges, bean icons, the sign-in boxes,
/// the prize wheel, toplist medals and rows, the home menu's tiles, switches and red dots.
/// </summary>
public static class LobbySprites
{
    public const int AvatarCount = 20;
    public const string HomeBg = "lobby_home_bg";
    public const string Tile = "lobby_tile";
    public const string TileRed = "lobby_tile_red";
    public const string Round = "lobby_round";
    public const string Dot = "lobby_dot";
    public const string Card = "lobby_card";
    public const string Pill = "lobby_pill";
    public const string Loading = "lobby_loading";
    public const string Glow = "lobby_glow";
    public const string DayCell = "lobby_day_cell";
    public const string Bar = "lobby_bar";
    public const string BarBack = "lobby_bar_back";
    public const string Wheel = "lobby_wheel";
    public const string Pointer = "lobby_pointer";
    public const string Marker = "lobby_marker";
    public const string Signed = "lobby_signed";
    public const string Edit = "lobby_edit";
    public const string RowBg = "toplist_bg";
    public const string RowOwnBg = "toplist_bg2";
    public const string MenuBg = "lobby_menu_bg";
    /// <summary>A hanging red lantern that dresses the upper corners of the reward panels.</summary>
    public const string Lantern = "lobby_lantern";
    /// <summary>A gold line with a cloud curl at each end, under a panel's title.</summary>
    public const string Scroll = "lobby_scroll";
    /// <summary>A warm disc with a gold ring that the big bean of an offer sits on.</summary>
    public const string Halo = "lobby_halo";

    static readonly Color Shadow = Color.FromBytes(50, 24, 6, 110);
    static readonly Color Gold = Color.FromBytes(206, 156, 66);
    static readonly Color GoldLight = Color.FromBytes(255, 226, 150);
    static readonly Color Cream = Color.FromBytes(255, 249, 234);

    /// <summary>The glyph of each avatar: pieces and a few lucky words.</summary>
    const string AvatarGlyphs = "帥仕相俥傌炮兵將士象車馬砲卒福禄寿喜龙虎";

    public static void Register(SpriteRegistry s)
    {
        for (var n = 1; n <= AvatarCount; n++) Avatar(s, n);
        for (var t = 1; t <= 7; t++) Badge(s, "rank" + t, "一二三四五六七"[t - 1].ToString(), Hue(t * 47 + 10));
        // The grade badges carry the grade's number as a label of their own, so they stay blank.
        for (var t = 1; t <= 3; t++) Badge(s, "dw" + t, "", t == 1 ? Color.FromBytes(120, 150, 190) : t == 2 ? Color.FromBytes(214, 150, 50) : Color.FromBytes(190, 60, 50));
        Coin(s, "dou1", 64, Color.FromBytes(255, 214, 90), Color.FromBytes(214, 140, 30), "金");
        Coin(s, "dou1_big", 150, Color.FromBytes(255, 214, 90), Color.FromBytes(214, 140, 30), "金");
        Coin(s, "dou2", 64, Color.FromBytes(190, 226, 255), Color.FromBytes(80, 140, 210), "银");
        Coin(s, "dou2_big", 150, Color.FromBytes(190, 226, 255), Color.FromBytes(80, 140, 210), "银");
        Box(s, "sign_box", Color.FromBytes(170, 110, 60), Color.FromBytes(120, 70, 34));
        Box(s, "sign_box2", Color.FromBytes(240, 90, 60), Color.FromBytes(180, 40, 26));
        Check(s, "cbon", true);
        Check(s, "cboff", false);
        Switch(s, "effect", "音效");
        Switch(s, "bg", "音乐");
        for (var i = 1; i <= 3; i++) Medal(s, i);

        HomeArt.Register(s);
        Tile9(s, Tile, Color.FromBytes(255, 246, 226), Color.FromBytes(236, 206, 156));
        Tile9(s, TileRed, Color.FromBytes(236, 110, 70), Color.FromBytes(176, 46, 30));
        // A round button made like a piece: a gold rim on a wooden side, an ivory face with a carved ring.
        s.Register(Round, 150, 150, c =>
        {
            c.FillCircle(77, 81, 64, Shadow, blur: 6);
            c.FillCircle(75, 78, 64, Paint.Linear(0, 40, Color.FromBytes(176, 128, 72), 0, 142, Color.FromBytes(120, 78, 36)));
            c.FillCircle(75, 74, 63, Paint.Linear(0, 11, GoldLight, 0, 137, Gold));
            c.FillCircle(75, 74, 55, Paint.Radial(60, 54, 80, Color.FromBytes(255, 250, 236), Color.FromBytes(234, 204, 152)));
            c.StrokeCircle(75, 74, 47, 2, Color.FromBytes(196, 70, 40, 150));
            c.FillEllipse(75, 46, 34, 14, Color.FromBytes(255, 255, 255, 90));
        });
        s.Register(Dot, 40, 40, c =>
        {
            c.FillCircle(20, 20, 15, Paint.Radial(16, 15, 18, Color.FromBytes(255, 120, 100), Color.FromBytes(210, 30, 20)));
            c.StrokeCircle(20, 20, 15, 3, Color.White);
        });
        s.Register(Card, 200, 200, c =>
        {
            c.FillRoundedRect(6, 10, 188, 186, 36, Shadow, blur: 8);
            c.FillRoundedRect(4, 4, 192, 186, 36, Paint.Linear(0, 4, Color.FromBytes(120, 64, 34, 236), 0, 190, Color.FromBytes(80, 40, 20, 236)));
            c.StrokeRoundedRect(4, 4, 192, 186, 36, 3, GoldLight);
        }, Borders.All(52));
        s.Register(Pill, 160, 64, c =>
        {
            c.FillRoundedRect(2, 4, 156, 56, 28, Color.FromBytes(60, 30, 12, 160));
            c.StrokeRoundedRect(2, 4, 156, 56, 28, 2, Gold);
        }, new Borders(32, 30, 32, 30));
        s.Register(MenuBg, 200, 200, c =>
        {
            c.FillRoundedRect(6, 10, 188, 186, 30, Shadow, blur: 8);
            c.FillRoundedRect(4, 4, 192, 186, 30, Paint.Linear(0, 4, Cream, 0, 190, Color.FromBytes(238, 214, 170)));
            c.StrokeRoundedRect(4, 4, 192, 186, 30, 4, Gold);
        }, Borders.All(48));
        s.Register(Loading, 120, 120, c =>
        {
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6;
                var alpha = (byte)(60 + i * 16);
                c.Line(60 + 26 * MathF.Cos(a), 60 + 26 * MathF.Sin(a), 60 + 48 * MathF.Cos(a), 60 + 48 * MathF.Sin(a), 9, Color.FromBytes(190, 110, 40, alpha));
            }
        });
        s.Register(Glow, 200, 200, c =>
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                c.FillPolygon([new(100, 100), new(100 + 96 * MathF.Cos(a - 0.18f), 100 + 96 * MathF.Sin(a - 0.18f)), new(100 + 96 * MathF.Cos(a + 0.18f), 100 + 96 * MathF.Sin(a + 0.18f))], Color.FromBytes(255, 220, 110, 120), blur: 3);
            }
            c.FillCircle(100, 100, 46, Color.FromBytes(255, 236, 160, 120), blur: 12);
        });
        s.Register(DayCell, 200, 240, c =>
        {
            c.FillRoundedRect(6, 10, 188, 226, 28, Shadow, blur: 6);
            c.FillRoundedRect(4, 4, 192, 226, 28, Paint.Linear(0, 4, Color.FromBytes(255, 244, 220), 0, 230, Color.FromBytes(240, 208, 156)));
            c.StrokeRoundedRect(4, 4, 192, 226, 28, 3, Gold);
        }, Borders.All(40));
        s.Register(BarBack, 60, 24, c => c.FillRoundedRect(1, 1, 58, 22, 11, Color.FromBytes(140, 96, 54, 160)), new Borders(14, 11, 14, 11));
        s.Register(Bar, 60, 24, c =>
        {
            c.FillRoundedRect(1, 1, 58, 22, 11, Paint.Linear(0, 1, Color.FromBytes(255, 214, 100), 0, 23, Color.FromBytes(230, 130, 40)));
        }, new Borders(14, 11, 14, 11));
        s.Register(Signed, 120, 120, c =>
        {
            c.FillCircle(60, 60, 50, Color.FromBytes(40, 20, 8, 120));
            c.StrokeCircle(60, 60, 44, 5, Color.FromBytes(220, 60, 40));
            c.Text("已签", 60, 62, 34, Color.FromBytes(230, 70, 50));
        });
        s.Register(Edit, 60, 60, c =>
        {
            c.FillCircle(30, 30, 26, Color.FromBytes(230, 130, 60));
            c.Line(20, 40, 40, 20, 6, Color.White);
            c.FillPolygon([new(16, 44), new(18, 36), new(24, 42)], Color.White);
        });
        s.Register(Marker, 170, 170, c => c.StrokeRoundedRect(6, 6, 158, 158, 36, 8, Color.White));
        s.Register(RowBg, 200, 120, c =>
        {
            c.FillRoundedRect(4, 6, 192, 110, 24, Shadow, blur: 4);
            c.FillRoundedRect(4, 4, 192, 108, 24, Paint.Linear(0, 4, Color.FromBytes(255, 248, 232), 0, 112, Color.FromBytes(242, 222, 184)));
            c.StrokeRoundedRect(4, 4, 192, 108, 24, 2, Color.FromBytes(214, 172, 98));
        }, Borders.All(36));
        s.Register(RowOwnBg, 200, 120, c =>
        {
            c.FillRoundedRect(4, 6, 192, 110, 24, Shadow, blur: 4);
            c.FillRoundedRect(4, 4, 192, 108, 24, Paint.Linear(0, 4, Color.FromBytes(255, 236, 196), 0, 112, Color.FromBytes(244, 204, 140)));
            c.StrokeRoundedRect(4, 4, 192, 108, 24, 3, Gold);
        }, Borders.All(36));
        s.Register(Lantern, 90, 150, c =>
        {
            c.Line(45, 0, 45, 22, 3, Color.FromBytes(170, 110, 40));
            c.FillEllipse(47, 82, 38, 46, Shadow, blur: 5);
            c.FillRoundedRect(26, 18, 38, 14, 5, Paint.Linear(0, 18, GoldLight, 0, 32, Gold));
            c.FillEllipse(45, 76, 38, 46, Paint.Radial(36, 62, 52, Color.FromBytes(255, 120, 80), Color.FromBytes(186, 34, 24)));
            // The ribs: narrower bands of shade inside the body.
            foreach (var rx in new[] { 27f, 14f }) c.FillEllipse(45, 76, rx, 45, Color.FromBytes(140, 20, 14, 45));
            c.FillEllipse(38, 60, 10, 18, Color.FromBytes(255, 220, 170, 110));
            c.FillRoundedRect(26, 118, 38, 12, 5, Paint.Linear(0, 118, GoldLight, 0, 130, Gold));
            c.Line(45, 130, 45, 148, 4, Color.FromBytes(214, 60, 40));
            c.Line(40, 132, 38, 146, 2, Color.FromBytes(214, 60, 40));
            c.Line(50, 132, 52, 146, 2, Color.FromBytes(214, 60, 40));
        });
        s.Register(Halo, 300, 300, c =>
        {
            c.FillCircle(150, 150, 128, Paint.Radial(150, 150, 130, Color.FromBytes(255, 236, 180, 230), Color.FromBytes(246, 200, 120, 200)));
            c.StrokeCircle(150, 150, 128, 4, Gold.WithAlpha(0.8f));
            c.StrokeCircle(150, 150, 116, 1.5f, Gold.WithAlpha(0.5f));
            for (var k = 0; k < 24; k++)
            {
                var a = k * MathF.PI / 12;
                c.FillCircle(150 + 122 * MathF.Cos(a), 150 + 122 * MathF.Sin(a), 2.5f, GoldLight);
            }
        });
        s.Register(Scroll, 500, 40, c =>
        {
            c.Line(40, 20, 250, 20, 2.5f, Paint.Linear(40, 0, Gold.WithAlpha(0.2f), 250, 0, Gold));
            c.Line(250, 20, 460, 20, 2.5f, Paint.Linear(250, 0, Gold, 460, 0, Gold.WithAlpha(0.2f)));
            foreach (var (x, side) in new[] { (32f, 1), (468f, -1) })
            {
                c.StrokeCircle(x, 18, 10, 2.5f, Gold);
                c.StrokeCircle(x + side * 16, 24, 6, 2, Gold);
            }
            c.FillPolygon([new(250, 8), new(262, 20), new(250, 32), new(238, 20)], Paint.Linear(0, 8, GoldLight, 0, 32, Gold));
        });
        WheelSprite(s);
        s.Register(Pointer, 100, 140, c =>
        {
            c.FillPolygon([new(50, 134), new(18, 50), new(82, 50)], Shadow, blur: 4);
            c.FillPolygon([new(50, 130), new(20, 46), new(80, 46)], Paint.Linear(0, 46, Color.FromBytes(255, 110, 70), 0, 130, Color.FromBytes(180, 30, 20)));
            c.FillCircle(50, 46, 36, Paint.Radial(42, 38, 40, Color.FromBytes(255, 236, 160), Color.FromBytes(214, 140, 40)));
            c.StrokeCircle(50, 46, 36, 4, Color.FromBytes(170, 96, 26));
            c.Text("抽", 50, 48, 36, Color.FromBytes(170, 40, 24));
        });
    }

    /// <summary>Colours around the wheel of hues, soft enough for the cream panels.</summary>
    static Color Hue(int degrees)
    {
        var h = (degrees % 360 + 360) % 360 / 60f;
        float x = 1 - MathF.Abs(h % 2 - 1);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return Color.FromBytes((byte)(90 + r * 130), (byte)(80 + g * 120), (byte)(70 + b * 120));
    }

    static void Avatar(SpriteRegistry s, int n) => s.Register("head" + n, 160, 160, c =>
    {
        var hue = Hue(n * 37);
        c.FillRoundedRect(8, 12, 144, 144, 34, Shadow, blur: 6);
        c.FillRoundedRect(6, 6, 148, 148, 34, Paint.Radial(60, 50, 130, Color.FromBytes(255, 250, 236), hue));
        c.StrokeRoundedRect(6, 6, 148, 148, 34, 4, Gold);
        c.FillCircle(80, 80, 50, Paint.Radial(70, 68, 60, Cream, Color.FromBytes(236, 210, 164)));
        c.StrokeCircle(80, 80, 50, 4, n <= 7 ? Color.FromBytes(190, 40, 30) : Color.FromBytes(60, 40, 30));
        c.Text(AvatarGlyphs[n - 1].ToString(), 80, 82, 58, n <= 7 ? Color.FromBytes(190, 40, 30) : Color.FromBytes(50, 34, 24));
    });

    static void Badge(SpriteRegistry s, string name, string glyph, Color color) => s.Register(name, 96, 96, c =>
    {
        c.FillPolygon(Star(48, 50, 44, 34, 8), Shadow, blur: 3);
        c.FillPolygon(Star(48, 46, 44, 34, 8), Paint.Radial(40, 36, 50, GoldLight, color));
        c.FillCircle(48, 46, 26, Paint.Radial(42, 40, 30, Cream, Color.FromBytes(240, 214, 160)));
        if (glyph.Length > 0) c.Text(glyph, 48, 48, 32, Color.FromBytes(120, 50, 20));
    });

    static List<Vector2> Star(float cx, float cy, float outer, float inner, int points)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            var a = i * MathF.PI / points - MathF.PI / 2;
            var r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return list;
    }

    static void Coin(SpriteRegistry s, string name, int size, Color light, Color dark, string glyph) => s.Register(name, size, size, c =>
    {
        var r = size * 0.42f;
        var m = size / 2f;
        c.FillCircle(m + 1, m + 3, r, Shadow, blur: size / 20f);
        c.FillCircle(m, m, r, Paint.Radial(m - r / 3, m - r / 3, r * 1.4f, Color.White.WithAlpha(0.95f), light));
        c.StrokeCircle(m, m, r, size / 16f, dark);
        c.StrokeCircle(m, m, r * 0.72f, size / 40f, dark.WithAlpha(0.7f));
        c.Text(glyph, m, m + 1, r * 1.05f, dark);
    });

    static void Box(SpriteRegistry s, string name, Color light, Color dark) => s.Register(name, 140, 130, c =>
    {
        c.FillRoundedRect(16, 52, 112, 72, 12, Shadow, blur: 5);
        c.FillRoundedRect(14, 48, 112, 70, 12, Paint.Linear(0, 48, light, 0, 118, dark));
        c.FillRoundedRect(8, 28, 124, 34, 12, Paint.Linear(0, 28, light, 0, 62, dark));
        c.StrokeRoundedRect(8, 28, 124, 34, 12, 3, GoldLight);
        c.StrokeRoundedRect(14, 48, 112, 70, 12, 3, GoldLight);
        c.FillRect(62, 28, 16, 90, Paint.Linear(0, 28, GoldLight, 0, 118, Gold));
        c.FillCircle(70, 62, 10, GoldLight);
    });

    static void Check(SpriteRegistry s, string name, bool on) => s.Register(name, 64, 64, c =>
    {
        c.FillRoundedRect(6, 6, 52, 52, 12, Cream);
        c.StrokeRoundedRect(6, 6, 52, 52, 12, 4, Gold);
        if (on)
        {
            c.Line(16, 32, 28, 44, 7, Color.FromBytes(200, 60, 40));
            c.Line(28, 44, 50, 18, 7, Color.FromBytes(200, 60, 40));
        }
    });

    /// <summary>"effect0"/"effect1" and "bg0"/"bg1": a labelled toggle, off and on.</summary>
    static void Switch(SpriteRegistry s, string name, string label)
    {
        for (var v = 0; v <= 1; v++)
        {
            var on = v == 1;
            s.Register(name + v, 300, 96, c =>
            {
                c.Text(label, 70, 48, 44, Color.FromBytes(92, 52, 28));
                c.FillRoundedRect(150, 22, 130, 54, 27, on ? Paint.Linear(0, 22, Color.FromBytes(246, 140, 80), 0, 76, Color.FromBytes(196, 60, 36)) : Color.FromBytes(190, 170, 150));
                c.FillCircle(on ? 253 : 177, 49, 23, Color.White);
            });
        }
    }

    static void Medal(SpriteRegistry s, int place) => s.Register("toplist_" + place, 110, 120, c =>
    {
        var (light, dark) = place switch
        {
            1 => (Color.FromBytes(255, 226, 110), Color.FromBytes(214, 140, 30)),
            2 => (Color.FromBytes(236, 236, 244), Color.FromBytes(150, 156, 176)),
            _ => (Color.FromBytes(240, 180, 130), Color.FromBytes(170, 96, 50)),
        };
        c.FillPolygon([new(30, 4), new(50, 4), new(60, 40), new(40, 40)], Color.FromBytes(200, 60, 40));
        c.FillPolygon([new(60, 4), new(80, 4), new(70, 40), new(50, 40)], Color.FromBytes(230, 90, 60));
        c.FillCircle(55, 72, 40, Shadow, blur: 4);
        c.FillCircle(55, 70, 40, Paint.Radial(44, 58, 50, Color.White, light));
        c.StrokeCircle(55, 70, 40, 4, dark);
        c.Text(place.ToString(System.Globalization.CultureInfo.InvariantCulture), 55, 72, 46, dark);
    });

    /// <summary>Eight sectors; the first is centred straight up, the others follow clockwise.</summary>
    static void WheelSprite(SpriteRegistry s) => s.Register(Wheel, 620, 620, c =>
    {
        const float m = 310, r = 290;
        c.FillCircle(m + 4, m + 8, r + 14, Shadow, blur: 12);
        c.FillCircle(m, m, r + 14, Paint.Linear(0, 0, GoldLight, 0, 620, Gold));
        for (var i = 0; i < 8; i++)
        {
            var a0 = (i * 45 - 22.5f - 90) * MathF.PI / 180;
            var pts = new List<Vector2> { new(m, m) };
            for (var k = 0; k <= 12; k++)
            {
                var a = a0 + k * (MathF.PI / 4) / 12;
                pts.Add(new Vector2(m + r * MathF.Cos(a), m + r * MathF.Sin(a)));
            }
            c.FillPolygon(pts, i % 2 == 0 ? Color.FromBytes(255, 244, 220) : Color.FromBytes(236, 110, 70));
        }
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.PI / 12;
            c.FillCircle(m + (r + 7) * MathF.Cos(a), m + (r + 7) * MathF.Sin(a), 5, i % 2 == 0 ? Color.White : Color.FromBytes(255, 150, 90));
        }
    });

    /// <summary>A raised tile: a darker lip under the face gives it depth, a gloss and a pale inner line its bevel.</summary>
    static void Tile9(SpriteRegistry s, string name, Color top, Color bottom) => s.Register(name, 200, 200, c =>
    {
        var lip = new Color(bottom.R * 0.72f, bottom.G * 0.72f, bottom.B * 0.72f);
        c.FillRoundedRect(8, 18, 184, 178, 34, Shadow, blur: 7);
        c.FillRoundedRect(6, 14, 188, 178, 34, lip);
        c.FillRoundedRect(6, 6, 188, 176, 34, Paint.Linear(0, 6, top, 0, 182, bottom));
        c.FillRoundedRect(20, 12, 160, 44, 20, Paint.Linear(0, 12, Color.FromBytes(255, 255, 255, 120), 0, 56, Color.FromBytes(255, 255, 255, 0)));
        c.StrokeRoundedRect(14, 14, 172, 160, 28, 2, Color.FromBytes(255, 255, 255, 90));
        c.StrokeRoundedRect(6, 6, 188, 186, 34, 3, Gold);
    }, Borders.All(50));
}
