using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>The boot screen's sprites: the background, the loading bar's frame and its two fill forms.</summary>
public static class BootArt
{
    public const string Background = "boot_bg";
    public const string BarFrame = "boot_bar_frame";
    /// <summary>The fill as a sliced sprite: 30 pixels wide when empty, 568 when full.</summary>
    public const string BarFill = "boot_bar_fill";
    /// <summary>The fill as one full-length picture, shown in part by a clip rectangle.</summary>
    public const string BarFillClipped = "boot_bar_fill_clipped";
    public const string Emblem = "boot_emblem";

    public const int Width = 1080, Height = 1920;
    public const int BarLength = 568, BarThickness = 21;

    public static readonly Color Caption = Color.FromBytes(255, 240, 208);

    static readonly Color Wood = Color.FromBytes(214, 168, 110);
    static readonly Color WoodDark = Color.FromBytes(150, 96, 52);
    static readonly Color Line = Color.FromBytes(112, 66, 30, 70);
    static readonly Color Gold = Color.FromBytes(222, 176, 86);
    static readonly Color Red = Color.FromBytes(178, 42, 26);

    public static void Register(SpriteRegistry s)
    {
        s.Register(Background, Width, Height, PaintBackground);

        s.Register(BarFrame, 640, 56, c =>
        {
            c.FillRoundedRect(4, 8, 632, 44, 22, Color.FromBytes(40, 18, 4, 90), blur: 5);
            c.FillRoundedRect(4, 4, 632, 44, 22, Paint.Linear(0, 4, Color.FromBytes(74, 40, 18), 0, 48, Color.FromBytes(110, 66, 34)));
            c.StrokeRoundedRect(4, 4, 632, 44, 22, 3, Gold);
        }, Borders.All(26));

        s.Register(BarFill, 30, BarThickness, c => FillBar(c, 30), new Borders(11, 0, 11, 0));
        s.Register(BarFillClipped, BarLength, BarThickness, c => FillBar(c, BarLength));

        s.Register(Emblem, 360, 360, c =>
        {
            c.FillCircle(184, 192, 160, Color.FromBytes(60, 26, 6, 110), blur: 14);
            c.FillCircle(180, 180, 160, Paint.Radial(150, 140, 220, Color.FromBytes(255, 246, 222), Color.FromBytes(226, 196, 146)));
            c.StrokeCircle(180, 180, 160, 8, Color.FromBytes(168, 112, 58));
            c.StrokeCircle(180, 180, 132, 4, Red);
            c.Text("帥", 180, 184, 170, Red);
        });
    }

    static void FillBar(Canvas c, float length)
    {
        c.FillRoundedRect(0, 0, length, BarThickness, 10.5f, Paint.Linear(0, 0, Color.FromBytes(255, 214, 110), 0, BarThickness, Color.FromBytes(226, 120, 36)));
        c.FillRoundedRect(4, 2, length - 8, 6, 3, Color.FromBytes(255, 255, 255, 90));
    }

    /// <summary>Warm wood with the faint lines of a board, the river's words and a darker rim.</summary>
    static void PaintBackground(Canvas c)
    {
        c.FillRect(0, 0, Width, Height, Paint.Linear(0, 0, Wood, 0, Height, WoodDark));
        c.FillRect(0, 0, Width, Height, Paint.Radial(Width / 2f, Height * 0.42f, Height * 0.7f, Color.FromBytes(255, 236, 196, 90), Color.FromBytes(60, 28, 8, 80)));
        const float left = 90, top = 260, step = 112.5f;
        for (var x = 0; x < 9; x++)
        {
            var px = left + x * step;
            c.Line(px, top, px, top + 4 * step, 3, Line);
            c.Line(px, top + 5 * step, px, top + 9 * step, 3, Line);
        }
        for (var y = 0; y < 10; y++) c.Line(left, top + y * step, left + 8 * step, top + y * step, 3, Line);
        c.Line(left, top, left, top + 9 * step, 3, Line);
        c.Line(left + 8 * step, top, left + 8 * step, top + 9 * step, 3, Line);
        c.Text("楚 河", left + 2 * step, top + 4.5f * step, 64, Line);
        c.Text("汉 界", left + 6 * step, top + 4.5f * step, 64, Line);
    }
}
