using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Engine.Samples;

// Usage: dotnet run -c Release --project bench/Engine.Bench            headless frame benchmark
//        xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Engine.Bench -- --window [frames]
if (args.Length > 0 && args[0] == "--window") WindowRun.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
else Headless.Run(args);

static class Headless
{
    // Kept apart so that the window run never loads the benchmark harness.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Run(string[] args) => BenchmarkRunner.Run<HeadlessFrame>(args: args);
}

static class WindowRun
{
    /// <summary>The sample in a real window: frame-time percentiles and resident memory.</summary>
    public static void Run(int frames)
    {
        const int warmup = 30;
        using var window = GameWindow.Open(withAudio: false);
        SampleScene.RegisterSprites(window.World);
        SampleScene.Build(window.World);
        window.Backend.PrepareAll(window.World);
        window.Driver.RunFrames(frames);
        var d = window.Driver;
        var seconds = d.FrameMilliseconds.Skip(warmup).Sum() / 1000;
        Console.WriteLine($"frames {frames}, mean {(frames - warmup) / seconds:0.0} fps");
        Console.WriteLine($"frame ms p50 {d.Percentile(50, warmup):0.00}  p90 {d.Percentile(90, warmup):0.00}  p99 {d.Percentile(99, warmup):0.00}  max {d.Percentile(100, warmup):0.00}");
        var process = Process.GetCurrentProcess();
        Console.WriteLine($"resident memory {process.WorkingSet64 / (1024 * 1024)} MB (managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024 * 1024)} MB), glyphs {window.Backend.Glyphs.GlyphCount}, textures {window.Backend.TextureCount}");
    }
}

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
