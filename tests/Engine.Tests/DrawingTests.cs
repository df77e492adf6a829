using System.Numerics;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

public class DrawingTests
{
    static World WithSprites()
    {
        var (world, _) = HeadlessWorld.Create(540, 960);
        world.Sprites.Register("box", 100, 50, c => c.FillRect(0, 0, 100, 50, Color.White));
        world.Sprites.Register("panel", 60, 60, c => c.FillRoundedRect(0, 0, 60, 60, 20, Color.White), Borders.All(20));
        return world;
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_far_z_first_then_tree_order()
    {
        var world = WithSprites();
        GameObject Make(string name, string layer, int order, float z)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            go.AddComponent<SpriteRenderer>(r => { r.SpriteName = "box"; r.SortingLayer = layer; r.SortingOrder = order; r.Color = new Color(0, 0, 0, name.Length / 10f); });
            return go;
        }
        Make("l1", "L1", 0, 0);
        Make("near", "Default", 0, -5);
        Make("orderUp", "default", 1, 5);
        Make("far", "Default", 0, 5);
        Make("farTwin", "Default", 0, 5);
        world.Frame();
        var alphas = world.LastDrawCommands.Select(c => c.Tint.A).ToArray();
        Assert.Equal(new[] { 0.3f, 0.7f, 0.4f, 0.7f, 0.2f }, alphas);
    }

    [Fact]
    public void A_sprite_covers_its_pixel_size_scaled_to_the_window()
    {
        var world = WithSprites();
        var go = new GameObject("s");
        go.Transform.LocalPosition = new Vector3(1, 1, 0);
        go.AddComponent<SpriteRenderer>(r => r.SpriteName = "box");
        world.Frame();
        var c = Assert.Single(world.LastDrawCommands);
        // 540 x 960 shows 19.2 units: 50 px per unit; the box is 1 x 0.5 units.
        Assert.Equal(new Vector2(50, 25), c.Size);
        Assert.Equal(new Vector2(270 + 50 - 25, 480 - 50 - 12.5f), c.Origin);
        Assert.Equal(0, c.Rotation, 3);
        Assert.Equal((100, 50), ((HeadlessBackend)world.Backend).SpriteSizes["box"]);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var world = WithSprites();
        new GameObject("p").AddComponent<SlicedSprite>(s => { s.SpriteName = "panel"; s.Width = 300; s.Height = 100; });
        world.Frame();
        var quads = world.LastDrawCommands;
        Assert.Equal(9, quads.Count);
        Assert.Equal(150, quads.Sum(q => q.Size.X) / 3, 3);
        Assert.Equal(new Vector2(10, 10), quads[0].Size);
        Assert.Equal(new Vector2(130, 30), quads[4].Size);
    }

    [Fact]
    public void A_clipped_sprite_shows_only_its_clip_rectangle()
    {
        var world = WithSprites();
        var clip = new GameObject("bar").AddComponent<ClippedSprite>(s => { s.SpriteName = "box"; s.ClipRect = new Rect(-0.95f, 0, 1, 1); });
        world.Frame();
        var c = Assert.Single(world.LastDrawCommands);
        Assert.Equal(2.5f, c.Size.X, 3);
        Assert.Equal(0.05f, c.Source.Width, 3);
        clip.ClipRect = new Rect(-1, 0, 1, 1);
        world.Frame();
        Assert.Empty(world.LastDrawCommands);
    }

    [Fact]
    public void A_missing_sprite_draws_nothing_and_logs_once()
    {
        var world = WithSprites();
        new GameObject("a").AddComponent<SpriteRenderer>(r => r.SpriteName = "nope");
        new GameObject("b").AddComponent<SpriteRenderer>(r => r.SpriteName = "nope");
        var warnings = 0;
        void OnLog(LogLevel l, string m) { if (m.Contains("'nope'")) warnings++; }
        Log.Written += OnLog;
        try { world.RunFrames(3); }
        finally { Log.Written -= OnLog; }
        Assert.Empty(world.LastDrawCommands);
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void Labels_measure_their_world_width_with_scale_and_break_lines()
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject("label");
        var label = go.AddComponent<TextLabel>(l => { l.FontSize = 100; l.Text = "请连接网络\n后重试"; });
        Assert.Equal(2, label.LineCount);
        var fm = Fonts.Metrics;
        var expected = "请连接网络".Sum(ch => fm.Advance(ch));
        Assert.Equal(expected, label.WorldWidth, 3);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(expected * 2, label.WorldWidth, 3);
        world.Frame();
        Assert.Equal(8, world.LastDrawCommands.Count(c => c.Kind == DrawKind.Glyph));

        label.MaxWidth = expected * 0.5f;
        Assert.True(label.LineCount > 2);
    }

