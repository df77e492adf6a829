namespace Xiangqi.Engine;

/// <summary>
/// The parts of the screen a frame's commands change against the last drawn ones, so a renderer
/// that keeps its last picture redraws only those (a software renderer pays for every pixel it
/// fills, and most frames move a piece or a glow, not the whole screen).
/// The two lists are matched in order: what both share, in the same order, draws the same pixels
/// outside the changed commands' bounds, so only the bounds of what was added, removed or changed
/// are damaged. The result is a few whole-pixel rectangles inside the screen.
/// </summary>
public sealed class ScreenDamage
{
    /// <summary>More rectangles than this are merged: every one is a pass over the commands.</summary>
    public const int MaxRects = 4;

    /// <summary>How far ahead the match looks for a command that was inserted or removed.</summary>
    const int Lookahead = 16;

    readonly List<Rect> rects = [];
    int width, height;

    /// <summary>The damaged rectangles found by the last <see cref="Find"/>, in whole pixels.</summary>
    public IReadOnlyList<Rect> Rects => rects;

    /// <summary>True when the last <see cref="Find"/> found the whole screen damaged.</summary>
    public bool Whole => rects.Count == 1 && rects[0] == new Rect(0, 0, width, height);

    /// <summary>
    /// Compares <paramref name="before"/> with <paramref name="after"/> on a screen of the given
    /// size; <paramref name="bounds"/> gives where a command may draw (any rectangle holding it).
    /// Returns false when nothing changed.
    /// </summary>
    public bool Find(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after, int screenWidth, int screenHeight, Func<DrawCommand, Rect> bounds)
    {
        rects.Clear();
        width = screenWidth;
        height = screenHeight;
        int i = 0, j = 0, n = before.Count, m = after.Count;
        while (i < n && j < m && !Whole)
        {
            if (before[i].Equals(after[j])) { i++; j++; continue; }
            var removed = Ahead(before, i, after[j]);
            var inserted = Ahead(after, j, before[i]);
            if (removed > 0 && (inserted == 0 || removed <= inserted))
                for (; removed > 0; removed--) Add(before[i++], bounds);
            else if (inserted > 0)
                for (; inserted > 0; inserted--) Add(after[j++], bounds);
            else
            {
                Add(before[i++], bounds);
                Add(after[j++], bounds);
            }
        }
        for (; i < n && !Whole; i++) Add(before[i], bounds);
        for (; j < m && !Whole; j++) Add(after[j], bounds);
        return rects.Count > 0;
    }

    /// <summary>
    /// Adds, after <see cref="Find"/>, the bounds of every command of <paramref name="commands"/> that
    /// draws one of <paramref name="sprites"/> (sprites whose pixels changed). True when any does.
    /// </summary>
    public bool Include(IReadOnlyList<DrawCommand> commands, IReadOnlySet<string> sprites, Func<DrawCommand, Rect> bounds)
    {
        var any = false;
        for (var k = 0; k < commands.Count && !Whole; k++)
        {
            if (commands[k].Kind != DrawKind.Sprite || commands[k].Sprite is not { } name || !sprites.Contains(name)) continue;
            Add(commands[k], bounds);
            any = true;
        }
        return any;
    }

    /// <summary>Marks the whole screen damaged (a new size, a picture lost).</summary>
    public void All(int screenWidth, int screenHeight)
    {
        rects.Clear();
        width = screenWidth;
        height = screenHeight;
        rects.Add(new Rect(0, 0, width, height));
    }

    /// <summary>How many commands of <paramref name="list"/> from <paramref name="from"/> come before one equal to <paramref name="wanted"/>; 0 when none does within the lookahead.</summary>
    static int Ahead(IReadOnlyList<DrawCommand> list, int from, in DrawCommand wanted)
    {
        var end = Math.Min(list.Count, from + 1 + Lookahead);
        for (var k = from + 1; k < end; k++)
            if (list[k].Equals(wanted)) return k - from;
        return 0;
    }

    void Add(in DrawCommand c, Func<DrawCommand, Rect> bounds)
    {
        var r = bounds(c);
        if (c.Clipped)
        {
            var x0 = Math.Max(r.X, c.Clip.X);
            var y0 = Math.Max(r.Y, c.Clip.Y);
            var x1 = Math.Min(r.XMax, c.Clip.XMax);
            var y1 = Math.Min(r.YMax, c.Clip.YMax);
            // Cut away entirely, it draws nothing.
            if (x1 <= x0 || y1 <= y0) return;
            r = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        Add(r);
    }

    /// <summary>Adds a command's bounds, widened to whole pixels with one to spare and cut to the screen.</summary>
    void Add(Rect r)
    {
        if (!(r.Width >= 0 && r.Height >= 0)) r = new Rect(0, 0, width, height); // NaN or worse: assume anywhere
        var x0 = Math.Max(0, MathF.Floor(r.X) - 1);
        var y0 = Math.Max(0, MathF.Floor(r.Y) - 1);
        var x1 = Math.Min(width, MathF.Ceiling(r.XMax) + 1);
        var y1 = Math.Min(height, MathF.Ceiling(r.YMax) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        // Overlapping rectangles become one, and so do the two that grow least when there are too many.
        AddMerged(new Rect(x0, y0, x1 - x0, y1 - y0));
        while (rects.Count > MaxRects) MergeCheapest();
    }

    void AddMerged(Rect add)
    {
        for (var k = 0; k < rects.Count; k++)
        {
            if (!Overlap(rects[k], add)) continue;
            add = Union(rects[k], add);
            rects.RemoveAt(k);
            k = -1;
        }
        rects.Add(add);
    }

    void MergeCheapest()
    {
        int best0 = 0, best1 = 1;
        var bestGrowth = float.MaxValue;
        for (var a = 0; a < rects.Count; a++)
            for (var b = a + 1; b < rects.Count; b++)
            {
                var growth = Area(Union(rects[a], rects[b])) - Area(rects[a]) - Area(rects[b]);
                if (growth < bestGrowth) (bestGrowth, best0, best1) = (growth, a, b);
            }
        var merged = Union(rects[best0], rects[best1]);
        rects.RemoveAt(best1);
        rects.RemoveAt(best0);
        // The merged one may now overlap another.
        AddMerged(merged);
    }

    /// <summary>True when the two rectangles share some area.</summary>
    internal static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static Rect Union(Rect a, Rect b)
    {
        var x0 = Math.Min(a.X, b.X);
        var y0 = Math.Min(a.Y, b.Y);
        return new Rect(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }

    static float Area(Rect r) => r.Width * r.Height;

    /// <summary>The screen rectangle holding a quad of <paramref name="size"/> at <paramref name="origin"/> turned by <paramref name="degrees"/> about it.</summary>
    public static Rect QuadBounds(System.Numerics.Vector2 origin, System.Numerics.Vector2 size, float degrees)
    {
        if (degrees == 0) return new Rect(origin.X, origin.Y, size.X, size.Y);
        var rad = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        // The corners across, down and opposite, relative to the origin corner.
        float ax = size.X * cos, ay = size.X * sin, dx = -size.Y * sin, dy = size.Y * cos;
        var x0 = Math.Min(0, Math.Min(ax, Math.Min(dx, ax + dx)));
        var x1 = Math.Max(0, Math.Max(ax, Math.Max(dx, ax + dx)));
        var y0 = Math.Min(0, Math.Min(ay, Math.Min(dy, ay + dy)));
        var y1 = Math.Max(0, Math.Max(ay, Math.Max(dy, ay + dy)));
        return new Rect(origin.X + x0, origin.Y + y0, x1 - x0, y1 - y0);
    }
}
