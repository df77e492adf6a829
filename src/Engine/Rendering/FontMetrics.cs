using System.Buffers.Binary;

namespace Xiangqi.Engine;

/// <summary>
/// Advance widths read from a TrueType file (cmap, hmtx, hhea), so every backend lays text out
/// the same way, and which characters it draws with ink (loca, glyf). Sizes are fractions of the font's pixel height (ascender minus descender),
/// the size a rasteriser is asked for.
/// </summary>
public sealed class FontMetrics
{
    readonly byte[] data;
    readonly int hmtx, numberOfHMetrics, cmapSubtable, cmapFormat;
    /// <summary>The glyph location and outline tables; -1 when the font has none.</summary>
    readonly int loca, glyf;
    readonly bool longLoca;
    readonly float heightUnits;
    // Read without a lock: sprites are painted on worker threads while the frame lays out its
    // labels, and a lock held by a painter made the frame wait for it.
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, float> advances = new();

    FontMetrics(byte[] data, int hmtx, int numberOfHMetrics, int cmapSubtable, int cmapFormat, float heightUnits, float ascent,
        int loca = -1, int glyf = -1, bool longLoca = false)
    {
        this.data = data;
        (this.loca, this.glyf, this.longLoca) = (loca, glyf, longLoca);
        this.hmtx = hmtx;
        this.numberOfHMetrics = numberOfHMetrics;
        this.cmapSubtable = cmapSubtable;
        this.cmapFormat = cmapFormat;
        this.heightUnits = heightUnits;
        Ascent = ascent;
        IsReal = true;
    }

    FontMetrics() { data = []; heightUnits = 1; Ascent = 0.8f; loca = glyf = -1; }

    /// <summary>Rough metrics for when no font file is at hand: Latin half width, the rest full width.</summary>
    public static readonly FontMetrics Approximate = new();

    public bool IsReal { get; }

    /// <summary>The font file's bytes (empty for the rough metrics), shared with the rasteriser.</summary>
    internal byte[] Data => data;

    /// <summary>Ascender as a fraction of the pixel height.</summary>
    public float Ascent { get; }

    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static FontMetrics Parse(byte[] data)
    {
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, loca = -1, glyf = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var off = (int)U32(data, rec + 8);
            switch (tag)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
                case "loca": loca = off; break;
                case "glyf": glyf = off; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("not a TrueType font (tables missing)");
        float ascender = (short)U16(data, hhea + 4), descender = (short)U16(data, hhea + 6);
        int nh = U16(data, hhea + 34);
        int best = -1, bestFormat = 0, bestRank = -1;
        int n = U16(data, cmap + 2);
        for (var i = 0; i < n; i++)
        {
            int platform = U16(data, cmap + 4 + 8 * i), encoding = U16(data, cmap + 6 + 8 * i);
            var sub = cmap + (int)U32(data, cmap + 8 + 8 * i);
            int format = U16(data, sub);
            var rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => -1,
            };
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        var height = ascender - descender;
        bool longLoca = (short)U16(data, head + 50) == 1;
        return new FontMetrics(data, hmtx, nh, best, bestFormat, height, ascender / height, loca, glyf, longLoca);
    }

    /// <summary>Advance of <paramref name="codepoint"/> as a fraction of the pixel height.</summary>
    public float Advance(int codepoint)
    {
        if (!IsReal) return codepoint < 0x2E80 ? 0.5f : 1f;
        if (advances.TryGetValue(codepoint, out var a)) return a;
        var i = Math.Min(GlyphIndex(codepoint), numberOfHMetrics - 1);
        return advances[codepoint] = U16(data, hmtx + 4 * i) / heightUnits;
    }

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => !IsReal || GlyphIndex(codepoint) != 0;

    /// <summary>
    /// True when the font draws <paramref name="codepoint"/> with ink: its glyph has an outline. A
    /// space, a filler or a joiner may have a glyph and still draw nothing.
    /// </summary>
    public bool HasInk(int codepoint)
    {
        if (!HasGlyph(codepoint)) return false;
        if (!IsReal || loca < 0 || glyf < 0) return true;
        int g = GlyphIndex(codepoint);
        long start = longLoca ? U32(data, loca + 4 * g) : 2L * U16(data, loca + 2 * g);
        long end = longLoca ? U32(data, loca + 4 * g + 4) : 2L * U16(data, loca + 2 * g + 2);
        // A simple glyph counts its contours; a composite one (a negative count) is made of others.
        return end > start && (short)U16(data, glyf + (int)start) != 0;
    }

    /// <summary>Every character the font maps to a glyph, in increasing order (none for the rough metrics).</summary>
    public IEnumerable<int> CodePoints()
    {
        if (!IsReal) yield break;
        var s = cmapSubtable;
        if (cmapFormat == 12)
        {
            var groups = (int)U32(data, s + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = s + 16 + 12 * i;
                for (long cp = U32(data, g), end = U32(data, g + 4); cp <= end; cp++)
                    if (GlyphIndex((int)cp) != 0) yield return (int)cp;
            }
            yield break;
        }
        var segX2 = U16(data, s + 6);
        var starts = s + 14 + segX2 + 2;
        for (var i = 0; i < segX2 / 2; i++)
            for (int cp = U16(data, starts + 2 * i), end = U16(data, s + 14 + 2 * i); cp <= end && cp < 0xFFFF; cp++)
                if (GlyphIndex(cp) != 0) yield return cp;
    }

    int GlyphIndex(int cp)
    {
        var s = cmapSubtable;
        if (cmapFormat == 12)
        {
            var groups = (int)U32(data, s + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var g = s + 16 + 12 * mid;
                long start = U32(data, g), end = U32(data, g + 4);
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(U32(data, g + 8) + (cp - start));
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        var segX2 = U16(data, s + 6);
        var ends = s + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var i = 0; i < segX2 / 2; i++)
        {
            if (cp > U16(data, ends + 2 * i)) continue;
            int start = U16(data, starts + 2 * i);
            if (cp < start) return 0;
            var delta = (short)U16(data, deltas + 2 * i);
            int rangeOffset = U16(data, ranges + 2 * i);
            if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
            var addr = ranges + 2 * i + rangeOffset + 2 * (cp - start);
            int g = U16(data, addr);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    static int U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o));
    static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o));
}

/// <summary>The program's CJK font: where its file is and its metrics.</summary>
public static class Fonts
{
    public const string FileName = "wqy-microhei.ttf";
    static volatile FontMetrics? metrics;
    static string? path;

    /// <summary>The font file: assets/fonts next to the program unless set.</summary>
    public static string FontPath
    {
        get => path ?? Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);
        set { path = value; metrics = null; }
    }

    static readonly object loading = new();

    /// <summary>The font's metrics; the rough ones (and one log line) when the file cannot be read.</summary>
    public static FontMetrics Metrics
    {
        get
        {
            if (metrics != null) return metrics;
            lock (loading)
            {
                if (metrics != null) return metrics;
                try { metrics = FontMetrics.Load(FontPath); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
                {
                    Log.Warn($"font '{FontPath}' not readable ({ex.Message}); text is measured roughly");
                    metrics = FontMetrics.Approximate;
                }
                return metrics;
            }
        }
    }
}
