namespace Xiangqi.Engine.Backends.Headless;

/// <summary>
/// A backend without a window: a fake clock that advances by <see cref="FrameStep"/> (or by what
/// <see cref="Advance"/> sets for the next frame), no drawing (it counts commands and records sprite
/// sizes), silent audio, and input only from injection.
/// </summary>
public sealed class HeadlessBackend(int width = 540, int height = 960) : IBackend
{
    float? nextDelta;

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public Rect SafeArea { get; set; } = new(0, 0, width, height);

    /// <summary>Seconds each frame advances the fake clock by default.</summary>
    public float FrameStep { get; set; } = 1f / 60f;

    public IAudioDevice Audio { get; } = new SilentAudio();

    /// <summary>Set to play the program going to the background and back.</summary>
    public bool IsInBackground { get; set; }

    /// <summary>The pointer and keys the next frame reads (besides injected events).</summary>
    public InputSnapshot Input { get; set; } = InputSnapshot.None;

    /// <summary>Sprite sizes the frames asked for, by name.</summary>
    public Dictionary<string, (int Width, int Height)> SpriteSizes { get; } = [];

    public int LastCommandCount { get; private set; }
    public bool LastCaptureSucceeded => false;

    /// <summary>Makes the next frame advance the clock by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => nextDelta = seconds;

    public float NextFrameDelta()
    {
        var d = nextDelta ?? FrameStep;
        nextDelta = null;
        return d;
    }

    public InputSnapshot PollInput() => Input;

    public void Render(IReadOnlyList<DrawCommand> commands, World world)
    {
        LastCommandCount = commands.Count;
        foreach (var c in commands)
            if (c.Sprite is { } name && !SpriteSizes.ContainsKey(name) && world.Sprites.Get(name) is { } def)
                SpriteSizes[name] = (def.Width, def.Height);
    }

    public void RequestCapture(string path) => Log.Warn($"capture to '{path}' skipped: no window");
}

/// <summary>Convenience for tests: a world on a headless backend with exact frame steps.</summary>
public static class HeadlessWorld
{
    public static (World world, HeadlessBackend backend) Create(int width = 540, int height = 960)
    {
        var backend = new HeadlessBackend(width, height);
        return (new World(backend), backend);
    }

    /// <summary>Runs one frame that advances the clock by exactly <paramref name="seconds"/>.</summary>
    public static void Step(this World world, float seconds)
    {
        if (world.Backend is HeadlessBackend h) h.Advance(seconds);
        world.Frame();
    }
}
