using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Xiangqi.Engine.Backends.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// The textures of procedural sprites, made only for the sprites a frame draws. Painting and the
/// mipmap chain run on worker threads, so a screen full of new sprites never stalls the frame
/// loop; the window thread only uploads finished pixels, a few milliseconds' worth per frame.
/// A large texture that has not been drawn for a few seconds (the boot screen's, a left scene's
/// background) is released, a small one after a minute; either is painted again when next drawn.
/// A texture keeps only the mipmap levels the window can show: in a window half the design's
/// size a sprite painted at twice its size is drawn at a quarter, so its two finest levels
/// would never be sampled; one level finer than the window needs is kept for sprites drawn
/// enlarged (not for large pictures), and the sprite is painted at that level straight away. A window grown past that has
/// the sprites painted again. The levels are sampled bilinearly from the nearest one: with the
/// kept level matched to the window, the software renderer's blending between two levels would
/// cost about a third of every frame and show no difference.
/// </summary>
sealed unsafe class SpriteTextures(IGlyphRasterizer glyphs) : IDisposable
{
    /// <summary>Upload time a frame spends at most, once it has uploaded one texture.</summary>
    const double UploadBudgetMs = 6;
    const long LargeBytes = 1024 * 1024;
    const double LargeIdleSeconds = 5, SmallIdleSeconds = 60;

    /// <summary>
    /// Painted pixels with their mipmap chain from the first kept level on, ready for one upload.
    /// They are held outside the managed heap and freed once uploaded, so that a burst of painting
    /// does not leave the collector holding its tens of megabytes.
    /// </summary>
    sealed class Painted(byte* levels, long bytes, int width, int height, int count) : IDisposable
    {
        public byte* Levels { get; private set; } = levels;
        public long Bytes { get; } = bytes;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Count { get; } = count;

        ~Painted() => NativeMemory.Free(Levels);

        public void Dispose()
        {
            NativeMemory.Free(Levels);
            Levels = null;
            GC.SuppressFinalize(this);
        }
    }

    sealed class Entry(SpriteDef def)
    {
        public SpriteDef Def = def;
        public Task<Painted>? Painting;
        public Texture2D Texture;
        public bool Loaded;
        /// <summary>Its painting failed: it is drawn as missing until its definition changes.</summary>
        public bool Failed;
        public int BaseLevel;
        public long Bytes;
        public double LastUsed;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    double nextSweep;

    /// <summary>Sprites with a texture now.</summary>
    public int Count => entries.Values.Count(e => e.Loaded);

    /// <summary>Bytes of the textures held now (mipmaps included).</summary>
    public long Bytes => entries.Values.Where(e => e.Loaded).Sum(e => e.Bytes);

    /// <summary>
    /// The sprites whose texture was uploaded or released since <see cref="ClearChanged"/>: the
    /// picture may differ where they are drawn, and only there.
    /// </summary>
    public IReadOnlySet<string> Changed => changed;
    readonly HashSet<string> changed = new(StringComparer.Ordinal);

    public void ClearChanged() => changed.Clear();

