using Xiangqi.Engine;

namespace Xiangqi.Game.Art;

/// <summary>
/// The verdict and capture effects played full-screen by <c>PanelAnimation</c>: for each name a
/// short clip of frames in which a golden burst opens behind large red characters on a seal plate.
/// </summary>
public static class EffectSprites
{
    /// <summary>Effect name to the words it shows.</summary>
    public static readonly IReadOnlyDictionary<string, string> Words = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["chi"] = "吃",
        ["JiangJun"] = "将军",
        ["JueSha"] = "绝杀",
        ["KunBi"] = "困毙",
        ["ShuangPao"] = "双炮",
        ["ShuangJuCuo"] = "双车错",
    };

    /// <summary>The painted frames: three of growth, the settled picture, two of fading.</summary>
    public const int FrameCount = 6;
    public const float FramesPerSecond = 12f;
    const int Width = 820, Height = 440;

    /// <summary>Frame order of a clip: the settled picture is held for most of the second the effect lasts.</summary>
    static readonly int[] Sequence = [0, 1, 2, 3, 3, 3, 3, 3, 3, 4, 5];

    static readonly float[] Scales = [0.55f, 0.85f, 1.06f, 1f, 1.02f, 1.05f];
    static readonly float[] Fades = [0.6f, 0.9f, 1f, 1f, 0.6f, 0.25f];

    /// <summary>Registers the frame sprites ("fx_" + name + "_" + frame) and one clip per effect name.</summary>
    public static void Register(World world)
    {
        foreach (var (name, words) in Words)
        {
            for (var i = 0; i < FrameCount; i++)
            {
                var k = i;
                world.Sprites.Register(FrameName(name, i), Width, Height, c => PaintFrame(c, words, Scales[k], Fades[k]));
            }
            world.Clips.Register(name, Sequence.Select(i => FrameName(name, i)).ToList(), FramesPerSecond);
        }
    }

    static string FrameName(string effect, int frame) => $"fx_{effect}_{frame}";

    static void PaintFrame(Canvas c, string words, float scale, float fade)
    {
        float cx = Width / 2f, cy = Height / 2f;
        int A(float a) => (int)(a * fade);

        c.FillEllipse(cx, cy, 390 * scale, 200 * scale, Paint.Radial(cx, cy, 390 * scale, Color.FromBytes(255, 226, 140, A(190)), Color.FromBytes(255, 200, 90, 0)));

        var plateW = Math.Min(Width - 20, (110 + 140 * words.Length) * scale);
        var plateH = 200 * scale;
        float x = cx - plateW / 2, y = cy - plateH / 2, r = 36 * scale;
        c.FillRoundedRect(x + 6, y + 10, plateW, plateH, r, Color.FromBytes(40, 10, 0, A(110)), blur: 8);
        c.FillRoundedRect(x, y, plateW, plateH, r, Paint.Linear(0, y, Color.FromBytes(255, 248, 226, A(250)), 0, y + plateH, Color.FromBytes(236, 204, 146, A(250))));
        c.StrokeRoundedRect(x, y, plateW, plateH, r, 6 * scale, Color.FromBytes(200, 140, 50, A(255)));
        c.StrokeRoundedRect(x + 12 * scale, y + 12 * scale, plateW - 24 * scale, plateH - 24 * scale, r * 0.7f, 2 * scale, Color.FromBytes(214, 160, 70, A(200)));

        var size = 140 * scale;
        c.Text(words, cx + 4, cy + 6, size, Color.FromBytes(90, 20, 10, A(110)));
        c.Text(words, cx, cy, size, Paint.Linear(0, cy - size / 2, Color.FromBytes(230, 60, 40, A(255)), 0, cy + size / 2, Color.FromBytes(160, 20, 16, A(255))));
    }
}
