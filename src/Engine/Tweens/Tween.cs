using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// One running animation of up to four numbers from the value at its start to an end value.
/// It starts on the next tween step (never in the call that made it), after its delay; its start
/// value is read then. A tween whose owner is destroyed ends without calling back.
/// </summary>
public sealed class Tween
{
    readonly Func<Vector4> getter;
    readonly Action<Vector4> setter;
    readonly Func<float, float>? shape;
    Vector4 target, start, change;
    float duration, delayLeft, elapsed;
    int loops = 1, completedLoops;
    bool started, backwards;

    internal Tween(GameObject? owner, Func<Vector4> getter, Action<Vector4> setter, Vector4 target, float duration, Func<float, float>? shape = null)
    {
        Owner = owner;
        this.getter = getter;
        this.setter = setter;
        this.target = target;
        this.duration = Math.Max(0, duration);
        this.shape = shape;
        if (shape != null) Ease = Ease.Linear;
    }

    public GameObject? Owner { get; }
    public Ease Ease { get; private set; } = Tweens.DefaultEase;
    public LoopType LoopType { get; private set; }
    public bool IsRelative { get; private set; }
    public bool IsSpeedBased { get; private set; }
    public bool IsUnscaled { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public int CompletedLoops => completedLoops;

    /// <summary>True when the tween loops for ever.</summary>
    public bool IsEndless => loops < 0;

    /// <summary>The length of one round in seconds (known for speed-based tweens once started).</summary>
    public float Duration => duration;

    Action? onStart, onUpdate, onStepComplete, onComplete;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { delayLeft = Math.Max(0, seconds); return this; }

    /// <summary>-1 loops for ever; each round ends with the per-loop callback.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; LoopType = type; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { IsRelative = relative; return this; }

    /// <summary>The duration given is a speed in units per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { IsSpeedBased = speedBased; return this; }

    /// <summary>Counts real time instead of game time.</summary>
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnStepComplete(Action a) { onStepComplete += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        IsActive = false;
    }

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!started) Begin();
        backwards = false;
        Set(loops > 0 && LoopType == LoopType.Yoyo && loops % 2 == 0 ? 0 : 1);
        Finish();
    }

    internal bool OwnerGone => Owner is { } o && (o.IsDestroyed || o.IsDestroyRequested);

    /// <summary>Advances by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!started) Begin();
        if (!IsActive) return;
        elapsed += dt;
        while (IsActive)
        {
            if (duration > 0 && elapsed < duration)
            {
                Set(elapsed / duration);
                Call(onUpdate, "update");
                return;
            }
            elapsed -= duration;
            var last = loops > 0 && completedLoops + 1 >= loops;
            if (last)
            {
                Set(1);
                Call(onUpdate, "update");
                completedLoops++;
                Call(onStepComplete, "loop");
                Finish();
                return;
            }
            Set(1);
            completedLoops++;
            switch (LoopType)
            {
                case LoopType.Yoyo: backwards = !backwards; break;
                case LoopType.Incremental: start += change; break;
            }
            Call(onStepComplete, "loop");
            if (duration <= 0) { elapsed = 0; return; }
        }
    }

    void Begin()
    {
        started = true;
        start = getter();
        var end = IsRelative ? start + target : target;
        change = end - start;
        if (shape != null) change = target;
        if (IsSpeedBased)
        {
            var speed = duration;
            duration = speed > 0 ? change.Length() / speed : 0;
        }
        Call(onStart, "start");
    }

    void Set(float t)
    {
        var u = backwards ? 1 - t : t;
        var k = shape?.Invoke(u) ?? Easing.Evaluate(Ease, u);
        try { setter(start + change * k); }
        catch (Exception ex) { Log.Exception("tween setter", ex); Kill(); }
    }

    void Finish()
    {
        IsComplete = true;
        IsActive = false;
        Call(onComplete, "completion");
    }

    void Call(Action? a, string what)
    {
        if (a is null || OwnerGone) return;
        try { a(); }
        catch (Exception ex) { Log.Exception($"tween {what} callback on '{Owner?.Name}'", ex); }
    }
}

/// <summary>Steps the tweens of one world once per frame.</summary>
public sealed class TweenRunner
{
    readonly World world;
    readonly List<Tween> active = [];
    readonly List<Tween> added = [];
    bool stepping;

    internal TweenRunner(World world) => this.world = world;

    public int Count => active.Count + added.Count;

    internal void Add(Tween t) { if (stepping) added.Add(t); else active.Add(t); }

    internal void Step()
    {
        stepping = true;
        try
        {
            var dt = world.Clock.DeltaTime;
            var real = world.Clock.UnscaledDeltaTime;
            foreach (var t in active)
            {
                if (t.OwnerGone) { t.Kill(); continue; }
                t.Step(t.IsUnscaled ? real : dt);
            }
        }
        finally { stepping = false; }
        active.RemoveAll(t => !t.IsActive);
        active.AddRange(added);
        added.Clear();
    }

    /// <summary>Kills every tween owned by <paramref name="owner"/>; <paramref name="complete"/> completes them first.</summary>
    public int Kill(GameObject owner, bool complete = false)
    {
        var n = 0;
        foreach (var t in active.Concat(added).ToArray())
            if (t.Owner == owner && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(GameObject owner) => active.Concat(added).Any(t => t.Owner == owner && t.IsActive);

    /// <summary>The running tweens of <paramref name="owner"/>.</summary>
    public IEnumerable<Tween> Of(GameObject owner) => active.Concat(added).Where(t => t.Owner == owner && t.IsActive);
}
