using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Xiangqi.Engine;

/// <summary>A glyph's coverage at one pixel size; offsets from the top-left of its line box.</summary>
public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Alpha);

/// <summary>Renders glyphs of the program's font into coverage bitmaps (the backend's rasteriser).</summary>
public interface IGlyphRasterizer
{
    GlyphBitmap? Rasterize(int codepoint, int pixelSize);
}

/// <summary>How a shape is filled: one colour, a linear gradient or a radial gradient.</summary>
public readonly struct Paint
{
    enum Kind : byte { Solid, Linear, Radial }
    readonly Kind kind;
    readonly Color c0, c1;
    readonly Vector2 p0, p1;
    readonly float radius;

    Paint(Kind kind, Color c0, Color c1, Vector2 p0, Vector2 p1, float radius)
    {
        this.kind = kind; this.c0 = c0; this.c1 = c1; this.p0 = p0; this.p1 = p1; this.radius = radius;
    }

    public static Paint Solid(Color c) => new(Kind.Solid, c, c, default, default, 0);

    /// <summary>From <paramref name="from"/> at (x0, y0) to <paramref name="to"/> at (x1, y1), in canvas pixels.</summary>
    public static Paint Linear(float x0, float y0, Color from, float x1, float y1, Color to) => new(Kind.Linear, from, to, new(x0, y0), new(x1, y1), 0);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) => new(Kind.Radial, inner, outer, new(cx, cy), default, radius);

    public static implicit operator Paint(Color c) => Solid(c);

    internal Paint Scaled(float s) => new(kind, c0, c1, p0 * s, p1 * s, radius * s);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Color At(float x, float y)
    {
        switch (kind)
        {
            case Kind.Linear:
                {
                    var d = p1 - p0;
                    var len2 = d.LengthSquared();
                    var t = len2 <= 0 ? 0 : Vector2.Dot(new Vector2(x, y) - p0, d) / len2;
                    return Color.Lerp(c0, c1, t);
                }
            case Kind.Radial:
                return Color.Lerp(c0, c1, radius <= 0 ? 1 : Vector2.Distance(new Vector2(x, y), p0) / radius);
            default:
                return c0;
        }
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Pixels a procedural sprite is painted on. Coordinates are design pixels with the origin at the
/// top-left and y pointing down; the pixels themselves are <see cref="Scale"/> times finer. Every
/// shape is anti-aliased; <c>blur</c> (design pixels) softens its edge for shadows and glows.
/// </summary>
public sealed unsafe class Canvas : IDisposable
{
    // Premultiplied RGBA bytes: four bytes a pixel keeps a full-screen sprite at twice the size affordable.
    // They live outside the managed heap and go back to the system on Dispose: painted sprites pass
    // through tens of megabytes that the collector would otherwise keep committed long after.
    byte* px;
    readonly int length;
    readonly IGlyphRasterizer? glyphs;

    /// <param name="scale">
    /// Pixels per design pixel: above 1 to supersample, below 1 for a picture shown smaller than its
    /// design size (painting its pixels straight away costs a fraction of painting it whole).
    /// </param>
    public Canvas(int width, int height, float scale = 1, IGlyphRasterizer? glyphs = null)
    {
        if (!(scale > 0) || float.IsInfinity(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "the scale must be a positive number");
        Width = width;
        Height = height;
        Scale = scale;
        PixelWidth = Math.Max(1, (int)MathF.Round(width * scale));
        PixelHeight = Math.Max(1, (int)MathF.Round(height * scale));
        length = checked(PixelWidth * PixelHeight * 4);
        px = (byte*)NativeMemory.AllocZeroed((nuint)length);
        this.glyphs = glyphs;
    }

    ~Canvas() => Free();

    /// <summary>Gives the pixels back; the canvas is not used after.</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(px == null, this);

    void Free()
    {
        NativeMemory.Free(px);
        px = null;
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    public void Clear(Color c)
    {
        ThrowIfDisposed();
        byte r = ToByte(c.R * c.A), g = ToByte(c.G * c.A), b = ToByte(c.B * c.A), a = ToByte(c.A);
        for (var i = 0; i < length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    public void FillRect(float x, float y, float w, float h, Paint paint, float blur = 0) => FillRoundedRect(x, y, w, h, 0, paint, blur);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint, float blur = 0)
    {
        var s = Scale;
        float cx = (x + w / 2) * s, cy = (y + h / 2) * s, hx = w / 2 * s, hy = h / 2 * s;
        var r = Math.Min(radius * s, Math.Min(hx, hy));
        Shade(x * s, y * s, (x + w) * s, (y + h) * s, blur, paint, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (X, Y) => RoundedBox(X - cx, Y - cy, hx, hy, r));
    }

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint, float blur = 0)
    {
        var s = Scale;
        float cx = (x + w / 2) * s, cy = (y + h / 2) * s, hx = w / 2 * s, hy = h / 2 * s, t = thickness * s / 2;
        var r = Math.Min(radius * s, Math.Min(hx, hy));
        Shade(x * s - t, y * s - t, (x + w) * s + t, (y + h) * s + t, blur, paint, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (X, Y) => MathF.Abs(RoundedBox(X - cx, Y - cy, hx, hy, r)) - t);
    }

    public void FillCircle(float cx, float cy, float r, Paint paint, float blur = 0) => FillEllipse(cx, cy, r, r, paint, blur);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint, float blur = 0)
    {
        var s = Scale;
        float X0 = cx * s, Y0 = cy * s, RX = rx * s, RY = ry * s, k = Math.Min(RX, RY);
        Shade(X0 - RX, Y0 - RY, X0 + RX, Y0 + RY, blur, paint, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (X, Y) =>
        {
            var dx = (X - X0) / RX;
            var dy = (Y - Y0) / RY;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1) * k;
        });
    }

    /// <summary>A ring centred on the circle of radius <paramref name="r"/>, <paramref name="thickness"/> wide.</summary>
    public void StrokeCircle(float cx, float cy, float r, float thickness, Paint paint, float blur = 0)
    {
        var s = Scale;
        float X0 = cx * s, Y0 = cy * s, R = r * s, t = thickness * s / 2;
        Shade(X0 - R - t, Y0 - R - t, X0 + R + t, Y0 + R + t, blur, paint, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (X, Y) => MathF.Abs(Vector2.Distance(new(X, Y), new(X0, Y0)) - R) - t);
    }

    /// <summary>A straight line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Paint paint, float blur = 0)
    {
        var s = Scale;
        var a = new Vector2(x0, y0) * s;
        var b = new Vector2(x1, y1) * s;
        var t = thickness * s / 2;
        var ab = b - a;
        var len2 = Math.Max(1e-6f, ab.LengthSquared());
        Shade(Math.Min(a.X, b.X) - t, Math.Min(a.Y, b.Y) - t, Math.Max(a.X, b.X) + t, Math.Max(a.Y, b.Y) + t, blur, paint, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (X, Y) =>
        {
            var p = new Vector2(X, Y) - a;
            var h = Math.Clamp(Vector2.Dot(p, ab) / len2, 0, 1);
            return (p - ab * h).Length() - t;
        });
    }

    /// <summary>A filled polygon (even-odd rule) through <paramref name="points"/>.</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Paint paint, float blur = 0)
    {
        if (points.Count < 3) return;
        var s = Scale;
        var p = points.Select(q => q * s).ToArray();
        float minX = p.Min(q => q.X), minY = p.Min(q => q.Y), maxX = p.Max(q => q.X), maxY = p.Max(q => q.Y);
        Shade(minX, minY, maxX, maxY, blur, paint, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (X, Y) =>
        {
            var pt = new Vector2(X, Y);
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var e = p[j] - p[i];
                var w = pt - p[i];
                var h = Math.Clamp(Vector2.Dot(w, e) / Math.Max(1e-6f, e.LengthSquared()), 0, 1);
                d = Math.Min(d, (w - e * h).LengthSquared());
                if ((p[i].Y > Y) != (p[j].Y > Y) && X < (p[j].X - p[i].X) * (Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
            }
            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        });
    }

    /// <summary>
    /// Text in the program's font, <paramref name="size"/> design pixels high; (x, y) is the anchor
    /// point of <paramref name="align"/> on the line's vertical middle. Without a rasteriser nothing is drawn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Text(string text, float x, float y, float size, Paint paint, TextAlign align = TextAlign.Center)
    {
        ThrowIfDisposed();
        if (glyphs is null || string.IsNullOrEmpty(text)) return;
        var metrics = Fonts.Metrics;
        var width = text.EnumerateRunes().Sum(r => metrics.Advance(r.Value)) * size;
        var pen = align switch { TextAlign.Left => x, TextAlign.Right => x - width, _ => x - width / 2 };
        var top = y - size / 2;
        var pixelSize = (int)MathF.Round(size * Scale);
        var sp = paint.Scaled(Scale);
        foreach (var rune in text.EnumerateRunes())
        {
            var g = glyphs.Rasterize(rune.Value, pixelSize);
            if (g != null)
            {
                var ox = (int)MathF.Round(pen * Scale) + g.OffsetX;
                var oy = (int)MathF.Round(top * Scale) + g.OffsetY;
                for (var gy = 0; gy < g.Height; gy++)
                {
                    var Y = oy + gy;
                    if (Y < 0 || Y >= PixelHeight) continue;
                    for (var gx = 0; gx < g.Width; gx++)
                    {
                        var X = ox + gx;
                        if (X < 0 || X >= PixelWidth) continue;
                        var a = g.Alpha[gy * g.Width + gx] / 255f;
                        if (a > 0) Blend(X, Y, sp.At(X + 0.5f, Y + 0.5f), a);
                    }
                }
            }
            pen += metrics.Advance(rune.Value) * size;
        }
    }

    /// <summary>The colour at a pixel (pixel coordinates), straight alpha.</summary>
    public Color GetPixel(int x, int y)
    {
        ThrowIfDisposed();
        if ((uint)x >= (uint)PixelWidth || (uint)y >= (uint)PixelHeight) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {PixelWidth} x {PixelHeight} pixels");
        var i = (y * PixelWidth + x) * 4;
        float a = px[i + 3];
        return a <= 0 ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a / 255f);
    }

    /// <summary>The pixels as premultiplied RGBA bytes, rows from the top.</summary>
    public ReadOnlySpan<byte> PremultipliedRgba
    {
        get
        {
            ThrowIfDisposed();
            return new(px, length);
        }
    }

    // Painting runs while the program starts, when the runtime would keep these at their first, slow
    // compilation for seconds; they are compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Shade(float x0, float y0, float x1, float y1, float blur, Paint paint, Func<float, float, float> sdf)
    {
        ThrowIfDisposed();
        var w = Math.Max(1f, blur * Scale);
        var pad = w + 1;
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - pad)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - pad));
        int ix1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(x1 + pad)), iy1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling(y1 + pad));
        var sp = paint.Scaled(Scale);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int Y)
        {
            for (var X = ix0; X <= ix1; X++)
            {
                float fx = X + 0.5f, fy = Y + 0.5f;
                var cov = Math.Clamp(0.5f - sdf(fx, fy) / w, 0f, 1f);
                if (cov > 0) Blend(X, Y, sp.At(fx, fy), cov);
            }
        }
        // Rows touch their own pixels only, so a large shape is shaded on every core: a full-screen
        // background would otherwise hold up the frame that first shows it for a large part of a second.
        if ((long)(ix1 - ix0 + 1) * (iy1 - iy0 + 1) >= ParallelPixels) SharedRows.Run(iy0, iy1 + 1, Row);
        else for (var Y = iy0; Y <= iy1; Y++) Row(Y);
    }

    /// <summary>Shapes covering at least this many pixels are shaded in parallel rows.</summary>
    const int ParallelPixels = 64 * 1024;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Blend(int x, int y, Color c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0) return;
        var i = (y * PixelWidth + x) * 4;
        var k = 1 - a;
        px[i] = ToByte(c.R * a + px[i] / 255f * k);
        px[i + 1] = ToByte(c.G * a + px[i + 1] / 255f * k);
        px[i + 2] = ToByte(c.B * a + px[i + 2] / 255f * k);
        px[i + 3] = ToByte(a + px[i + 3] / 255f * k);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float RoundedBox(float x, float y, float hx, float hy, float r)
    {
        var qx = MathF.Abs(x) - hx + r;
        var qy = MathF.Abs(y) - hy + r;
        var outside = new Vector2(Math.Max(qx, 0), Math.Max(qy, 0)).Length();
        return outside + Math.Min(Math.Max(qx, qy), 0) - r;
    }
}
