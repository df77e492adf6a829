using System.Collections.Concurrent;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_interval_that_enters_a_scene_counts_as_that_scenes_entering_frame()
    {
        var lines = new ConcurrentQueue<string>();
        void Note(LogLevel _, string line) { if (line.Contains("frame ms in 'stats-")) lines.Enqueue(line); }
        Log.Written += Note;
        try
        {
            var (world, _) = HeadlessWorld.Create();
            foreach (var name in new[] { "stats-first", "stats-entered", "stats-last" }) world.Scenes.Register(name, _ => { });
            world.Scenes.Load("stats-first");
            FrameStats.Attach(world);
            for (var i = 0; i < 5; i++) world.Step(0.010f);

            // Loaded between two frames, as a window does at the end of one: the next interval holds the building.
            world.Scenes.Load("stats-entered");
            world.Step(0.070f);
            for (var i = 0; i < 9; i++) world.Step(0.020f);
            world.Scenes.Load("stats-last");
            world.Step(0.010f);
            world.Step(0.010f);

            var entered = WaitForLine(lines, "'stats-entered'");
            Assert.Contains("10 frames", entered);
            Assert.Contains("max 70.0; entry max 70.0", entered);
            Assert.Contains("p50 20.0", entered);
            // The first frame has no interval before it.
            Assert.Contains("4 frames", WaitForLine(lines, "'stats-first'"));
        }
        finally { Log.Written -= Note; }
    }

    static string WaitForLine(ConcurrentQueue<string> lines, string scene)
    {
        // The figures are summed up off the frame loop.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (lines.FirstOrDefault(l => l.Contains(scene)) is { } line) return line;
            Thread.Sleep(10);
        }
        throw new TimeoutException($"no figures for {scene}");
    }
}
