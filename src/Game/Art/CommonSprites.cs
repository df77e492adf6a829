using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The sprites the shared dialogs and the toast are drawn with: a warm cream panel with a gentle
/// gradient and a gold rim, glossy buttons, a soft backdrop and a few icons.
/// </summary>
public static class CommonSprites
{
    public const string Mask = "ui_mask";
    public const string Panel = "ui_panel";
    public const string TitleBand = "ui_title_band";
    public const string ButtonRed = "ui_button_red";
    public const string ButtonWood = "ui_button_wood";
    public const string ButtonGold = "ui_button_gold";
    public const string Close = "ui_close";
    public const string Toast = "ui_toast";
    public const string IconVideo = "ui_icon_video";
    public const string IconRank = "ui_icon_rank";
    public const string Divider = "ui_divider";

    /// <summary>Text colours that sit well on the cream panel and on the buttons.</summary>
    public static readonly Color Ink = Color.FromBytes(92, 52, 28);
    public static readonly Color InkSoft = Color.FromBytes(128, 84, 50);
    public static readonly Color TitleInk = Color.FromBytes(255, 244, 214);
    public static readonly Color Link = Color.FromBytes(196, 70, 40);

    static readonly Color Gold = Color.FromBytes(206, 156, 66);
    static readonly Color GoldLight = Color.FromBytes(255, 226, 150);
    static readonly Color Shadow = Color.FromBytes(50, 24, 6, 110);

    public static void Register(SpriteRegistry s)
    {
        // White, so a renderer's tint sets the backdrop's colour and alpha.
        s.Register(Mask, 8, 8, c => c.FillRect(0, 0, 8, 8, Color.White));

        s.Register(Panel, 240, 240, c =>
        {
            c.FillRoundedRect(10, 16, 220, 216, 44, Shadow, blur: 9);
            c.FillRoundedRect(8, 8, 224, 220, 44, Paint.Linear(0, 8, Color.FromBytes(255, 249, 234), 0, 228, Color.FromBytes(240, 218, 178)));
            c.StrokeRoundedRect(8, 8, 224, 220, 44, 5, Gold);
            c.StrokeRoundedRect(20, 20, 200, 196, 34, 2, Color.FromBytes(214, 172, 98, 170));
        }, Borders.All(64));

        s.Register(TitleBand, 240, 96, c =>
        {
            c.FillRoundedRect(6, 10, 228, 80, 40, Shadow, blur: 5);
            c.FillRoundedRect(4, 4, 232, 80, 40, Paint.Linear(0, 4, Color.FromBytes(214, 92, 56), 0, 84, Color.FromBytes(160, 46, 28)));
            c.FillRoundedRect(20, 9, 200, 26, 13, Paint.Linear(0, 9, Color.FromBytes(255, 255, 255, 90), 0, 35, Color.FromBytes(255, 255, 255, 0)));
            c.StrokeRoundedRect(4, 4, 232, 80, 40, 3, GoldLight);
        }, new Borders(56, 40, 56, 40));

        Button(s, ButtonRed, Color.FromBytes(234, 104, 64), Color.FromBytes(182, 44, 28));
        Button(s, ButtonWood, Color.FromBytes(196, 150, 96), Color.FromBytes(142, 96, 54));
        Button(s, ButtonGold, Color.FromBytes(255, 204, 92), Color.FromBytes(222, 132, 36));

        s.Register(Close, 96, 96, c =>
        {
            c.FillCircle(50, 52, 40, Shadow, blur: 5);
            c.FillCircle(48, 48, 40, Paint.Radial(40, 36, 56, Color.FromBytes(226, 110, 72), Color.FromBytes(170, 48, 30)));
            c.StrokeCircle(48, 48, 40, 3, GoldLight);
            c.Line(34, 34, 62, 62, 7, Color.White);
            c.Line(62, 34, 34, 62, 7, Color.White);
        });

        s.Register(Toast, 200, 100, c =>
        {
            c.FillRoundedRect(6, 10, 188, 84, 42, Color.FromBytes(0, 0, 0, 70), blur: 6);
            c.FillRoundedRect(4, 6, 192, 84, 42, Paint.Linear(0, 6, Color.FromBytes(86, 54, 32, 236), 0, 90, Color.FromBytes(58, 34, 18, 236)));
            c.StrokeRoundedRect(4, 6, 192, 84, 42, 2.5f, Color.FromBytes(214, 172, 98, 220));
        }, new Borders(48, 44, 48, 44));

        s.Register(IconVideo, 120, 90, c =>
        {
            c.FillRoundedRect(8, 14, 104, 68, 16, Shadow, blur: 4);
            c.FillRoundedRect(6, 8, 108, 70, 16, Paint.Linear(0, 8, Color.FromBytes(255, 214, 110), 0, 78, Color.FromBytes(230, 140, 40)));
            c.FillPolygon([new(48, 24), new(48, 62), new(80, 43)], Color.White);
        });

        s.Register(IconRank, 220, 220, c =>
        {
            c.FillCircle(112, 116, 96, Shadow, blur: 10);
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6;
                c.Line(110, 110, 110 + 104 * MathF.Cos(a), 110 + 104 * MathF.Sin(a), 10, Color.FromBytes(255, 220, 120, 90), blur: 4);
            }
            c.FillCircle(110, 110, 84, Paint.Radial(90, 86, 110, Color.FromBytes(255, 234, 160), Color.FromBytes(214, 140, 40)));
            c.StrokeCircle(110, 110, 84, 5, Color.FromBytes(170, 96, 26));
            c.StrokeCircle(110, 110, 70, 2, Color.FromBytes(255, 248, 210, 200));
            c.Text("升", 110, 112, 92, Color.FromBytes(170, 40, 24));
        });

        s.Register(Divider, 200, 12, c =>
        {
            c.Line(10, 6, 190, 6, 2, Paint.Linear(10, 0, Gold.WithAlpha(0), 100, 0, Gold));
            c.Line(100, 6, 190, 6, 2, Paint.Linear(100, 0, Gold, 190, 0, Gold.WithAlpha(0)));
        });
    }

    static void Button(SpriteRegistry s, string name, Color top, Color bottom) =>
        s.Register(name, 240, 112, c =>
        {
            c.FillRoundedRect(8, 14, 224, 94, 47, Shadow, blur: 6);
            c.FillRoundedRect(6, 6, 228, 96, 48, Paint.Linear(0, 6, top, 0, 102, bottom));
            // The gloss: a pale band over the upper half.
            c.FillRoundedRect(22, 11, 196, 36, 18, Paint.Linear(0, 11, Color.FromBytes(255, 255, 255, 140), 0, 47, Color.FromBytes(255, 255, 255, 8)));
            c.StrokeRoundedRect(6, 6, 228, 96, 48, 3, GoldLight);
        }, new Borders(56, 50, 56, 50));
}
