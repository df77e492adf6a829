using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The match screen's backdrop and the faces of its name plates: avatars "head1".."head20" (a
/// coloured medallion with a glyph) and rank badges "rank1".."rank7" (a shield with the numeral).
/// </summary>
public static class BoardPlayerArt
{
    public const string Background = "game_bg";
    public const int Heads = 20;
    public const int Ranks = 7;

    static readonly string AvatarGlyphs = "松竹梅兰菊鹤鹿龙虎凤云山水月星风雷雨雪石";
    static readonly string RankGlyphs = "一二三四五六七";

    public static void Register(SpriteRegistry s)
    {
        // The whole 1080 x 1920 design; the panel stretches it in height on taller screens.
        s.Register(Background, 1080, 1920, c =>
        {
            c.FillRect(0, 0, 1080, 1920, Paint.Linear(0, 0, Color.FromBytes(126, 78, 44), 0, 1920, Color.FromBytes(66, 38, 20)));
            c.FillCircle(540, 900, 900, Paint.Radial(540, 900, 900, Color.FromBytes(255, 222, 170, 46), Color.FromBytes(255, 222, 170, 0)));
        });

        for (var n = 1; n <= Heads; n++)
        {
            var hue = (n - 1) / (float)Heads;
            var glyph = AvatarGlyphs[n - 1].ToString();
            var (top, bottom) = (Tone(hue, 0.55f, 0.78f), Tone(hue, 0.6f, 0.5f));
            s.Register("head" + n, 150, 150, c =>
            {
                c.FillCircle(76, 79, 66, Color.FromBytes(20, 10, 0, 110), blur: 5);
                c.FillCircle(75, 75, 66, Paint.Linear(0, 10, top, 0, 140, bottom));
                c.StrokeCircle(75, 75, 66, 5, Color.FromBytes(255, 222, 140));
                c.Text(glyph, 76, 78, 70, Color.FromBytes(0, 0, 0, 60));
                c.Text(glyph, 75, 76, 70, Color.FromBytes(255, 250, 236));
            });
        }

        for (var n = 1; n <= Ranks; n++)
        {
            var glyph = RankGlyphs[n - 1].ToString();
            var metal = Color.Lerp(Color.FromBytes(190, 150, 110), Color.FromBytes(255, 200, 60), (n - 1) / (float)(Ranks - 1));
            s.Register("rank" + n, 80, 88, c =>
            {
                var shield = new System.Numerics.Vector2[] { new(8, 10), new(72, 10), new(72, 46), new(40, 82), new(8, 46) };
                c.FillPolygon(shield, Paint.Linear(0, 10, Color.Lerp(metal, Color.White, 0.35f), 0, 82, metal));
                c.FillPolygon([new(15, 16), new(65, 16), new(65, 44), new(40, 72), new(15, 44)], Color.FromBytes(150, 40, 26));
                c.Text(glyph, 40, 40, 36, Color.FromBytes(255, 236, 170));
            });
        }
    }

    /// <summary>A colour from hue (0..1), saturation and value.</summary>
    static Color Tone(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new Color(r, g, b);
    }
}
