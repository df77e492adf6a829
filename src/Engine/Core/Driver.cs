using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// Drives a world from outside: runs frames, plays taps and drags, captures pictures, and keeps
/// the wall time of every frame. A script is a list of steps:
/// "frames N", "seconds S", "tap PATH", "tapat X Y", "drag X0 Y0 X1 Y1", "key NAME", "capture FILE".
/// </summary>
public sealed class Driver(World world)
{
    readonly List<double> frameMs = [];

    public World World => world;
    public IReadOnlyList<double> FrameMilliseconds => frameMs;

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !world.QuitRequested; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Frame();
            frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    /// <summary>Runs frames until the window closes or the program quits.</summary>
    public void RunUntilQuit()
    {
        while (!world.QuitRequested) RunFrames(1);
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of the world's real time.</summary>
    public void RunSeconds(float seconds)
    {
        var end = world.Clock.UnscaledTime + seconds;
        while (world.Clock.UnscaledTime < end && !world.QuitRequested) RunFrames(1);
    }

    /// <summary>Taps the object at <paramref name="path"/> and runs the frames the tap takes; false when it has no collider.</summary>
    public bool Tap(string path)
    {
        if (!world.Input.TapPath(path)) return false;
        Drain();
        return true;
    }

    public void TapAt(Vector2 worldPosition)
    {
        world.Input.Tap(worldPosition);
        Drain();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        world.Input.Drag(from, to, steps);
        Drain();
    }

    /// <summary>Renders one more frame and saves it to <paramref name="path"/>; false when nothing was written.</summary>
    public bool Capture(string path)
    {
        world.Backend.RequestCapture(path);
        RunFrames(1);
        return world.Backend.LastCaptureSucceeded;
    }

    /// <summary>The frame time at percentile <paramref name="p"/> (0..100), in milliseconds.</summary>
    public double Percentile(double p, int skipFirst = 0)
    {
        var xs = frameMs.Skip(skipFirst).OrderBy(x => x).ToArray();
        if (xs.Length == 0) return 0;
        var i = (int)Math.Clamp(Math.Ceiling(p / 100 * xs.Length) - 1, 0, xs.Length - 1);
        return xs[i];
    }

    /// <summary>Plays a script (see the class summary); captures go under <paramref name="captureDirectory"/>.</summary>
    public void RunScript(IEnumerable<string> steps, string captureDirectory)
    {
        foreach (var raw in steps)
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            switch (parts[0].ToLowerInvariant())
            {
                case "frames": RunFrames(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                case "seconds": RunSeconds(F(1)); break;
                case "tap": Tap(string.Join(' ', parts[1..])); break;
                case "tapat": TapAt(new Vector2(F(1), F(2))); break;
                case "drag": Drag(new Vector2(F(1), F(2)), new Vector2(F(3), F(4))); break;
                case "key": world.Input.InjectKey(Enum.Parse<Key>(parts[1], ignoreCase: true)); RunFrames(1); break;
                case "capture":
                    {
                        var file = Path.GetFileName(parts[1]);
                        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
                        Capture(Path.Combine(captureDirectory, file));
                        break;
                    }
                default: throw new FormatException($"unknown script step '{raw}'");
            }
        }
    }

    void Drain()
    {
        var guard = 0;
        while (world.Input.PendingInjected > 0 && guard++ < 10_000) RunFrames(1);
        RunFrames(1);
    }
}
