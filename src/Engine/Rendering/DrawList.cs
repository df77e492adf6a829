using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// Where a renderer stands in the drawing order: sorting layer, order in layer, z (far first), tree
/// order. Hit testing ranks colliders by the same key, so what is drawn on top takes the tap.
/// </summary>
public readonly record struct DrawKey(int Layer, int Order, float Z, int Tree) : IComparable<DrawKey>
{
    public static DrawKey Of(Renderer? r, float z, int tree) =>
        new(SortingLayers.IndexOf(r?.SortingLayer), r?.SortingOrder ?? 0, z, tree);

    /// <summary>Negative when this one is drawn before (under) <paramref name="other"/>.</summary>
    public int CompareTo(DrawKey other)
    {
        var c = Layer.CompareTo(other.Layer);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        if (c != 0) return c;
        c = other.Z.CompareTo(Z);
        return c != 0 ? c : Tree.CompareTo(other.Tree);
    }
}

/// <summary>Collects the renderers of active objects and orders them by <see cref="DrawKey"/>.</summary>
public sealed class DrawListBuilder
{
    readonly World world;
    readonly List<DrawCommand> commands = [];
    readonly record struct Item(DrawKey Key, Renderer Renderer, Rect? Clip);

    readonly List<Item> items = [];
    Rect? currentClip;

    internal DrawListBuilder(World world) => this.world = world;

    public IReadOnlyList<DrawCommand> Commands => commands;
    public Camera Camera => world.Camera;

    internal void Build()
    {
        commands.Clear();
        items.Clear();
        var tree = 0;
        var roots = world.Roots;
        // Beside a wide window's game area lie only the bars: nothing is drawn there.
        Rect? area = Camera.HasBars ? Camera.AreaScreenRect : null;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i].Transform, area, ref tree);
        items.Sort(Compare);
        foreach (var it in items)
        {
            currentClip = it.Clip;
            try { it.Renderer.Emit(this); }
            catch (Exception ex) { Log.Exception($"drawing {it.Renderer.GetType().Name} on '{it.Renderer.Name}'", ex); }
        }
        currentClip = null;
    }

    static int Compare(Item a, Item b) => a.Key.CompareTo(b.Key);

    void Collect(Transform t, Rect? clip, ref int tree)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // Index loops: enumerating the read-only lists would allocate for every object, every frame.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Renderer r && r.IsActiveAndEnabled)
                items.Add(new Item(DrawKey.Of(r, t.Position.Z, tree++), r, clip));
            else if (c is ScrollArea { ClipContent: true, IsActiveAndEnabled: true } area)
                clip = Intersect(clip, area.ScreenViewport());
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], clip, ref tree);
    }

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var x0 = Math.Max(r.X, b.X);
        var y0 = Math.Max(r.Y, b.Y);
        var x1 = Math.Min(r.XMax, b.XMax);
        var y1 = Math.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Adds a textured quad covering <paramref name="local"/> (world units in the transform's space,
    /// X, Y its lower-left corner) with <paramref name="uv"/> (normalized, origin top-left).
    /// </summary>
    public void Quad(Transform t, Rect local, Rect uv, Color tint, string? sprite, DrawKind kind = DrawKind.Sprite)
    {
        if (tint.A <= 0 || local.Width == 0 || local.Height == 0) return;
        var m = t.LocalToWorld;
        var tl = Camera.WorldToScreen(Vector2.Transform(new Vector2(local.X, local.YMax), m));
        var tr = Camera.WorldToScreen(Vector2.Transform(new Vector2(local.XMax, local.YMax), m));
        var bl = Camera.WorldToScreen(Vector2.Transform(new Vector2(local.X, local.Y), m));
        var across = tr - tl;
        var down = bl - tl;
        var w = across.Length();
        var h = down.Length();
        if (w < 1e-4f || h < 1e-4f) return;
        // A mirrored transform keeps the same corner as pivot and flips the texture instead.
        var cross = across.X * down.Y - across.Y * down.X;
        if (cross < 0)
        {
            uv = new Rect(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
            tl = tr;
            across = -across;
        }
        commands.Add(new DrawCommand
        {
            Kind = kind, Sprite = sprite, Origin = tl, Size = new Vector2(w, h),
            Rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI,
            Source = uv, Tint = tint, Clipped = currentClip.HasValue, Clip = currentClip ?? default,
        });
    }

    /// <summary>Adds a glyph whose line box's top-left corner is at <paramref name="penLocal"/>.</summary>
    public void Glyph(Transform t, Vector2 penLocal, float emLocal, int codepoint, Color tint)
    {
        if (tint.A <= 0) return;
        var m = t.LocalToWorld;
        var p = Camera.WorldToScreen(Vector2.Transform(penLocal, m));
        var up = Camera.WorldToScreen(Vector2.Transform(penLocal + new Vector2(0, emLocal), m)) - p;
        var size = up.Length();
        if (size < 0.5f) return;
        var across = Camera.WorldToScreen(Vector2.Transform(penLocal + new Vector2(emLocal, 0), m)) - p;
        commands.Add(new DrawCommand
        {
            Kind = DrawKind.Glyph, Codepoint = codepoint, Origin = p, Size = new Vector2(size, size),
            Rotation = MathF.Atan2(across.Y, across.X) * 180f / MathF.PI, GlyphSize = size, Tint = tint,
            Source = new Rect(0, 0, 1, 1), Clipped = currentClip.HasValue, Clip = currentClip ?? default,
        });
    }
}
