using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Engine.Bench;

// Usage: dotnet run -c Release --project bench/Engine.Bench            headless frame benchmark
//        xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Engine.Bench -- --window [frames]
if (args.Length > 0 && args[0] == "--window")
{
    var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
    using var window = GameWindow.Open(withAudio: false);
    SampleScene.RegisterSprites(window.World);
    SampleScene.Build(window.World);
    window.Backend.PrepareAll(window.World);
    window.Driver.RunFrames(frames);
    var d = window.Driver;
    var seconds = d.FrameMilliseconds.Skip(30).Sum() / 1000;
    Console.WriteLine($"frames {frames}, mean {(frames - 30) / seconds:0.0} fps");
    Console.WriteLine($"frame ms p50 {d.Percentile(50, 30):0.00}  p90 {d.Percentile(90, 30):0.00}  p99 {d.Percentile(99, 30):0.00}  max {d.Percentile(100, 30):0.00}");
    Console.WriteLine($"resident memory {Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024)} MB, glyphs {window.Backend.Glyphs.GlyphCount}, textures {window.Backend.TextureCount}");
    return;
}
BenchmarkRunner.Run<HeadlessFrame>(args: args);

[MemoryDiagnoser]
public class HeadlessFrame
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        (world, _) = HeadlessWorld.Create();
        SampleScene.RegisterSprites(world);
        SampleScene.Build(world);
        world.RunFrames(3);
    }

    /// <summary>One frame of 300 sprites and 100 labels: updates, tweens, draw list.</summary>
    [Benchmark]
    public void Frame() => world.Frame();
}
