using System.Runtime.InteropServices;
using Raylib_cs;

namespace Xiangqi.Engine.Backends.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// Glyphs of the program's TrueType font, rendered one at a time with raylib's font-data call at
/// a few pixel sizes and packed into atlas pages that grow as new characters appear. A new glyph's
/// pixels go straight to its place in the page's texture: the pages keep no copy of their own.
/// </summary>
public sealed unsafe class RaylibGlyphs : IGlyphRasterizer, IDisposable
{
    const int PageSize = 512;

    sealed class Page
    {
        public Texture2D Texture;
        public int X, Y, RowHeight;
    }

    public readonly record struct Placed(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Size);

    readonly byte[] fontData;
    readonly GCHandle pin;
    readonly List<Page> pages = [];
    readonly Dictionary<(int cp, int size), Placed?> placed = [];
    readonly Dictionary<(int cp, int size), GlyphBitmap?> bitmaps = [];

    public RaylibGlyphs(string fontPath)
    {
        fontData = Fonts.Metrics is { IsReal: true } m && Path.GetFullPath(fontPath) == Path.GetFullPath(Fonts.FontPath) ? m.Data : File.ReadAllBytes(fontPath);
        pin = GCHandle.Alloc(fontData, GCHandleType.Pinned);
    }

    /// <summary>Glyphs rendered so far (all sizes).</summary>
    public int GlyphCount => placed.Count(p => p.Value != null);

    /// <summary>Pixel size a glyph of <paramref name="size"/> screen pixels is rendered at.</summary>
    public static int Bucket(float size)
    {
        var s = (int)MathF.Round(size);
        if (s <= 32) return Math.Max(6, s);
        if (s <= 96) return (s + 3) / 4 * 4;
        return Math.Min(256, (s + 15) / 16 * 16);
    }

    /// <summary>
    /// Renders one glyph; null when the font has none for it (or raylib could not read the font).
    /// Sprites painted on worker threads call this too, hence the lock.
    /// </summary>
    public GlyphBitmap? Rasterize(int codepoint, int pixelSize)
    {
        lock (bitmaps) return RasterizeLocked(codepoint, pixelSize);
    }

    GlyphBitmap? RasterizeLocked(int codepoint, int pixelSize)
    {
        var key = (codepoint, pixelSize);
        if (bitmaps.TryGetValue(key, out var cached)) return cached;
        GlyphBitmap? result = null;
        var cp = codepoint;
        var info = RL.LoadFontData((byte*)pin.AddrOfPinnedObject(), fontData.Length, pixelSize, &cp, 1, FontType.Default);
        if (info != null)
        {
            var img = info[0].Image;
            if (img.Width > 0 && img.Height > 0 && img.Data != null && (codepoint == ' ' || Fonts.Metrics.HasGlyph(codepoint)))
            {
                var alpha = new byte[img.Width * img.Height];
                new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
                result = new GlyphBitmap(img.Width, img.Height, info[0].OffsetX, info[0].OffsetY, alpha);
            }
            RL.UnloadFontData(info, 1);
        }
        bitmaps[key] = result;
        return result;
    }

    /// <summary>The glyph's place in an atlas page, rendering it on first use.</summary>
    public Placed? Get(int codepoint, int size)
    {
        var key = (codepoint, size);
        if (placed.TryGetValue(key, out var p)) return p;
        var g = Rasterize(codepoint, size);
        p = g is null ? null : Pack(g, size);
        placed[key] = p;
        return p;
    }

    Placed Pack(GlyphBitmap g, int size)
    {
        var page = pages.Count > 0 ? pages[^1] : NewPage();
        if (page.X + g.Width + 1 > PageSize) { page.X = 0; page.Y += page.RowHeight + 1; page.RowHeight = 0; }
        if (page.Y + g.Height + 1 > PageSize) { page = NewPage(); }
        int x = page.X, y = page.Y;
        var pixels = new byte[g.Width * g.Height * 4];
        for (var i = 0; i < g.Alpha.Length; i++)
        {
            var a = g.Alpha[i];
            // White, premultiplied.
            pixels[4 * i] = pixels[4 * i + 1] = pixels[4 * i + 2] = pixels[4 * i + 3] = a;
        }
        fixed (byte* data = pixels) RL.UpdateTextureRec(page.Texture, new Rectangle(x, y, g.Width, g.Height), data);
        page.X += g.Width + 1;
        page.RowHeight = Math.Max(page.RowHeight, g.Height);
        return new Placed(pages.IndexOf(page), x, y, g.Width, g.Height, g.OffsetX, g.OffsetY, size);
    }

    Page NewPage()
    {
        var page = new Page();
        var blank = NativeMemory.AllocZeroed(PageSize * PageSize * 4);
        page.Texture = RL.LoadTextureFromImage(new Image { Data = blank, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        NativeMemory.Free(blank);
        RL.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        pages.Add(page);
        return page;
    }

    /// <summary>The page's texture.</summary>
    public Texture2D Texture(int page) => pages[page].Texture;

    public void Dispose()
    {
        foreach (var p in pages) RL.UnloadTexture(p.Texture);
        pages.Clear();
        if (pin.IsAllocated) pin.Free();
    }
}
