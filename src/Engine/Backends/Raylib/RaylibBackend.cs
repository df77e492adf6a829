/*
 * Implements the engine's backend on raylib, from opening the window to closing it. The
 * constructor opens the window, audio and font in that order, and Dispose closes the window last.
 * Render walks the command list in order and sends sprites through a texture cache that fills on
 * demand and glyphs through the atlas pages in Glyphs. Textures, tints and blend mode share one
 * convention, premultiplied alpha, so a change to one must be matched in the others. A capture is
 * only noted when requested; the next Render carries it out and sets LastCaptureSucceeded.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Xiangqi.Engine.Backends.Raylib;

using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

/// <summary>
/// A real window through raylib: draws the frame's commands with premultiplied alpha, renders
/// procedural sprites once at twice their size into mipmapped textures, draws text from a growing
/// glyph atlas, reads the mouse and keys, plays sound and captures the window to PNG.
/// Every call must stay on the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IDisposable
{
    /// <summary>
    /// PollInput looks only at the keys listed here, so a new Key value is not read from the
    /// keyboard until it has a pair.
    /// </summary>
    static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.A, Key.A), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    /// <summary>
    /// Each texture is kept with the definition it was painted from, so Texture can tell when a
    /// name has been registered anew.
    /// </summary>
    readonly Dictionary<string, (Texture2D tex, SpriteDef def)> textures = [];
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly RaylibAudio? audio;
    readonly List<Key> keys = [];
    double lastFrame;
    int fps;
    string? capturePath;
    bool disposed;

    /// <summary>Opens the window (540 × 960 by default, resizable).</summary>
    public RaylibBackend(int width = 540, int height = 960, string title = "", bool withAudio = true)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while it creates the window, so they must be set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, title);
        // InitWindow returns no result, so success has to be asked for separately.
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        RL.SetWindowMinSize(180, 320);
        // The back key is Escape: it must not close the window.
        RL.SetExitKey(KeyboardKey.Null);
        SetFrameRate(60);
        audio = withAudio ? RaylibAudio.TryOpen() : null;
        // When audio is not wanted or does not open, the silent device stands in, so Audio is
        // never null.
        Audio = audio ?? (IAudioDevice)new SilentAudio();
        Glyphs = new RaylibGlyphs(Fonts.FontPath);
        // A test glyph of 4 pixels or less in either direction counts as a failed load, as do
        // metrics that are not real.
        FontLoaded = Glyphs.Rasterize('將', 32) is { Width: > 4, Height: > 4 } && Fonts.Metrics.IsReal;
        if (!FontLoaded) Log.Error($"the CJK font '{Fonts.FontPath}' did not load: Chinese text will be missing");
        // Taken last, so the time spent on opening the window and loading the font is not part of
        // the first frame's delta.
        lastFrame = clock.Elapsed.TotalSeconds;
    }

    public RaylibGlyphs Glyphs { get; }

    /// <summary>True when the CJK font rendered a test glyph (raylib gives no error of its own).</summary>
    public bool FontLoaded { get; }

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public IAudioDevice Audio { get; }
    public bool IsInBackground => RL.IsWindowMinimized();

    public string ClipboardText => RL.GetClipboardText_() ?? "";
    public bool LastCaptureSucceeded { get; private set; }

    /// <summary>Procedural sprites painted into textures so far.</summary>
    public int TextureCount => textures.Count;

    public float NextFrameDelta()
    {
        var now = clock.Elapsed.TotalSeconds;
        var d = (float)(now - lastFrame);
        lastFrame = now;
        return d;
    }

    public InputSnapshot PollInput()
    {
        keys.Clear();
        foreach (var (k, key) in KeyMap) if (RL.IsKeyPressed(k)) keys.Add(key);
        var down = RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left);
        // The key list is reused by the next poll, so the snapshot gets its own array.
        return new InputSnapshot(RL.GetMousePosition(), down, keys.ToArray(), RL.WindowShouldClose(), TypedText());
    }

    static string TypedText()
    {
        var sb = new System.Text.StringBuilder();
        // Raylib queues typed characters and returns 0 once the queue is empty, so several can
        // arrive in one frame. ConvertFromUtf32 throws on surrogates and out-of-range values,
        // hence the Rune check.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (System.Text.Rune.IsValid(c)) sb.Append(char.ConvertFromUtf32(c));
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
                   || RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V)) sb.Append(RL.GetClipboardText_());
        return sb.ToString();
    }

    /// <summary>
    /// Only one path is held: a second request before the next Render replaces the first.
    /// </summary>
    public void RequestCapture(string path) => capturePath = path;

    public void Render(IReadOnlyList<DrawCommand> commands, World world)
    {
        if (world.TargetFrameRate != fps) SetFrameRate(world.TargetFrameRate);
        RL.BeginDrawing();
        var bars = world.Camera.BarColor;
        RL.ClearBackground(new RColor((byte)(bars.R * 255), (byte)(bars.G * 255), (byte)(bars.B * 255), (byte)255));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rect? scissor = null;
        foreach (var c in commands)
        {
            Rect? want = c.Clipped ? c.Clip : null;
            // Rect compares by value, so neighbouring commands with the same clip share one
            // scissor, and it changes only where the clip does.
            if (want != scissor)
            {
                if (scissor != null) RL.EndScissorMode();
                // The scissor takes whole pixels: the corner is truncated and the size rounded up,
                // so X 10.5 and width 20.2 become 10 and 21.
                if (want is { } r) RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                scissor = want;
            }
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(c, world); break;
                case DrawKind.Glyph: DrawGlyph(c); break;
                case DrawKind.Solid:
                    RL.DrawRectanglePro(new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y), Vector2.Zero, c.Rotation, Premultiplied(c.Tint));
                    break;
            }
        }
        if (scissor != null) RL.EndScissorMode();
        RL.EndBlendMode();
        // The capture comes after the last command but before EndDrawing, which swaps the buffers.
        if (capturePath is { } path)
        {
            // Cleared first, so a capture that throws is not tried again on the next frame.
            capturePath = null;
            LastCaptureSucceeded = Capture(path);
        }
        RL.EndDrawing();
    }

    bool Capture(string path)
    {
        // Raylib batches its draws; without this flush, quads still waiting would be missing from
        // the picture.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) Log.Error($"capture to '{full}' failed");
        return ok;
    }

    void DrawSprite(in DrawCommand c, World world)
    {
        if (c.Sprite is not { } name || Texture(name, world) is not { } tex) return;
        // Source holds fractions of the texture: with a width of 200, X 0.25 and Width 0.5 select
        // 100 pixels starting at 50.
        var src = new Rectangle(c.Source.X * tex.Width, c.Source.Y * tex.Height, c.Source.Width * tex.Width, c.Source.Height * tex.Height);
        RL.DrawTexturePro(tex, src, new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y), Vector2.Zero, c.Rotation, Premultiplied(c.Tint));
    }

    void DrawGlyph(in DrawCommand c)
    {
        var size = RaylibGlyphs.Bucket(c.GlyphSize);
        if (Glyphs.Get(c.Codepoint, size) is not { } g) return;
        // Scales the rasterized glyph to the size asked for: a bucket of 40 for a GlyphSize of 30
        // would give 0.75.
        var k = c.GlyphSize / size;
        var rad = c.Rotation * MathF.PI / 180f;
        var off = new Vector2(g.OffsetX, g.OffsetY) * k;
        // DrawTexturePro turns the quad only about its own corner, so the offset from the origin
        // is turned here. At 90 degrees (4, 10) becomes (-10, 4).
        var rotated = new Vector2(off.X * MathF.Cos(rad) - off.Y * MathF.Sin(rad), off.X * MathF.Sin(rad) + off.Y * MathF.Cos(rad));
        var pos = c.Origin + rotated;
        RL.DrawTexturePro(Glyphs.Texture(g.Page), new Rectangle(g.X, g.Y, g.Width, g.Height),
            new Rectangle(pos.X, pos.Y, g.Width * k, g.Height * k), Vector2.Zero, c.Rotation, Premultiplied(c.Tint));
    }

    /// <summary>The sprite's texture, painted on first use (and again after it was re-registered).</summary>
    Texture2D? Texture(string name, World world)
    {
        var def = world.Sprites.Get(name);
        if (def is null) return null;
        if (textures.TryGetValue(name, out var t))
        {
            // Compared by reference: a new definition object under the same name frees the old
            // texture and paints again.
            if (ReferenceEquals(t.def, def)) return t.tex;
            RL.UnloadTexture(t.tex);
        }
        var tex = Upload(SpriteRegistry.Paint(def, Glyphs));
        textures[name] = (tex, def);
        return tex;
    }

    /// <summary>Paints every registered sprite now, so the first frames do not stall, and hands the painting memory back.</summary>
    public void PrepareAll(World world)
    {
        foreach (var def in world.Sprites.All) Texture(def.Name, world);
        // The setting applies to the next blocking full collection, so it must precede the Collect
        // call.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    static Texture2D Upload(Canvas canvas)
    {
        Texture2D tex;
        // The pixels stay pinned only while raylib uploads them. The array belongs to the canvas,
        // so the image is not unloaded.
        fixed (byte* data = canvas.PremultipliedRgba)
        {
            var image = new Image { Data = data, Width = canvas.PixelWidth, Height = canvas.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        // Trilinear filtering blends between mipmap levels, so they have to exist for it to work.
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    static RColor Premultiplied(Color c)
    {
        // Colour is scaled by the clamped alpha, then rounded: (1, 0.5, 0, 0.5) becomes the bytes
        // (128, 64, 0, 128).
        var a = Math.Clamp(c.A, 0, 1);
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
        return new RColor(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    void SetFrameRate(int value)
    {
        // Remembered so that Render calls raylib only when the world's target rate changes.
        fps = value;
        RL.SetTargetFPS(value);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Textures can be freed only while the window's graphics context exists, so CloseWindow
        // comes last.
        foreach (var t in textures.Values) RL.UnloadTexture(t.tex);
        textures.Clear();
        Glyphs.Dispose();
        audio?.Dispose();
        RL.CloseWindow();
    }
}