    /// <summary>
    /// Makes sure every sprite in <paramref name="commands"/> has its texture or is being painted,
    /// and uploads finished ones within the frame's budget; with <paramref name="wait"/> it blocks
    /// until all are there. Returns how many are still missing.
    /// </summary>
    public int Prepare(IReadOnlyList<DrawCommand> commands, World world, double now, bool wait)
    {
        var screenScale = world.Camera.ScreenPixelsPerUnit / Camera.PixelsPerUnit;
        var missing = 0;
        var budgetStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var uploaded = false;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind != DrawKind.Sprite || commands[i].Sprite is not { } name) continue;
            if (world.Sprites.Get(name) is not { } def) continue;
            if (!entries.TryGetValue(name, out var e)) entries[name] = e = new Entry(def);
            e.LastUsed = now;
            var level = BaseLevel(def, screenScale);
            if (!ReferenceEquals(e.Def, def) || (level < e.BaseLevel && !e.Failed))
            {
                Release(e);
                e.Def = def;
                Discard(e);
                e.Failed = false;
            }
            if (e.Loaded || e.Failed) continue;
            if (e.Painting == null)
            {
                e.BaseLevel = level;
                e.Painting = Paint(def, level);
            }
            // Waited for without throwing: a painting that failed is told below.
            if (wait) ((IAsyncResult)e.Painting).AsyncWaitHandle.WaitOne();
            var overBudget = uploaded && !wait && System.Diagnostics.Stopwatch.GetElapsedTime(budgetStart).TotalMilliseconds > UploadBudgetMs;
            if (!e.Painting.IsCompleted || overBudget)
            {
                missing++;
                continue;
            }
            if (!e.Painting.IsCompletedSuccessfully)
            {
                Fail(e);
                continue;
            }
            Upload(e);
            uploaded = true;
        }
        if (now >= nextSweep) Sweep(now);
        return missing;
    }

    /// <summary>The sprite's texture when it has one.</summary>
    public Texture2D? Get(string name) => entries.TryGetValue(name, out var e) && e.Loaded ? e.Texture : null;

    /// <summary>The first mipmap level worth keeping for a window showing <paramref name="screenScale"/> screen pixels per design pixel.</summary>
    static int BaseLevel(SpriteDef def, float screenScale)
    {
        var ratio = SpriteRegistry.ScaleFor(def) / Math.Max(screenScale, 1e-3f);
        var shown = (int)MathF.Floor(MathF.Log2(Math.Max(ratio, 1)));
        // A large picture (a background, a panel) is drawn at its size: the finer level kept for
        // enlarged drawing would take four times its memory and its upload (tens of milliseconds).
        var bytesShown = (long)def.Width * def.Height * 4 * SpriteRegistry.ScaleFor(def) * SpriteRegistry.ScaleFor(def) >> (2 * shown);
        var level = bytesShown >= LargeBytes ? shown : shown - 1;
        // Never so far that the sprite's smaller side drops under a few texels.
        while (level > 0 && Math.Min(def.Width, def.Height) * SpriteRegistry.ScaleFor(def) >> level < 8) level--;
        return Math.Max(0, level);
    }

    /// <summary>Threads that paint, at most: one a core but one, so the frame loop keeps a core.</summary>
    static readonly int PainterCount = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    // Paintings wait in one queue for a few threads of their own: a new screen asks for a hundred
    // sprites in one frame, a thread each would cost that frame a good part of a second, and the
    // shared pool is busy at start-up (the local server, the first requests).
    readonly BlockingCollection<(SpriteDef Def, int BaseLevel, TaskCompletionSource<Painted> Done)> queue = new();
    readonly List<Thread> painters = [];
    volatile bool disposing;

    Task<Painted> Paint(SpriteDef def, int baseLevel)
    {
        var done = new TaskCompletionSource<Painted>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add((def, baseLevel, done));
        if (painters.Count < PainterCount && painters.Count < queue.Count + 1)
        {
            painters.Add(WorkerPriority.Start(PaintQueued, "sprite painter"));
        }
        return done.Task;
    }

    void PaintQueued()
    {
        foreach (var (def, baseLevel, done) in queue.GetConsumingEnumerable())
        {
            if (disposing)
            {
                done.TrySetCanceled();
                continue;
            }
            try { done.TrySetResult(PaintNow(def, baseLevel)); }
            catch (Exception ex) { done.TrySetException(ex); }
        }
    }

    // A sprite whose finest kept level is below its supersampled size is painted at that level
    // straight away, below its design size too: its shapes are anti-aliased at any scale, and a
    // quarter of the pixels or fewer is painted. (A background painted whole, then halved, held up
    // the first picture by half a second.)
    Painted PaintNow(SpriteDef def, int baseLevel)
    {
        float scale = SpriteRegistry.ScaleFor(def);
        for (; baseLevel > 0; baseLevel--) scale /= 2;
        using var canvas = SpriteRegistry.Paint(def, glyphs, scale);
        return WithMipmaps(canvas, baseLevel);
    }

    /// <summary>A painting no longer wanted: its pixels are freed once it is done.</summary>
    static void Discard(Entry e)
    {
        e.Painting?.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.Result.Dispose();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        e.Painting = null;
    }

    /// <summary>
    /// The mipmap levels from <paramref name="baseLevel"/> down to 1 × 1, each a 2 × 2 box average
    /// of the one above; the finer levels are computed in scratch memory and not kept.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static Painted WithMipmaps(Canvas canvas, int baseLevel)
    {
        var sizes = new List<(int W, int H)>();
        for (int w = canvas.PixelWidth, h = canvas.PixelHeight; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            sizes.Add((w, h));
            if (w == 1 && h == 1) break;
        }
        baseLevel = Math.Min(baseLevel, sizes.Count - 1);
        long Bytes(int from, int to) => sizes.Take(to).Skip(from).Sum(s => (long)s.W * s.H * 4);
        var keptBytes = Bytes(baseLevel, sizes.Count);
        var kept = (byte*)NativeMemory.Alloc((nuint)keptBytes);
        var scratch = baseLevel > 1 ? (byte*)NativeMemory.Alloc((nuint)Bytes(1, baseLevel)) : null;
        try
        {
            fixed (byte* level0 = canvas.PremultipliedRgba)
            {
                var nextKept = kept;
                if (baseLevel == 0)
                {
                    var bytes = (long)sizes[0].W * sizes[0].H * 4;
                    Buffer.MemoryCopy(level0, kept, keptBytes, bytes);
                    nextKept += bytes;
                }
                byte* src = level0, nextScratch = scratch;
                for (var level = 1; level < sizes.Count; level++)
                {
                    var (sw, sh) = sizes[level - 1];
                    var (dw, dh) = sizes[level];
                    ref var next = ref level < baseLevel ? ref nextScratch : ref nextKept;
                    var dst = next;
                    next += (long)dw * dh * 4;
                    Halve(src, sw, sh, dst, dw, dh);
                    src = dst;
                }
            }
        }
        catch
        {
            NativeMemory.Free(kept);
            throw;
        }
        finally
        {
            NativeMemory.Free(scratch);
        }
        return new Painted(kept, keptBytes, sizes[baseLevel].W, sizes[baseLevel].H, sizes.Count - baseLevel);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                byte* a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                var o = dst + (y * dw + x) * 4;
                for (var k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
            }
        }
    }

    void Upload(Entry e)
    {
        using var p = e.Painting!.Result;
        e.Painting = null;
        var image = new Image { Data = p.Levels, Width = p.Width, Height = p.Height, Mipmaps = p.Count, Format = PixelFormat.UncompressedR8G8B8A8 };
        e.Texture = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(e.Texture, TextureWrap.Clamp);
        e.Bytes = p.Bytes;
        e.Loaded = true;
        changed.Add(e.Def.Name);
    }

    /// <summary>A painting that threw is told once; the sprite is then drawn as missing rather than asked for again every frame.</summary>
    static void Fail(Entry e)
    {
        var error = e.Painting!.Exception?.InnerException;
        Log.Error($"sprite '{e.Def.Name}' failed to paint, drawn as missing: {error?.ToString() ?? "cancelled"}");
        e.Painting = null;
        e.Failed = true;
    }

    void Release(Entry e)
    {
        if (!e.Loaded) return;
        RL.UnloadTexture(e.Texture);
        e.Loaded = false;
        e.Bytes = 0;
        changed.Add(e.Def.Name);
    }

    void Sweep(double now)
    {
        nextSweep = now + 1;
        foreach (var e in entries.Values)
            if (e.Loaded && now - e.LastUsed > (e.Bytes >= LargeBytes ? LargeIdleSeconds : SmallIdleSeconds)) Release(e);
    }

    /// <summary>
    /// Waits for the paintings still on their way (they read the glyph rasterizer's pinned font,
    /// which goes with the window), then releases every texture.
    /// </summary>
    public void Dispose()
    {
        // Paintings not begun are dropped; the ones under way are waited for.
        disposing = true;
        queue.CompleteAdding();
        foreach (var e in entries.Values)
            if (e.Painting is { } painting)
                try { painting.Wait(TimeSpan.FromSeconds(30)); }
                catch (AggregateException ex) when (!painting.IsCanceled) { Log.Warn($"sprite '{e.Def.Name}' failed to paint: {ex.InnerException?.Message}"); }
                catch (AggregateException) { }
        foreach (var e in entries.Values)
        {
            Release(e);
            Discard(e);
        }
        entries.Clear();
    }
}
