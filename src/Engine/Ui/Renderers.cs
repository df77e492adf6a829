using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>Base of everything drawn: sorting layer, order in layer and a tint.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>"Default" or "l1" (any case); later layers are drawn on top.</summary>
    public string SortingLayer { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Shorthand for the tint's alpha.</summary>
    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }

    protected internal abstract void Emit(DrawListBuilder draw);
}

/// <summary>Base of the sprite renderers: the sprite by name (a missing name draws nothing and logs once).</summary>
public abstract class SpriteRendererBase : Renderer
{
    public string? SpriteName { get; set; }

    /// <summary>The sprite's size in world units at scale 1 (zero when unknown).</summary>
    public Vector2 SpriteSize => World.Sprites.Get(SpriteName) is { } d ? new Vector2(d.Width, d.Height) / Camera.PixelsPerUnit : Vector2.Zero;
}

/// <summary>A sprite centred on its object, at its own size.</summary>
public sealed class SpriteRenderer : SpriteRendererBase
{
    public bool FlipX { get; set; }

    protected internal override void Emit(DrawListBuilder draw)
    {
        if (World.Sprites.Get(SpriteName) is not { } def) return;
        float w = def.Width / Camera.PixelsPerUnit, h = def.Height / Camera.PixelsPerUnit;
        var uv = FlipX ? new Rect(1, 0, -1, 1) : new Rect(0, 0, 1, 1);
        draw.Quad(Transform, new Rect(-w / 2, -h / 2, w, h), uv, Color, def.Name);
    }
}

/// <summary>A nine-slice sprite stretched to <see cref="Width"/> × <see cref="Height"/> pixels; the borders keep their size.</summary>
public sealed class SlicedSprite : SpriteRendererBase
{
    public float Width { get; set; } = 100;
    public float Height { get; set; } = 100;

    public Vector2 Size { get => new(Width, Height); set { Width = value.X; Height = value.Y; } }

    protected internal override void Emit(DrawListBuilder draw)
    {
        if (World.Sprites.Get(SpriteName) is not { } def) return;
        const float ppu = Camera.PixelsPerUnit;
        float w = Width / ppu, h = Height / ppu;
        var b = def.Border;
        if (b.IsEmpty)
        {
            draw.Quad(Transform, new Rect(-w / 2, -h / 2, w, h), new Rect(0, 0, 1, 1), Color, def.Name);
            return;
        }
        // Borders shrink together when the target is smaller than both borders.
        var kx = Math.Min(1f, Width / Math.Max(1e-3f, b.Left + b.Right));
        var ky = Math.Min(1f, Height / Math.Max(1e-3f, b.Top + b.Bottom));
        float[] xs = [-w / 2, -w / 2 + b.Left * kx / ppu, w / 2 - b.Right * kx / ppu, w / 2];
        float[] ys = [-h / 2, -h / 2 + b.Bottom * ky / ppu, h / 2 - b.Top * ky / ppu, h / 2];
        float[] us = [0, b.Left / def.Width, 1 - b.Right / def.Width, 1];
        float[] vs = [1, 1 - b.Bottom / def.Height, b.Top / def.Height, 0];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var local = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var uv = new Rect(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                draw.Quad(Transform, local, uv, Color, def.Name);
            }
    }
}

/// <summary>
/// A sprite of which only the part inside <see cref="ClipRect"/> shows. The rectangle is in the
/// sprite's normalized space (0..1, origin lower-left); (-0.95, 0, 1, 1) shows the leftmost 5 %.
/// </summary>
public sealed class ClippedSprite : SpriteRendererBase
{
    public Rect ClipRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Emit(DrawListBuilder draw)
    {
        if (World.Sprites.Get(SpriteName) is not { } def) return;
        float u0 = Math.Max(0, ClipRect.X), u1 = Math.Min(1, ClipRect.XMax);
        float v0 = Math.Max(0, ClipRect.Y), v1 = Math.Min(1, ClipRect.YMax);
        if (u1 <= u0 || v1 <= v0) return;
        float w = def.Width / Camera.PixelsPerUnit, h = def.Height / Camera.PixelsPerUnit;
        var local = new Rect(-w / 2 + u0 * w, -h / 2 + v0 * h, (u1 - u0) * w, (v1 - v0) * h);
        draw.Quad(Transform, local, new Rect(u0, 1 - v1, u1 - u0, v1 - v0), Color, def.Name);
    }
}
