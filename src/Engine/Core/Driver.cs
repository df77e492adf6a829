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

    /// <summary>The steps a script may hold, each as it is written; a step's name is its first word.</summary>
    public static readonly IReadOnlyList<string> Usages =
    [
        "frames N", "seconds S", "tap PATH", "until PATH", "tapat X Y", "drag X0 Y0 X1 Y1",
        "press X Y", "move X Y", "release", "type TEXT", "key NAME", "capture NAME",
    ];

    /// <summary>The key names a <c>key</c> step takes.</summary>
    public static IReadOnlyList<string> KeyNames => keyNames;
    // In the order of the keys' values, as Enum.GetValues gives them.
    static readonly string[] keyNames = [.. Enum.GetNames<Key>().Select(n => n.ToLowerInvariant())];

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
    /// log line) when it is missing, inactive, has no collider, lies outside the window or is covered by another.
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
        // A finger cannot reach what the window does not show.
        var centre = box.WorldCenter;
        if (!world.Camera.AreaRect.Contains(centre.X, centre.Y)) return $"'{path}' lies outside the window";
        var top = world.Input.HitTest(centre);
        if (top != box) return top is null ? $"'{path}' cannot be hit at its centre" : $"'{path}' is covered by '{PathOf(top.GameObject)}'";
        return null;
    }

    /// <summary>
    /// Taps <paramref name="path"/> as a script's "tap" step does: null when its object took the
    /// press, else why not (it could not be tapped, or the press did not reach it), so nothing passes
    /// for a tap that landed elsewhere.
    /// </summary>
    public string? TapReaching(string path)
    {
        if (WhyUntappable(path) is { } why) return why;
        var item = world.Find(path)!.GetComponent<Clickable>();
        var presses = item?.Presses;
        Tap(path);
        // The press is what the object answers: one that acts on it (a tile taken away as it is
        // pressed) has its tap whatever becomes of it before the release.
        return item != null && item.Presses == presses && !world.QuitRequested
            ? $"the click did not reach '{path}' (it did not take the press: its clickable is switched off)"
            : null;
    }

    /// <summary>
    /// Why a tap on <paramref name="path"/> should wait, as an "until" step waits: it cannot be tapped, or it
    /// moved since the last look (<paramref name="last"/>); null once it can be tapped and holds still.
    /// </summary>
    public string? WhyNotReady(string path, ref Vector2[]? last) => WhyUntappable(path) ?? WhyMoving(path, ref last);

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
            // A world that quits (its window closed, a quit signal) ends the script: nothing more can be played.
            if (world.QuitRequested) return;
            var parts = Words(raw);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            RunStep(raw.Trim(), parts, captureDirectory);
        }
    }

    /// <summary>
    /// What is wrong with how <paramref name="step"/> is written (an unknown step, a missing or extra
    /// word, a word that is not a number, an unknown key), with how it is written instead; null when
    /// it is well formed. Whether it can be played is known only when it is played.
    /// </summary>
    public static string? Problem(string step)
    {
        var parts = Words(step);
        if (parts.Length == 0) return "an empty step";
        var name = parts[0].ToLowerInvariant();
        if (Usages.FirstOrDefault(u => u.Split(' ')[0] == name) is not { } usage)
            return $"unknown script step '{step}' (steps: {string.Join(", ", Usages)})";
        // A step ending in a PATH, TEXT or NAME takes the rest of the line; the others exactly their numbers.
        var takesRest = usage.EndsWith("PATH") || usage.EndsWith("TEXT") || usage.EndsWith("NAME");
        var fits = takesRest ? parts.Length >= 2 || name == "type" : parts.Length == usage.Split(' ').Length;
        if (!fits) return $"step '{step}': write it as '{usage}'";
        // A step that runs nothing is a step written wrongly, not one played.
        if (name == "frames")
            return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? null
                : $"step '{step}': '{parts[1]}' is not a whole number of frames above 0 (write it as '{usage}')";
        if (name == "seconds")
            return float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0 ? null
                : $"step '{step}': '{parts[1]}' is not a number of seconds above 0 (write it as '{usage}', with a '.' for decimals)";
        if (name == "key")
            return keyNames.Contains(parts[1].ToLowerInvariant()) ? null
                : $"step '{step}': unknown key '{parts[1]}' (keys: {string.Join(", ", keyNames)})";
        if (takesRest) return null;
        foreach (var word in parts[1..])
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                return $"step '{step}': '{word}' is not a number (write it as '{usage}', with a '.' for decimals)";
        return null;
    }

    static string[] Words(string step) => step.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    void RunStep(string step, string[] parts, string captureDirectory)
    {
        if (Problem(step) is { } problem) throw new ScriptException(problem);
        float F(int i) => float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        Vector2 At(int i) => Pixel(F(i), F(i + 1));
        switch (parts[0].ToLowerInvariant())
        {
            case "frames": RunFrames(int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture)); break;
            case "seconds": RunSeconds(F(1)); break;
            case "tap":
                {
                    if (TapReaching(string.Join(' ', parts[1..])) is { } why) throw new ScriptException($"step '{step}': {why}");
                    break;
                }
            case "until":
                {
                    // Waits for a screen whose arrival time varies (a reply, a splash) instead of guessing it,
                    // and for its object to come to rest, so the tap lands where the object is.
                    var path = string.Join(' ', parts[1..]);
                    var end = world.Clock.UnscaledTime + UntilSeconds;
                    Vector2[]? corners = null;
                    while (WhyNotReady(path, ref corners) is { } why)
                    {
                        if (world.QuitRequested) return;
                        if (world.Clock.UnscaledTime >= end)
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
            case "key":
                {
                    world.Input.InjectKey(Enum.GetValues<Key>()[Array.IndexOf(keyNames, parts[1].ToLowerInvariant())]);
                    RunFrames(1);
                    break;
                }
            case "capture":
                {
                    var file = Path.GetFileName(parts[1]);
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
                    var target = Path.Combine(captureDirectory, file);
                    if (!Capture(target)) throw new ScriptException($"step '{step}': the picture could not be written to '{target}'");
                    break;
                }
        }
    }

    /// <summary>
    /// Why the tappable object at <paramref name="path"/> is not at rest: its collider moved, turned or
    /// grew since the last look (<paramref name="last"/>), or null once it holds still. An object that
    /// only endless tweens move (a rocking box) is as still as it will ever be.
    /// </summary>
    string? WhyMoving(string path, ref Vector2[]? last)
    {
        var box = world.Find(path)!.GetComponent<BoxCollider>()!;
        var half = box.Size / 2;
        Vector2[] corners =
        [
            box.Transform.TransformPoint(box.Center - half), box.Transform.TransformPoint(box.Center + half),
            box.Transform.TransformPoint(box.Center + half with { Y = -half.Y }), box.Transform.TransformPoint(box.Center - half with { Y = -half.Y }),
        ];
        var still = last != null && corners.AsSpan().SequenceEqual(last);
        last = corners;
        if (still) return null;
        var endless = false;
        for (var t = box.Transform; t != null; t = t.Parent)
            foreach (var tween in world.Tweens.Of(t.GameObject))
            {
                if (!tween.IsEndless) return $"'{path}' is still moving";
                endless = true;
            }
        return endless ? null : $"'{path}' is still moving";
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
