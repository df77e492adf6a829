namespace Xiangqi.Engine;

/// <summary>Border widths in sprite pixels, for nine-slice drawing.</summary>
public readonly record struct Borders(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
    public static Borders All(float b) => new(b, b, b, b);
}

/// <summary>
/// A procedural sprite: its size in design pixels (100 per world unit) and the routine that paints
/// it on a <see cref="Canvas"/> of that size. Backends paint it once, at twice the size.
/// </summary>
public sealed record SpriteDef(string Name, int Width, int Height, Action<Canvas> Draw, Borders Border = default);

/// <summary>Sprite names to their drawing routines.</summary>
public sealed class SpriteRegistry
{
    readonly Dictionary<string, SpriteDef> defs = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = [];

    /// <summary>The factor at which sprites are painted before being filtered down.</summary>
    public const int Supersample = 2;

    /// <summary>
    /// Sprites whose supersampled side would pass this many pixels are painted at their own size:
    /// a full-screen picture at twice its size costs tens of megabytes and gains nothing in a window.
    /// </summary>
    public const int MaxTextureSide = 1024;

    /// <summary>The factor <paramref name="def"/> is painted at.</summary>
    public static int ScaleFor(SpriteDef def) =>
        Math.Max(def.Width, def.Height) * Supersample > MaxTextureSide ? 1 : Supersample;

    public void Register(string name, int width, int height, Action<Canvas> draw, Borders border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        defs[name] = new SpriteDef(name, width, height, draw, border);
        Version++;
    }

    /// <summary>Grows on every registration, so a backend can re-paint replaced sprites.</summary>
    public int Version { get; private set; }

    public IEnumerable<SpriteDef> All => defs.Values;
    public bool Has(string name) => defs.ContainsKey(name);

    /// <summary>The sprite; a missing name logs once and gives null.</summary>
    public SpriteDef? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (defs.TryGetValue(name, out var d)) return d;
        if (reportedMissing.Add(name)) Log.Warn($"no sprite named '{name}'");
        return null;
    }

    /// <summary>
    /// Paints a sprite into fresh pixels at the supersampled size, or at <paramref name="scale"/> pixels
    /// per design pixel. Drawing code that throws gives no pixels at all, only its exception: a sprite
    /// half painted is never shown.
    /// </summary>
    public static Canvas Paint(SpriteDef def, IGlyphRasterizer? glyphs, float? scale = null)
    {
        var canvas = new Canvas(def.Width, def.Height, scale ?? ScaleFor(def), glyphs);
        try
        {
            def.Draw(canvas);
            return canvas;
        }
        catch
        {
            canvas.Dispose();
            throw;
        }
    }
}

/// <summary>Sorting layers, drawn in this order; names compare without case.</summary>
public static class SortingLayers
{
    static readonly List<string> names = ["Default", "l1"];

    public static IReadOnlyList<string> Names => names;

    public static void Add(string name)
    {
        if (!names.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase))) names.Add(name);
    }

    /// <summary>Index of the layer; unknown names count as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (name is null) return 0;
        for (var i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return 0;
    }
}

/// <summary>A sprite animation clip: frames (sprite names) at a frame rate.</summary>
public sealed record AnimationClip(string Name, IReadOnlyList<string> Frames, float FramesPerSecond, bool Loop = false)
{
    public float Length => Frames.Count / Math.Max(0.001f, FramesPerSecond);
}

public sealed class AnimationClipRegistry
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public void Register(string name, IReadOnlyList<string> frames, float framesPerSecond, bool loop = false)
    {
        if (frames.Count == 0) throw new ArgumentException($"clip '{name}' has no frames", nameof(frames));
        clips[name] = new AnimationClip(name, frames, framesPerSecond, loop);
    }

    public AnimationClip? Get(string name) => clips.GetValueOrDefault(name);
}