    [Fact]
    public void The_bundled_font_covers_the_piece_glyphs_and_measures_them_full_width()
    {
        Assert.True(Fonts.Metrics.IsReal, $"font not found at {Fonts.FontPath}");
        foreach (var ch in "帥仕相俥傌炮兵將士象車馬砲卒")
        {
            Assert.True(Fonts.Metrics.HasGlyph(ch), $"missing {ch}");
            Assert.InRange(Fonts.Metrics.Advance(ch), 0.7f, 1.1f);
        }
        Assert.True(Fonts.Metrics.Advance('i') < Fonts.Metrics.Advance('W'));
    }

    [Fact]
    public void Canvas_shapes_are_antialiased_and_blend_over_what_is_below()
    {
        var c = new Canvas(40, 40, scale: 2);
        c.FillRect(0, 0, 40, 40, Color.Black);
        c.FillCircle(20, 20, 10, new Color(1, 0, 0, 0.5f));
        var centre = c.GetPixel(40, 40);
        Assert.Equal(0.5f, centre.R, 1);
        Assert.Equal(1f, centre.A, 2);
        var outside = c.GetPixel(4, 4);
        Assert.Equal(0f, outside.R, 3);
        // On the circle's edge the coverage is partial.
        var edge = c.GetPixel(54, 53);
        Assert.InRange(edge.R, 0.05f, 0.45f);
    }

