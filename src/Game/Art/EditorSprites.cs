using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>The developer tools' own sprites: the trays the pieces wait in and the recording lamp.</summary>
public static class EditorSprites
{
    public const string Tray = "editor_tray";
    /// <summary>White, so its tint shows the recording state.</summary>
    public const string Lamp = "editor_move";

    public static void Register(SpriteRegistry s)
    {
        if (s.Has(Tray)) return;
        s.Register(Tray, 200, 200, c =>
        {
            c.FillRoundedRect(6, 10, 188, 184, 36, Color.FromBytes(30, 14, 2, 100), blur: 6);
            c.FillRoundedRect(4, 4, 192, 184, 36, Paint.Linear(0, 4, Color.FromBytes(168, 116, 70), 0, 188, Color.FromBytes(120, 76, 40)));
            c.StrokeRoundedRect(4, 4, 192, 184, 36, 3, Color.FromBytes(214, 172, 98));
            c.StrokeRoundedRect(16, 16, 168, 160, 26, 2, Color.FromBytes(90, 52, 24, 160));
        }, Borders.All(60));
        s.Register(Lamp, 64, 64, c =>
        {
            c.FillCircle(33, 34, 24, Color.FromBytes(0, 0, 0, 90), blur: 3);
            c.FillCircle(32, 32, 24, Paint.Radial(26, 24, 30, Color.White, Color.FromBytes(210, 210, 210)));
            c.StrokeCircle(32, 32, 24, 3, Color.FromBytes(90, 60, 40));
        });
    }
}
