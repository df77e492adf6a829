using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Xiangqi.Engine.Backends.Raylib;

using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

/// <summary>
/// A real window through raylib: draws the frame's commands with premultiplied alpha, renders
/// procedural sprites once at twice their size into mipmapped textures, draws text from a growing
/// glyph atlas, reads the mouse and keys, plays sound and captures the window to PNG.
/// The picture is kept in a canvas of the window's size: a frame redraws only the parts whose
/// commands changed (<see cref="ScreenDamage"/>) and copies the canvas to the window, because a
/// software renderer pays for every pixel it fills. A frame whose commands equal the last drawn
/// ones is not drawn again (an unchanged screen would otherwise cost whole cores), and a frame that
/// needs sprites still being painted keeps the last picture until they are ready.
/// Every call must stay on the thread that opened the window.
/// </summary>
public sealed unsafe partial class RaylibBackend : IBackend, IDisposable
{
    static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.A, Key.A), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    /// <summary>An unchanged screen is still drawn this often, so a window uncovered by another gets its picture back.</summary>
    const double RefreshSeconds = 2;

    /// <summary>
    /// Bursts of work (the sounds made at start-up, a scene's objects) leave the collector holding
    /// tens of megabytes of garbage that it keeps committed for as long as the program allocates
    /// little, which is most of the time. After this much allocation, a screen that has not changed
    /// for <see cref="TrimStillSeconds"/> gets one full collection that gives the memory back: its
    /// pause of a few tens of milliseconds falls where no picture moves.
    /// </summary>
    const long TrimAllocatedBytes = 32L << 20;
    const double TrimStillSeconds = 1;

    /// <summary>
    /// A still screen still allocates a little every frame, and the collector's first generation may
    /// grow to tens of megabytes (it is sized by the processor's cache) before it is collected. On a
    /// still screen it is collected after this much instead, in well under a millisecond, so the
    /// memory it spans stays small and the same pages serve again.
    /// </summary>
    const long StillYoungBytes = 1L << 20;

    /// <summary>
    /// On a moving screen the first generation is collected after this much: left to its own
    /// budget it held 30-110 MB in the match and the mini games, where collecting a few megabytes
    /// of mostly dead young objects takes a fraction of a millisecond, after the frame is drawn.
    /// </summary>
    const long MovingYoungBytes = 4L << 20;

    /// <summary>
    /// On a moving screen, after this much allocation since the last full collection, one runs in
    /// the background: bursts such as the sounds made at start-up leave their large arrays to the
    /// full collections alone, and a screen that never rests would otherwise keep them committed
    /// (60-80 MB) for as long as it moves. Its pauses are a few milliseconds.
    /// </summary>
    const long MovingFullBytes = 32L << 20;

    readonly SpriteTextures sprites;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly FrameTimer timer = new();
    readonly RaylibAudio? audio;
    readonly List<Key> keys = [];
    readonly List<DrawCommand> presented = [];
    readonly ScreenDamage damage = new();
    readonly Func<DrawCommand, Rect> boundsOf;
    RenderTexture2D canvas;
    (int w, int h) presentedSize;
    bool presentedFocused;
    Color presentedBars;
    double lastFrame, lastPresent = double.NegativeInfinity, lastChange, deadline;
    long allocatedAtTrim, allocatedAtYoung, allocatedAtFull;
    volatile bool collecting;
    int fps;
    string? capturePath;
    bool disposed, redrawWhole, trimmedSinceChange, shown;

    /// <summary>
    /// Keeps the C allocator to a few pools for the whole process. Call it first thing in the
    /// program, before the runtime's and the renderer's threads have made pools of their own.
    /// The software renderer keeps its own thread count, one a core (LP_NUM_THREADS sets
    /// another): with fewer, a frame that redraws the whole window, as entering a scene does,
    /// waited for a few threads that each had a large share of it, two to four times as long
    /// beside other busy programs.
    /// </summary>
    public static void PrepareProcess() => NativeTrim.FewerPools();

    /// <summary>Opens the window (540 × 960 by default, resizable).</summary>
    public RaylibBackend(int width = 540, int height = 960, string title = "", bool withAudio = true)
    {
        using (XDisplay.Connect())
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until its first picture is drawn: an empty window would stand for as long as the
            // first screen's sprites take to paint.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            RL.InitWindow(width, height, title);
        }
        // The display went away after it was reached, before the window library had its own connection.
        if (!RL.IsWindowReady())
            throw new DisplayUnavailableException(Environment.GetEnvironmentVariable("DISPLAY") ?? "", "the window cannot be opened: the display went away while it opened");
        RL.SetWindowMinSize(180, 320);
        // The back key is Escape: it must not close the window.
        RL.SetExitKey(KeyboardKey.Null);
        // Frames are paced here rather than by raylib, which would also wait on the frames not drawn.
        RL.SetTargetFPS(0);
        fps = 60;
        audio = withAudio ? RaylibAudio.TryOpen() : null;
        Audio = audio ?? (IAudioDevice)new SilentAudio();
        Glyphs = new RaylibGlyphs(Fonts.FontPath);
        FontLoaded = Glyphs.Rasterize('將', 32) is { Width: > 4, Height: > 4 } && Fonts.Metrics.IsReal;
        if (!FontLoaded) Log.Error($"the CJK font '{Fonts.FontPath}' did not load: Chinese text will be missing");
        sprites = new SpriteTextures(Glyphs);
        boundsOf = Bounds;
        WarmUp();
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

    /// <summary>Procedural sprites that have a texture now.</summary>
    public int TextureCount => sprites.Count;

    /// <summary>Bytes of the sprite textures held now.</summary>
    public long TextureBytes => sprites.Bytes;

    /// <summary>Frames actually drawn to the window (unchanged and waiting frames are not).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Drawn frames that redrew only the parts of the picture that changed.</summary>
    public long PartialFrames { get; private set; }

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
        return new InputSnapshot(RL.GetMousePosition(), down, keys.ToArray(), RL.WindowShouldClose(), TypedText());
    }

    static string TypedText()
    {
        var sb = new System.Text.StringBuilder();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (System.Text.Rune.IsValid(c)) sb.Append(char.ConvertFromUtf32(c));
        var ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
                   || RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V)) sb.Append(RL.GetClipboardText_());
        return sb.ToString();
    }

    public void RequestCapture(string path) => capturePath = path;

    /// <summary>The next frame draws the whole picture again instead of the parts that changed.</summary>
    public void RedrawWhole() => redrawWhole = true;

    public void Render(IReadOnlyList<DrawCommand> commands, World world)
    {
        fps = world.TargetFrameRate;
        var now = clock.Elapsed.TotalSeconds;
        var capture = capturePath != null;
        var missing = sprites.Prepare(commands, world, now, wait: capture);
        var size = (ScreenWidth, ScreenHeight);
        var focused = RL.IsWindowFocused();
        var bars = world.Camera.BarColor;
        var changed = false;
        if (missing == 0)
        {
            // A new size or new bars leave nothing of the kept picture worth keeping.
            if (size != presentedSize || focused != presentedFocused || bars != presentedBars || canvas.Id == 0 || redrawWhole)
            {
                redrawWhole = false;
                damage.All(size.Item1, size.Item2);
                changed = true;
            }
            else
            {
                changed = damage.Find(presented, commands, size.Item1, size.Item2, boundsOf);
                // A new texture changes the picture where its sprite is drawn, in commands that may be the same as the last
                // drawn ones (a sprite painted again): a late sprite redraws its own place, not the whole window.
                if (sprites.Changed.Count > 0)
                {
                    changed |= damage.Include(presented, sprites.Changed, boundsOf);
                    changed |= damage.Include(commands, sprites.Changed, boundsOf);
                }
            }
            sprites.ClearChanged();
        }
        if (changed || missing > 0 || capture) { lastChange = now; trimmedSinceChange = false; }
        var due = capture || changed || (missing == 0 && now - lastPresent >= RefreshSeconds);
        if (!due)
        {
            if (now - lastChange >= TrimStillSeconds) Trim();
            else CollectMoving();
            RL.PollInputEvents();
            Pace();
            return;
        }
        if (!shown)
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
            shown = true;
            Log.Info("window shown");
        }
        Draw(commands, bars, redraw: changed);
        presented.Clear();
        presented.AddRange(commands);
        presentedSize = size;
        presentedFocused = focused;
        presentedBars = bars;
        lastPresent = now;
        FramesPresented++;
        CollectMoving();
        Pace();
    }

    /// <summary>
    /// On a still screen: the collector's garbage is collected (see <see cref="TrimAllocatedBytes"/>
    /// and <see cref="StillYoungBytes"/>), and once each time the screen comes to rest the C
    /// allocator's free pages go back to the system (the renderer frees what it built for the scene
    /// just left).
    /// </summary>
    void Trim()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtTrim >= TrimAllocatedBytes)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            allocatedAtTrim = allocatedAtYoung = allocatedAtFull = GC.GetTotalAllocatedBytes();
        }
        else CollectYoung(StillYoungBytes);
        if (trimmedSinceChange) return;
        trimmedSinceChange = true;
        NativeTrim.Run();
    }

    /// <summary>
    /// On a moving screen: the young objects (<see cref="MovingYoungBytes"/>) and now and then the
    /// rest (<see cref="MovingFullBytes"/>). They are collected on a pool thread, asked for while
    /// the window's thread goes to sleep until its frame's slot: the frame does not do the work,
    /// and does not wait for it when it ends before the slot.
    /// </summary>
    void CollectMoving()
    {
        if (collecting) return;
        var allocated = GC.GetTotalAllocatedBytes();
        int generation;
        if (allocated - allocatedAtFull >= MovingFullBytes)
        {
            generation = GC.MaxGeneration;
            allocatedAtFull = allocatedAtYoung = allocated;
        }
        else if (allocated - allocatedAtYoung >= MovingYoungBytes)
        {
            generation = 0;
            allocatedAtYoung = allocated;
        }
        else return;
        collecting = true;
        ThreadPool.UnsafeQueueUserWorkItem(g =>
        {
            if (g == 0) GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            else GC.Collect(g, GCCollectionMode.Forced, blocking: false);
            collecting = false;
        }, generation, preferLocal: false);
    }

    /// <summary>Collects the first generation once <paramref name="after"/> bytes were allocated since the last time.</summary>
    void CollectYoung(long after)
    {
        if (GC.GetTotalAllocatedBytes() - allocatedAtYoung < after) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        allocatedAtYoung = GC.GetTotalAllocatedBytes();
    }

    /// <summary>
    /// Redraws the damaged parts of the canvas when <paramref name="redraw"/> (each cleared to
    /// <paramref name="bars"/>, the colour beside a wide window's game area, and drawn with the
    /// commands that reach into it) and shows the canvas.
    /// </summary>
    void Draw(IReadOnlyList<DrawCommand> commands, Color bars, bool redraw)
    {
        RL.BeginDrawing();
        if (redraw)
        {
            KeepCanvasSized();
            RL.BeginTextureMode(canvas);
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            var whole = damage.Whole;
            if (!whole) PartialFrames++;
            foreach (var area in damage.Rects) DrawPass(commands, bars, area, whole);
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
        // A window whose pixels are finer than its coordinates gets the canvas scaled up.
        CopyCanvas(canvas.Texture.Width, canvas.Texture.Height, RL.GetRenderWidth(), RL.GetRenderHeight());
        if (capturePath is { } path)
        {
            capturePath = null;
            LastCaptureSucceeded = Capture(path);
        }
        RL.EndDrawing();
    }

    /// <summary>Copies the canvas's lower-left <paramref name="width"/> × <paramref name="height"/> pixels over the window's; a blit is far cheaper than drawing the canvas as a quad.</summary>
    void CopyCanvas(int width, int height, int windowWidth, int windowHeight)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, canvas.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, windowWidth, windowHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;

    /// <summary>Copies a rectangle of the bound read framebuffer to the bound draw framebuffer (the binding's own declaration takes no arguments).</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    void KeepCanvasSized()
    {
        var (w, h) = (Math.Max(1, ScreenWidth), Math.Max(1, ScreenHeight));
        if (canvas.Id != 0 && canvas.Texture.Width == w && canvas.Texture.Height == h) return;
        if (canvas.Id != 0) RL.UnloadRenderTexture(canvas);
        // Colour only: nothing is depth-tested, and a depth buffer would cost as much memory again.
        var fbo = Rlgl.LoadFramebuffer();
        var texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("the window's canvas could not be made");
        canvas = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
    }

    /// <summary>
    /// Makes the canvas and draws into it, and from it to the window, as frames will: the software
    /// renderer compiles code for each new kind of drawing when it is first used, about a tenth of a
    /// second in all, which would otherwise make the first frames long. Nothing is shown.
    /// </summary>
    void WarmUp()
    {
        KeepCanvasSized();
        // A sprite-like texture: mipmapped, bilinear, clamped.
        var pixels = NativeMemory.Alloc(4 * 4 * 4 + 2 * 2 * 4 + 4);
        NativeMemory.Fill(pixels, 4 * 4 * 4 + 2 * 2 * 4 + 4, 0x80);
        var texture = RL.LoadTextureFromImage(new Image { Data = pixels, Width = 4, Height = 4, Mipmaps = 3, Format = PixelFormat.UncompressedR8G8B8A8 });
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        // A glyph-page-like one: a single level, bilinear.
        var flat = RL.LoadTextureFromImage(new Image { Data = pixels, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        NativeMemory.Free(pixels);
        RL.SetTextureFilter(flat, TextureFilter.Bilinear);
        RL.BeginTextureMode(canvas);
        RL.BeginScissorMode(0, 0, 2, 2);
        RL.ClearBackground(RColor.Black);
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        RL.DrawTexturePro(texture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, RColor.White);
        RL.DrawTexturePro(flat, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 2, 2), Vector2.Zero, 30, RColor.White);
        RL.DrawRectangle(0, 0, 2, 2, new RColor(128, 128, 128, 128));
        RL.EndBlendMode();
        RL.EndScissorMode();
        RL.EndTextureMode();
        CopyCanvas(1, 1, 1, 1);
        RL.UnloadTexture(texture);
        RL.UnloadTexture(flat);
    }

    /// <summary>Clears <paramref name="area"/> and draws into it every command that may reach it, each cut to its own clip too.</summary>
    void DrawPass(IReadOnlyList<DrawCommand> commands, Color bars, Rect area, bool whole)
    {
        var scissor = area;
        RL.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        RL.ClearBackground(new RColor((byte)(bars.R * 255), (byte)(bars.G * 255), (byte)(bars.B * 255), (byte)255));
        foreach (var c in commands)
        {
            if (!whole && !ScreenDamage.Overlap(Bounds(c), area)) continue;
            var want = c.Clipped ? Cut(area, c.Clip) : area;
            if (want.Width <= 0 || want.Height <= 0) continue;
            if (want != scissor)
            {
                RL.BeginScissorMode((int)want.X, (int)want.Y, (int)want.Width, (int)want.Height);
                scissor = want;
            }
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(c); break;
                case DrawKind.Glyph: DrawGlyph(c); break;
                case DrawKind.Solid:
                    RL.DrawRectanglePro(new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y), Vector2.Zero, c.Rotation, Premultiplied(c.Tint));
                    break;
            }
        }
        RL.EndScissorMode();
    }

    /// <summary>The whole-pixel scissor of <paramref name="clip"/> (its corner cut down, its size rounded up) inside <paramref name="area"/>.</summary>
    static Rect Cut(Rect area, Rect clip)
    {
        var x0 = Math.Max(area.X, (int)clip.X);
        var y0 = Math.Max(area.Y, (int)clip.Y);
        var x1 = Math.Min(area.XMax, (int)clip.X + MathF.Ceiling(clip.Width));
        var y1 = Math.Min(area.YMax, (int)clip.Y + MathF.Ceiling(clip.Height));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Where a command may draw on the screen (its clip aside).</summary>
    Rect Bounds(DrawCommand c)
    {
        if (c.Kind != DrawKind.Glyph) return ScreenDamage.QuadBounds(c.Origin, c.Size, c.Rotation);
        if (GlyphQuad(c) is not { dest: var dest }) return default;
        return ScreenDamage.QuadBounds(new Vector2(dest.X, dest.Y), new Vector2(dest.Width, dest.Height), c.Rotation);
    }

    /// <summary>
    /// Waits for the frame's slot by sleeping to its deadline (<see cref="FrameTimer"/>), so frames
    /// come evenly without the window's thread spinning for them.
    /// </summary>
    void Pace()
    {
        if (fps <= 0) return;
        var period = 1.0 / fps;
        var now = timer.Now;
        // A late frame starts a new grid rather than making the next ones short.
        deadline = Math.Max(deadline + period, now);
        timer.SleepUntil(deadline);
    }

    bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        var ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) Log.Error($"capture to '{full}' failed");
        return ok;
    }

    void DrawSprite(in DrawCommand c)
    {
        if (c.Sprite is not { } name || sprites.Get(name) is not { } tex) return;
        var src = new Rectangle(c.Source.X * tex.Width, c.Source.Y * tex.Height, c.Source.Width * tex.Width, c.Source.Height * tex.Height);
        RL.DrawTexturePro(tex, src, new Rectangle(c.Origin.X, c.Origin.Y, c.Size.X, c.Size.Y), Vector2.Zero, c.Rotation, Premultiplied(c.Tint));
    }

    void DrawGlyph(in DrawCommand c)
    {
        if (GlyphQuad(c) is not { } quad) return;
        var (g, dest) = quad;
        RL.DrawTexturePro(Glyphs.Texture(g.Page), new Rectangle(g.X, g.Y, g.Width, g.Height), dest, Vector2.Zero, c.Rotation, Premultiplied(c.Tint));
    }

    /// <summary>The atlas glyph of a glyph command and the screen rectangle it is drawn to (turned about its corner by the command's rotation).</summary>
    (RaylibGlyphs.Placed glyph, Rectangle dest)? GlyphQuad(in DrawCommand c)
    {
        var size = RaylibGlyphs.Bucket(c.GlyphSize);
        if (Glyphs.Get(c.Codepoint, size) is not { } g) return null;
        var k = c.GlyphSize / size;
        var rad = c.Rotation * MathF.PI / 180f;
        var off = new Vector2(g.OffsetX, g.OffsetY) * k;
        var rotated = new Vector2(off.X * MathF.Cos(rad) - off.Y * MathF.Sin(rad), off.X * MathF.Sin(rad) + off.Y * MathF.Cos(rad));
        var pos = c.Origin + rotated;
        return (g, new Rectangle(pos.X, pos.Y, g.Width * k, g.Height * k));
    }

    /// <summary>Paints every registered sprite now, so that no frame waits for them.</summary>
    public void PrepareAll(World world)
    {
        var all = world.Sprites.All.Select(d => new DrawCommand { Kind = DrawKind.Sprite, Sprite = d.Name }).ToList();
        sprites.Prepare(all, world, clock.Elapsed.TotalSeconds, wait: true);
    }

    static RColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);
        return new RColor(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sprites.Dispose();
        Glyphs.Dispose();
        if (canvas.Id != 0) RL.UnloadRenderTexture(canvas);
        audio?.Dispose();
        timer.Dispose();
        RL.CloseWindow();
    }
}
