/*
 * Paints the end-of-game view's pictures into a SpriteRegistry, once per registry. Register makes
 * the two wide buttons through Captioned, which other art classes in the assembly can also call,
 * and paints the box, round button and arrow itself.
 */
using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>The end-of-game view's art: the play-again and next-endgame buttons and the summary box.</summary>
public static class MatchEndArt
{
    public const string Next = "res3_cj_w";
    public const string Again = "res3_cj_l";
    public const string SummaryBox = "match_summary";
    public const string RoundButton = "match_round_button";
    public const string Up = "match_rank_up";

    public static void Register(SpriteRegistry s)
    {
        // Next stands for the whole set: if it is there, nothing else is registered. It must
        // therefore be registered together with the others.
        if (s.Has(Next)) return;
        Captioned(s, Next, "下一关", Color.FromBytes(255, 204, 92), Color.FromBytes(222, 132, 36));
        Captioned(s, Again, "再来一局", Color.FromBytes(234, 104, 64), Color.FromBytes(182, 44, 28));
        s.Register(SummaryBox, 240, 160, c =>
        {
            c.FillRoundedRect(8, 12, 224, 140, 30, Color.FromBytes(40, 20, 4, 90), blur: 6);
            c.FillRoundedRect(6, 6, 228, 142, 30, Paint.Linear(0, 6, Color.FromBytes(255, 246, 226, 240), 0, 148, Color.FromBytes(240, 220, 184, 240)));
            c.StrokeRoundedRect(6, 6, 228, 142, 30, 3, Color.FromBytes(214, 172, 98));
        }, new Borders(48, 48, 48, 48));
        s.Register(RoundButton, 120, 120, c =>
        {
            c.FillCircle(62, 64, 50, Color.FromBytes(40, 20, 4, 110), blur: 6);
            // The gradient's centre lies up and left of the disc's, which lights it from that
            // side. Its radius of 70 just reaches the far rim, about 69 away.
            c.FillCircle(60, 60, 50, Paint.Radial(50, 44, 70, Color.FromBytes(214, 162, 104), Color.FromBytes(136, 84, 42)));
            c.StrokeCircle(60, 60, 50, 3, Color.FromBytes(255, 226, 150));
        });

        s.Register(Up, 40, 48, c =>
        {
            c.FillPolygon([new(20, 4), new(38, 26), new(2, 26)], Color.FromBytes(60, 170, 70));
            // The shaft starts 2 above the arrowhead's base, and both have the same opaque colour,
            // so they join without a seam.
            c.FillRoundedRect(12, 24, 16, 20, 3, Color.FromBytes(60, 170, 70));
        });
    }

    internal static void Captioned(SpriteRegistry s, string name, string caption, Color top, Color bottom) =>
        s.Register(name, 360, 128, c =>
        {
            c.FillRoundedRect(8, 14, 344, 108, 54, Color.FromBytes(0, 0, 0, 70), blur: 6);
            // The radius of 55 is half the height of 110, which makes the ends full half circles.
            c.FillRoundedRect(6, 6, 348, 110, 55, Paint.Linear(0, 6, top, 0, 116, bottom));
            c.FillRoundedRect(24, 12, 312, 40, 20, Paint.Linear(0, 12, Color.FromBytes(255, 255, 255, 140), 0, 52, Color.FromBytes(255, 255, 255, 8)));
            c.StrokeRoundedRect(6, 6, 348, 110, 55, 3, Color.FromBytes(255, 226, 150));
            // The dark caption lies 1 right of and 2 below the white one and must be drawn first
            // to act as its shadow.
            c.Text(caption, 181, 63, 50, Color.FromBytes(120, 50, 20, 150));
            c.Text(caption, 180, 61, 50, Color.White);
        });
}