    [Fact]
    public void Canvas_gradients_rings_lines_and_polygons_fill_where_they_should()
    {
        var c = new Canvas(100, 100);
        c.FillRect(0, 0, 100, 100, Paint.Linear(0, 0, Color.Black, 0, 100, Color.White));
        Assert.True(c.GetPixel(50, 10).R < c.GetPixel(50, 90).R);
        c.StrokeCircle(50, 50, 30, 4, new Color(0, 1, 0));
        Assert.Equal(1f, c.GetPixel(80, 50).G, 2);
        Assert.NotEqual(1f, c.GetPixel(50, 50).G, 2);
        c.Line(10, 10, 90, 10, 4, new Color(0, 0, 1));
        Assert.Equal(1f, c.GetPixel(50, 10).B, 2);
        c.FillPolygon([new(0, 100), new(20, 60), new(40, 100)], new Color(1, 0, 1));
        Assert.Equal(1f, c.GetPixel(20, 90).R, 2);
        Assert.NotEqual(1f, c.GetPixel(5, 65).R, 2);
        Assert.Equal(100 * 100 * 4, c.PremultipliedRgba.Length);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_canvas_of_any_scale_paints_every_row_of_a_large_shape_at_its_design_place(float scale)
    {
        // Large enough that its rows are shared with other threads at every scale.
        using var c = new Canvas(800, 700, scale);
        Assert.Equal(((int)(800 * scale), (int)(700 * scale)), (c.PixelWidth, c.PixelHeight));
        c.FillRect(0, 0, 800, 700, Paint.Linear(0, 0, Color.Black, 0, 700, Color.White));
        c.FillRect(0, 0, 400, 700, new Color(1, 0, 0));
        for (var y = 0; y < c.PixelHeight; y++)
        {
            var (red, grey) = (c.GetPixel((int)(100 * scale), y), c.GetPixel((int)(600 * scale), y));
            Assert.Equal((1f, 0f), (red.R, red.G));
            Assert.Equal(grey.G, grey.R, 2);
        }
        Assert.True(c.GetPixel((int)(600 * scale), (int)(100 * scale)).G < c.GetPixel((int)(600 * scale), (int)(600 * scale)).G);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_canvas_refuses_a_scale_that_is_not_a_positive_number(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Canvas(10, 10, scale));

    [Fact]
    public void Shared_rows_run_each_row_once_and_bring_a_fault_back_to_the_caller()
    {
        for (var run = 0; run < 50; run++)
        {
            var counts = new int[1000];
            SharedRows.Run(0, counts.Length, i => Interlocked.Increment(ref counts[i]));
            Assert.All(counts, n => Assert.Equal(1, n));
        }
        var fault = Assert.Throws<InvalidOperationException>(() => SharedRows.Run(0, 100, i => { if (i == 37) throw new InvalidOperationException("row 37"); }));
        Assert.Equal("row 37", fault.Message);
        SharedRows.Run(5, 5, _ => throw new InvalidOperationException("no rows, no calls"));
    }

    [Fact]
    public void A_canvas_given_back_refuses_to_be_painted_or_read()
    {
        var c = new Canvas(10, 10);
        c.FillRect(0, 0, 10, 10, Color.White);
        c.Dispose();
        c.Dispose();
        Assert.Throws<ObjectDisposedException>(() => c.FillRect(0, 0, 10, 10, Color.Black));
        Assert.Throws<ObjectDisposedException>(() => c.Clear(Color.Black));
        Assert.Throws<ObjectDisposedException>(() => c.GetPixel(1, 1));
        Assert.Throws<ObjectDisposedException>(() => c.PremultipliedRgba.Length);
    }

    [Fact]
    public void A_native_buffer_starts_zeroed_and_refuses_use_once_given_back()
    {
        var buffer = new NativeBuffer<double>(300_000);
        Assert.Equal(300_000, buffer.Span.Length);
        Assert.True(buffer.Span.IndexOfAnyExcept(0.0) < 0);
        buffer.Span[^1] = 1;
        Assert.Equal(1, buffer.Span[^1]);
        buffer.Dispose();
        buffer.Dispose();
        Assert.Throws<ObjectDisposedException>(() => buffer.Span.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeBuffer<byte>(-1));
        using var empty = new NativeBuffer<byte>(0);
        Assert.True(empty.Span.IsEmpty);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 20)]
    [InlineData(20, 0)]
    public void Reading_a_pixel_outside_the_canvas_is_refused(int x, int y)
    {
        using var c = new Canvas(10, 10, scale: 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetPixel(x, y));
    }

    [Fact]
    public void Animation_clips_play_frames_and_report_their_completion()
    {
        var (world, _) = HeadlessWorld.Create();
        world.Clips.Register("JiangJun", ["a", "b", "c"], 10);
        var go = new GameObject("anim");
        var sprite = go.AddComponent<SpriteRenderer>();
        var anim = go.AddComponent<SpriteAnimator>();
        var done = new List<string>();
        anim.Completed += (_, name) => done.Add(name);
        anim.Play("JiangJun");
        Assert.Equal("a", sprite.SpriteName);
        world.Step(0.15f);
        Assert.Equal("b", sprite.SpriteName);
        world.Step(0.1f);
        Assert.Empty(done);
        world.Step(0.1f);
        Assert.Equal(["JiangJun"], done);
        Assert.Equal("c", sprite.SpriteName);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_particle_burst_flies_out_and_dies_out()
    {
        var (world, _) = HeadlessWorld.Create();
        var burst = new GameObject("p").AddComponent<ParticleBurst>(p => { p.Count = 10; p.Lifetime = 0.5f; });
        world.Frame();
        burst.Play();
        world.Frame();
        Assert.Equal(10, world.LastDrawCommands.Count);
        world.Step(1f);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Silent_audio_keeps_one_shots_playing_for_their_length_and_overlapping()
    {
        var (world, _) = HeadlessWorld.Create();
        var wav = Wav.FromSamples(new float[22050 / 2]);
        var clip = world.Audio.Register("put", wav);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Same(clip, world.Audio.Clip(0));
        var a = world.Audio.PlayOneShot("put");
        var b = world.Audio.PlayOneShot("put");
        Assert.NotEqual(a, b);
        world.Step(0.3f);
        Assert.True(world.Audio.IsPlaying(a) && world.Audio.IsPlaying(b));
        world.Step(0.3f);
        Assert.False(world.Audio.IsPlaying(a));
        world.Audio.PlayMusic("put");
        world.RunFrames(100);
        Assert.True(world.Audio.IsMusicPlaying);
        world.Audio.Muted = true;
        Assert.Equal(0, world.Audio.Device.MasterVolume);
        Assert.Equal(-1, world.Audio.PlayOneShot("nothing"));
    }
}
