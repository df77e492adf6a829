using System.Numerics;
using System.Text;

namespace Xiangqi.Engine;

/// <summary>Which point of a text block sits on its object, and how its lines align.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text in the program's font: <see cref="FontSize"/> in design pixels (100 per unit at scale 1),
/// "\n" breaks lines, and an optional <see cref="MaxWidth"/> wraps long lines.
/// </summary>
public sealed class TextLabel : Renderer
{
    string text = "";
    float fontSize = 40;
    float maxWidth;
    float lineSpacing = 1;
    List<(string line, float width)>? lines;

    public string Text { get => text; set { if (text != value) { text = value ?? ""; lines = null; } } }
    public float FontSize { get => fontSize; set { fontSize = value; lines = null; } }
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; lines = null; } }

    /// <summary>Wrap width in local units; 0 wraps only at "\n".</summary>
    public float MaxWidth { get => maxWidth; set { maxWidth = value; lines = null; } }

    float Em => fontSize / Camera.PixelsPerUnit;

    public int LineCount => Lines.Count;

    /// <summary>Width of the widest line in local units (scale 1).</summary>
    public float LocalWidth => Lines.Count == 0 ? 0 : Lines.Max(l => l.width);
    public float LocalHeight => Lines.Count * Em * lineSpacing;

    /// <summary>Measured width in world units, the object's scale included.</summary>
    public float WorldWidth => LocalWidth * MathF.Abs(Transform.LossyScale.X);
    public float WorldHeight => LocalHeight * MathF.Abs(Transform.LossyScale.Y);

    public IReadOnlyList<string> LineTexts => Lines.Select(l => l.line).ToList();

    List<(string line, float width)> Lines => lines ??= Layout();

    List<(string, float)> Layout()
    {
        var m = Fonts.Metrics;
        var result = new List<(string, float)>();
        var em = Em;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var sb = new StringBuilder();
            float w = 0;
            foreach (var rune in raw.EnumerateRunes())
            {
                var a = m.Advance(rune.Value) * em;
                if (maxWidth > 0 && w + a > maxWidth && sb.Length > 0)
                {
                    result.Add((sb.ToString(), w));
                    sb.Clear();
                    w = 0;
                }
                sb.Append(rune.ToString());
                w += a;
            }
            result.Add((sb.ToString(), w));
        }
        return result;
    }

    protected internal override void Emit(DrawListBuilder draw)
    {
        var ls = Lines;
        if (ls.Count == 0) return;
        var m = Fonts.Metrics;
        var em = Em;
        var lineH = em * lineSpacing;
        var blockH = ls.Count * lineH - (lineH - em);
        var col = (int)Anchor % 3;
        var row = (int)Anchor / 3;
        var top = row switch { 0 => 0f, 1 => blockH / 2, _ => blockH };
        for (var i = 0; i < ls.Count; i++)
        {
            var (line, width) = ls[i];
            // Lines align among themselves the way the block is anchored.
            var x = col switch { 0 => 0f, 1 => -width / 2, _ => -width };
            var y = top - i * lineH;
            foreach (var rune in line.EnumerateRunes())
            {
                if (rune.Value != ' ') draw.Glyph(Transform, new Vector2(x, y), em, rune.Value, Color);
                x += m.Advance(rune.Value) * em;
            }
        }
    }
}
