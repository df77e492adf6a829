using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// Drives a world from outside: runs frames, plays taps and drags, captures pictures, and keeps
/// the wall time of every frame. A script is a list of steps ("X Y" are window pixels from the
/// top-left corner): "frames N", "seconds S", "tap PATH", "until PATH", "tapat X Y", "drag X0 Y0 X1 Y1",
/// "press X Y", "move X Y", "release", "type TEXT", "key NAME", "capture FILE".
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

    /// <summary>The steps a script may hold.</summary>
    public static readonly IReadOnlyList<string> Steps = ["frames", "seconds", "tap", "until", "tapat", "drag", "press", "move", "release", "type", "key", "capture"];

    /// <summary>The longest an <c>until</c> step waits for its object.</summary>
    public const float UntilSeconds = 30;

    /// <summary>Runs frames for at least <paramref name="seconds"/> of the world's real time.</summary>
    public void RunSeconds(float seconds)
    {
        var end = world.Clock.UnscaledTime + seconds;
        while (world.Clock.UnscaledTime < end && !world.QuitRequested) RunFrames(1);
    }

    /// <summary>
    /// Taps the object at <paramref name="path"/> and runs the frames the tap takes; false (and a
    /// log line) when it is missing, inactive, has no collider or is covered by another.
    /// </summary>
    public bool Tap(string path)
    {
        if (WhyUntappable(path) is { } why) { Log.Warn($"tap: {why}"); return false; }
        world.Input.TapPath(path);
        Drain();
        return true;
    }

    /// <summary>Why a tap on <paramref name="path"/> would not reach that object, or null when it would.</summary>
    public string? WhyUntappable(string path)
    {
        var go = world.Find(path);
        if (go is null) return $"no active object at '{path}'";
        if (go.GetComponent<BoxCollider>() is not { } box) return $"'{path}' has no collider";
        if (!box.IsActiveAndEnabled) return $"the collider of '{path}' is switched off";
        var top = world.Input.HitTest(box.WorldCenter);
        if (top != box) return top is null ? $"'{path}' cannot be hit at its centre" : $"'{path}' is covered by '{PathOf(top.GameObject)}'";
        return null;
    }

    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The world point under window pixel (<paramref name="x"/>, <paramref name="y"/>), from the top-left corner.</summary>
    public Vector2 Pixel(float x, float y) => world.Camera.ScreenToWorld(new Vector2(x, y));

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

    /// <summary>
    /// Plays a script (see the class summary); captures go under <paramref name="captureDirectory"/>.
    /// A step that cannot be played (a tap that would miss its object, a capture that was not
    /// written, a bad number) throws <see cref="ScriptException"/> naming the step.
    /// </summary>
    public void RunScript(IEnumerable<string> steps, string captureDirectory)
    {
        foreach (var raw in steps)
        {
            var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            try { RunStep(raw.Trim(), parts, captureDirectory); }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                throw new ScriptException($"step '{raw.Trim()}': {ex.Message}");
            }
        }
    }

    void RunStep(string step, string[] parts, string captureDirectory)
    {
        float F(int i) => float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        Vector2 At(int i) => Pixel(F(i), F(i + 1));
        switch (parts[0].ToLowerInvariant())
        {
            case "frames": RunFrames(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
            case "seconds": RunSeconds(F(1)); break;
            case "tap":
                {
                    var path = string.Join(' ', parts[1..]);
                    if (WhyUntappable(path) is { } why) throw new ScriptException($"step '{step}': {why}");
                    Tap(path);
                    break;
                }
            case "until":
                {
                    // Waits for a screen whose arrival time varies (a reply, a splash) instead of guessing it.
                    var path = string.Join(' ', parts[1..]);
                    var end = world.Clock.UnscaledTime + UntilSeconds;
                    while (WhyUntappable(path) is { } why)
                    {
                        if (world.Clock.UnscaledTime >= end || world.QuitRequested)
                            throw new ScriptException($"step '{step}': still not there after {UntilSeconds:0} s: {why}");
                        RunFrames(1);
                    }
                    break;
                }
            case "tapat": TapAt(At(1)); break;
            case "drag": Drag(At(1), At(3)); break;
            case "press": world.Input.Hold(At(1)); Drain(); break;
            case "move": world.Input.MoveHeld(At(1)); Drain(); break;
            case "release":
                if (!world.Input.ReleaseHeld()) throw new ScriptException($"step '{step}': nothing is pressed");
                Drain();
                break;
            case "type":
                world.Input.InjectText(step.Length > 5 ? step[5..] : "");
                RunFrames(1);
                break;
            case "key": world.Input.InjectKey(Enum.Parse<Key>(parts[1], ignoreCase: true)); RunFrames(1); break;
            case "capture":
                {
                    var file = Path.GetFileName(parts[1]);
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
                    var target = Path.Combine(captureDirectory, file);
                    if (!Capture(target)) throw new ScriptException($"step '{step}': the picture could not be written to '{target}'");
                    break;
                }
            default: throw new ScriptException($"unknown script step '{step}'");
        }
    }

    void Drain()
    {
        var guard = 0;
        while (world.Input.PendingInjected > 0 && guard++ < 10_000) RunFrames(1);
        RunFrames(1);
    }
}

/// <summary>A script step that could not be played as written.</summary>
public sealed class ScriptException(string message) : Exception(message);
