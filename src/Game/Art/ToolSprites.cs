using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Art;

/// <summary>
/// The match screen's tool bar: a round ivory button per tool with its carved glyph, and the red
/// counter badges "__1" to "__9" (a stored counter holds at most 9) with the count in white.
/// </summary>
public static class ToolSprites
{
    public const string Retry = "tool_retry";
    public const string Hint = "tool_hint";
    public const string Restart = "tool_restart";
    public const string Badge = "tool_badge";

    public const int MaxBadge = 9;

    public const int ButtonSize = 150;

    static readonly Color Shadow = Color.FromBytes(50, 24, 6, 110);
    static readonly Color Gold = Color.FromBytes(206, 156, 66);
    static readonly Color Ink = Color.FromBytes(140, 58, 26);

    /// <summary>The badge sprite that shows <paramref name="n"/>.</summary>
    public static string Count(int n) => "__" + InvariantNumber.Format(n);

    public static void Register(SpriteRegistry s)
    {
        if (s.Has(Retry)) return;
        foreach (var (name, glyph) in new[] { (Retry, "悔"), (Hint, "提"), (Restart, "重") })
            s.Register(name, ButtonSize, ButtonSize, c =>
            {
                c.FillCircle(77, 80, 64, Shadow, blur: 6);
                c.FillCircle(75, 75, 64, Paint.Radial(60, 55, 90, Color.FromBytes(255, 246, 226), Color.FromBytes(232, 196, 140)));
                c.StrokeCircle(75, 75, 64, 4, Gold);
                c.StrokeCircle(75, 75, 52, 2, Color.FromBytes(206, 156, 66, 140));
                c.Text(glyph, 75, 77, 66, Ink);
            });
        s.Register(Badge, 56, 56, c =>
        {
            c.FillCircle(28, 30, 22, Color.FromBytes(0, 0, 0, 90), blur: 3);
            c.FillCircle(28, 28, 22, Paint.Radial(22, 20, 26, Color.FromBytes(246, 102, 70), Color.FromBytes(178, 34, 22)));
            c.StrokeCircle(28, 28, 22, 2.5f, Color.FromBytes(255, 226, 150));
        });
        for (var n = 1; n <= MaxBadge; n++)
        {
            var text = InvariantNumber.Format(n);
            s.Register(Count(n), 56, 56, c => c.Text(text, 28, 29, 30, Color.White));
        }
    }
}
