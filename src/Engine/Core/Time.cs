namespace Xiangqi.Engine;

/// <summary>Game time (scaled), real time and the fixed step of one world.</summary>
public sealed class GameClock
{
    /// <summary>
    /// The most game time one frame may count, so that a long hitch does not make tweens and moves
    /// jump (windows set it; unbounded by default, so a fake clock steps exactly).
    /// </summary>
    public float MaxDeltaTime { get; set; } = float.PositiveInfinity;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = Math.Min(realDelta, MaxDeltaTime) * Math.Max(0f, TimeScale);
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The current world's clock, for code written against statics.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;
    public static float Now => (float)World.Current.Clock.Time;
    public static float UnscaledNow => (float)World.Current.Clock.UnscaledTime;
    public static float FixedDeltaTime => World.Current.Clock.FixedDeltaTime;
    public static long FrameCount => World.Current.Clock.FrameCount;
    public static float TimeScale { get => World.Current.Clock.TimeScale; set => World.Current.Clock.TimeScale = value; }
}
