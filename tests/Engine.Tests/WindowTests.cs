using System.Numerics;
using Raylib_cs;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Engine.Samples;

namespace Xiangqi.Engine.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    [WindowFact]
    public void The_sample_tree_is_drawn_with_its_Chinese_text_and_captured_to_a_png()
    {
        // ENGINE_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("ENGINE_CAPTURE_DIR", "engine-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "engine test");
        Assert.True(window.Backend.FontLoaded, "the CJK font did not load");
        var world = window.World;
        SampleScene.RegisterSprites(world);
        var root = SampleScene.Build(world, discs: 60, labels: 20);
        window.Driver.RunFrames(5);
        var clicks = 0;
        root.FindChild("button")!.GetComponent<Clickable>()!.Clicked += _ => clicks++;
        Assert.True(window.Driver.Tap("Sample/button"));
        Assert.Equal(1, clicks);

        var withText = Path.Combine(dir, "sample.png");
        Assert.True(window.Driver.Capture(withText));
        var title = root.FindChild("panel/title")!.GetComponent<TextLabel>()!;
        title.Enabled = false;
        var withoutText = Path.Combine(dir, "sample-no-title.png");
        Assert.True(window.Driver.Capture(withoutText));

        // Every distinct character of the title made it into the glyph atlas.
        Assert.True(window.Backend.Glyphs.GlyphCount >= SampleScene.Title.Distinct().Count());

        var a = Pixels(withText, out var w, out var h);
        var b = Pixels(withoutText, out _, out _);
        Assert.Equal((540, 960), (w, h));
        Assert.True(a.Distinct().Count() > 200, "the capture is nearly blank");

        // Where the title stands, the glyphs change many pixels to dark ink.
        var cam = world.Camera;
        var centre = cam.WorldToScreen(new Vector2(title.Transform.Position.X, title.Transform.Position.Y));
        var halfW = title.WorldWidth / 2 * cam.ScreenPixelsPerUnit;
        var halfH = title.FontSize / 200 * cam.ScreenPixelsPerUnit;
        int changed = 0, dark = 0;
        for (var y = (int)(centre.Y - halfH); y < centre.Y + halfH; y++)
            for (var x = (int)(centre.X - halfW); x < centre.X + halfW; x++)
            {
                var i = y * w + x;
                if (a[i] != b[i]) changed++;
                if (Luma(a[i]) < 120) dark++;
            }
        Assert.True(changed > 800, $"only {changed} pixels changed under the title");
        Assert.True(dark > 400, $"only {dark} dark pixels under the title");
    }

    [WindowFact]
    public void An_unchanged_screen_is_not_drawn_again_while_a_moving_one_is_drawn_every_frame_and_both_capture()
    {
        var dir = Directory.CreateTempSubdirectory("engine-redraw-").FullName;
        using var window = WindowEnvironment.OpenWindow(540, 960, "redraw test");
        var world = window.World;
        SampleScene.RegisterSprites(world);
        SampleScene.Build(world, discs: 20, labels: 5);
        var backend = window.Backend;
        var disc = world.AllObjects().First(g => g.GetComponent<SpriteRenderer>() is { SpriteName: "sample_disc" });

        // Until the sprites are painted the frames keep the last picture; then one frame draws them.
        Assert.True(world.RunUntil(() => backend.FramesPresented > 0, 600));
        window.Driver.RunFrames(2);
        var still = backend.FramesPresented;
        window.Driver.RunFrames(20);
        Assert.Equal(still, backend.FramesPresented);

        // A capture of the unchanged screen still draws and saves it.
        var quiet = Path.Combine(dir, "quiet.png");
        Assert.True(window.Driver.Capture(quiet));
        Assert.True(Pixels(quiet, out _, out _).Distinct().Count() > 200, "the capture of the unchanged screen is nearly blank");

        // A tween changes the picture every frame, so every frame is drawn. Each frame counts at most
        // 10 ms of game time, so the 1 s tween outlasts the frames counted however slow they are.
        world.Clock.MaxDeltaTime = 0.01f;
        disc.Transform.LocalMoveXTo(disc.Transform.LocalPosition.X + 3, 1).SetEase(Ease.Linear);
        window.Driver.RunFrames(2);
        var moving = backend.FramesPresented;
        window.Driver.RunFrames(20);
        Assert.Equal(moving + 20, backend.FramesPresented);
        Assert.True(window.Driver.Capture(Path.Combine(dir, "moving.png")));
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void A_picture_redrawn_only_where_it_changed_equals_the_same_picture_drawn_whole()
    {
        var dir = Directory.CreateTempSubdirectory("engine-damage-").FullName;
        using var window = WindowEnvironment.OpenWindow(540, 960, "damage test");
        var world = window.World;
        SampleScene.RegisterSprites(world);
        var root = SampleScene.Build(world, discs: 60, labels: 20);
        var backend = window.Backend;
        Assert.True(world.RunUntil(() => backend.FramesPresented > 0, 600));
        window.Driver.RunFrames(2);
        var partial = backend.PartialFrames;

        // Small changes, each in frames of its own: moved, turned, hidden, shown, retexted, one in front of another.
        var discs = root.FindChild("grid")!.Transform.Children.Select(t => t.GameObject).ToArray();
        var label = root.FindChild("labels/label3")!.GetComponent<TextLabel>()!;
        Action[] edits =
        [
            () => discs[3].Transform.LocalPosition += new Vector3(0.13f, 0.07f, 0),
            () => discs[17].Transform.LocalRotationZ = 33,
            () => discs[30].SetActive(false),
            () => label.Text = "第九十九关",
            () => discs[44].Transform.LocalPosition += new Vector3(0.35f, 0, -0.2f),
            () => discs[30].SetActive(true),
            () => root.FindChild("panel/title")!.Transform.LocalPosition += new Vector3(0.05f, 0, 0),
            () => discs[3].Transform.LocalPosition -= new Vector3(0.5f, 0.3f, 0),
        ];
        foreach (var edit in edits)
        {
            edit();
            window.Driver.RunFrames(1);
        }
        Assert.True(backend.PartialFrames >= partial + edits.Length, "the edits were not drawn as partial frames");

        // A sprite painted late, then painted again under its name: each redraws its own place only.
        var mark = discs[50].GetComponent<SpriteRenderer>()!;
        foreach (var ink in new[] { Color.FromBytes(200, 40, 30), Color.FromBytes(30, 90, 200) })
        {
            world.Sprites.Register("sample_mark", 120, 120, c => c.FillCircle(60, 60, 44, ink));
            mark.SpriteName = "sample_mark";
            var drawn = backend.FramesPresented;
            partial = backend.PartialFrames;
            Assert.True(world.RunUntil(() => backend.FramesPresented > drawn, 600), "the new sprite was never drawn");
            Assert.True(backend.PartialFrames > partial, "the late sprite was not redrawn in its own place");
        }

        var (a, b, w, _) = KeptAndWhole(window, dir);
        var differ = Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).ToArray();
        Assert.True(differ.Length == 0, $"{differ.Length} pixels differ, the first at {differ.FirstOrDefault() % w},{differ.FirstOrDefault() / w}");
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void A_resized_window_gets_a_canvas_of_its_new_size_and_its_bars_where_the_new_size_puts_them()
    {
        var dir = Directory.CreateTempSubdirectory("engine-resize-").FullName;
        using var window = WindowEnvironment.OpenWindow(540, 960, "resize test");
        var world = window.World;
        SampleScene.RegisterSprites(world);
        SampleScene.Build(world, discs: 30, labels: 10);
        // Made wider than the game's area, the window shows bars at its sides.
        world.Camera.MaxAspect = 9f / 16;
        world.Camera.BarColor = Color.FromBytes(51, 153, 76);
        var backend = window.Backend;
        Assert.True(world.RunUntil(() => backend.FramesPresented > 0, 600));

        Raylib.SetWindowSize(600, 800);
        Assert.True(world.RunUntil(() => backend.ScreenWidth == 600 && backend.ScreenHeight == 800, 600), "the window did not take its new size");
        window.Driver.RunFrames(3);
        var (a, whole, w, h) = KeptAndWhole(window, dir);
        Assert.Equal((600, 800), (w, h));
        // The game's area is 450 pixels wide, from 75 to 525; a canvas left at the old size would be
        // stretched over the window and move those edges.
        const uint bar = 0xFF4C9933;
        foreach (var y in new[] { 10, 400, 790 })
        {
            Assert.Equal(bar, a[y * w + 73]);
            Assert.NotEqual(bar, a[y * w + 77]);
            Assert.NotEqual(bar, a[y * w + 522]);
            Assert.Equal(bar, a[y * w + 526]);
        }
        Assert.Equal(a, whole);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The picture as the window keeps it, then as a whole redraw makes it, and its size.</summary>
    static (uint[] Kept, uint[] Whole, int Width, int Height) KeptAndWhole(GameWindow window, string dir)
    {
        var kept = Path.Combine(dir, "kept.png");
        Assert.True(window.Driver.Capture(kept));
        window.Backend.RedrawWhole();
        var whole = Path.Combine(dir, "whole.png");
        Assert.True(window.Driver.Capture(whole));
        return (Pixels(kept, out var w, out var h), Pixels(whole, out _, out _), w, h);
    }

    static int Luma(uint rgba) => (int)((rgba & 0xFF) * 0.3 + ((rgba >> 8) & 0xFF) * 0.59 + ((rgba >> 16) & 0xFF) * 0.11);

    internal static uint[] Pixels(string png, out int width, out int height) => CapturedPixels.Read(png, out width, out height);
}
