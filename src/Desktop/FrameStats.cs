using System.Diagnostics;
using System.Globalization;
using Xiangqi.Engine;

namespace Xiangqi.Desktop;

/// <summary>
/// Measures the time between frames and logs, for each scene shown, its percentiles, the longest
/// frame of the scene's first second (the cost of entering it) and the program's memory; the
/// memory also once a minute, so a long run shows whether it stays flat. Intervals come from the
/// world's real-time clock, so a fake clock gives exact figures.
/// </summary>
public sealed class FrameStats : Behaviour
{
    /// <summary>The frames counted as entering a scene.</summary>
    public const int EntryFrames = 60;

    readonly List<double> intervals = [];
    bool counting;
    string? scene;
    float nextMemoryLog = 60;

    public static void Attach(World world)
    {
        var go = new GameObject(world, "FrameStats");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<FrameStats>();
    }

    protected override void Update()
    {
        // The first frame's interval reaches back to the clock's start, before any frame.
        var interval = counting ? World.Clock.UnscaledDeltaTime * 1000.0 : double.NaN;
        counting = true;
        var active = World.Scenes.ActiveScene;
        if (active != scene)
        {
            // Summed up off the window's thread: reading the process's memory costs the new scene's
            // first frame tens of milliseconds otherwise, which the figures would count as its own.
            if (scene is { } left && intervals.Count > 0)
            {
                var figures = intervals.ToArray();
                Task.Run(() => Report(left, figures));
            }
            scene = active;
            intervals.Clear();
        }
        // The interval that brought the new scene holds its building and first drawing: its entering frame.
        if (!double.IsNaN(interval)) intervals.Add(interval);
        if (World.Clock.UnscaledTime >= nextMemoryLog)
        {
            nextMemoryLog += 60;
            Log.Info($"after {World.Clock.UnscaledTime:0} s: {Memory()}");
        }
    }

    // The last scene's figures when the program ends.
    void OnApplicationQuit()
    {
        if (scene is { } shown && intervals.Count > 0) Report(shown, [.. intervals]);
        intervals.Clear();
    }

    static void Report(string scene, double[] intervals)
    {
        var entry = intervals.Take(EntryFrames).Max();
        var sorted = intervals.Order().ToArray();
        string P(double p) => sorted[(int)Math.Clamp(Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)].ToString("0.0", CultureInfo.InvariantCulture);
        Log.Info($"frame ms in '{scene}': {sorted.Length} frames, p50 {P(50)} p90 {P(90)} p99 {P(99)} max {P(100)}; "
                 + $"entry max {entry.ToString("0.0", CultureInfo.InvariantCulture)}; {Memory()}");
    }

    /// <summary>The program's memory, as every figure line gives it.</summary>
    internal static string Memory()
    {
        using var process = Process.GetCurrentProcess();
        // What the collector holds committed besides the live heap is garbage it has not given back.
        return $"resident memory {process.WorkingSet64 / (1024 * 1024)} MB (managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB, "
               + $"committed by the collector {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MB)";
    }
}
