/*
 * Steps iterator bodies across frames, so a method can pause midway and go on later. Start runs a
 * body at once up to its first pause, and Step records what the body yielded as wait fields on its
 * Routine. Each later Run pass checks those fields against the world's clock and calls Step again
 * once the wait is over. Both passes share one list, split by AtEndOfFrame. Stopping only clears
 * IsRunning; the entry itself is swept out at the end of a Run pass.
 */
using System.Collections;

namespace Xiangqi.Engine;

/// <summary>What a routine may yield besides null (next frame) and a nested IEnumerator or Routine.</summary>
public abstract class Wait
{
    /// <summary>Resume after <paramref name="seconds"/> of game time (slowed or sped by the time scale).</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);

    /// <summary>Resume after <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealTimeSeconds(seconds);

    /// <summary>Resume at the end of this frame, after the updates, tweens and destroys.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume on the first frame on which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class GameSeconds(float s) : Wait { public readonly float S = s; }
    internal sealed class RealTimeSeconds(float s) : Wait { public readonly float S = s; }
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class UntilWait(Func<bool> c) : Wait { public readonly Func<bool> C = c; }
}

/// <summary>A running frame-stepped routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost running body is on top; the ones below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Behaviour Owner;
    /// <summary>
    /// Negative infinity means no time wait, since any clock value is past it.
    /// </summary>
    internal double ResumeGame = double.NegativeInfinity;
    internal double ResumeReal = double.NegativeInfinity;
    internal bool AtEndOfFrame;
    internal Func<bool>? Until;
    internal Routine? Awaited;
    /// <summary>
    /// The first frame count on which the per-frame pass may step this routine; the end-of-frame
    /// pass ignores it.
    /// </summary>
    internal long ReadyFrame;

    internal Routine(Behaviour owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    public bool IsRunning { get; internal set; } = true;
    /// <summary>
    /// Only sets the flag: a body that stops itself still runs on to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Steps every routine of one world.</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> routines = [];

    internal RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count(r => r.IsRunning);

    /// <summary>
    /// Returns null when the owner cannot run routines. A returned routine may already have ended,
    /// if its body never paused.
    /// </summary>
    internal Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.GameObject.ActiveInHierarchy || owner.GameObject.IsDestroyRequested)
        {
            Log.Warn($"routine not started: '{owner.Name}' is inactive or destroyed");
            return null;
        }
        var r = new Routine(owner, body);
        // Listed before the first step, so a StopAll called from inside the body finds it.
        routines.Add(r);
        Step(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAll(GameObject go)
    {
        foreach (var r in routines) if (r.Owner.GameObject == go) r.IsRunning = false;
    }

    /// <summary>The per-frame pass: resumes every routine whose wait is over (end-of-frame waits excepted).</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    /// <summary>The end-of-frame pass.</summary>
    internal void RunEndOfFrame() => Run(endOfFrame: true);

    void Run(bool endOfFrame)
    {
        if (routines.Count == 0) return;
        // Iterates over a copy because a step may start routines, which adds to the list.
        foreach (var r in routines.ToArray())
        {
            if (!Alive(r)) continue;
            if (r.AtEndOfFrame != endOfFrame) continue;
            // A body that yields null in frame 10 gets ReadyFrame 11, so it is not stepped twice
            // in frame 10.
            if (!endOfFrame && r.ReadyFrame > world.Clock.FrameCount) continue;
            // An awaited routine that was stopped or failed releases the waiter just as one that
            // finished does.
            if (r.Awaited is { IsRunning: true }) continue;
            if (r.Until is { } until)
            {
                bool done;
                try { done = until(); } catch (Exception ex) { Log.Exception($"routine wait on '{r.Owner.Name}'", ex); r.IsRunning = false; continue; }
                if (!done) continue;
            }
            // Unset waits pass at once. A 0.5 second game wait begun at Time 2.0 ends on the first
            // frame with Time at 2.5 or more.
            if (world.Clock.Time < r.ResumeGame || world.Clock.UnscaledTime < r.ResumeReal) continue;
            Step(r);
        }
        routines.RemoveAll(r => !Alive(r));
    }

    /// <summary>
    /// Also ends the routine for good when its owner is gone or inactive; activating the object
    /// again does not resume it.
    /// </summary>
    static bool Alive(Routine r)
    {
        if (!r.IsRunning) return false;
        var go = r.Owner.GameObject;
        if (go.IsDestroyed || go.IsDestroyRequested || r.Owner.IsRemoved || !go.ActiveInHierarchy) { r.IsRunning = false; return false; }
        return true;
    }

    void Step(Routine r)
    {
        // Clears the old wait first, because the next yield sets only the fields of its own kind.
        r.ResumeGame = r.ResumeReal = double.NegativeInfinity;
        r.AtEndOfFrame = false;
        r.Until = null;
        r.Awaited = null;
        // Entering or leaving a nested body takes no frame; only a yielded wait, the end or an
        // error leaves the loop.
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception($"routine of {r.Owner.GetType().Name} on '{r.Owner.Name}'", ex);
                r.IsRunning = false;
                return;
            }
            // The body may have stopped itself or destroyed its object, in which case its yield is
            // ignored.
            if (!Alive(r)) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case Routine other: r.Awaited = other; r.ReadyFrame = world.Clock.FrameCount + 1; return;
                case Wait.GameSeconds s: r.ResumeGame = world.Clock.Time + s.S; r.ReadyFrame = world.Clock.FrameCount + 1; return;
                case Wait.RealTimeSeconds s: r.ResumeReal = world.Clock.UnscaledTime + s.S; r.ReadyFrame = world.Clock.FrameCount + 1; return;
                // Sets no ReadyFrame, so the wait can end in this same frame. Yielded during the
                // end-of-frame pass, it lasts until the next such pass.
                case Wait.EndOfFrameWait: r.AtEndOfFrame = true; return;
                case Wait.UntilWait u: r.Until = u.C; r.ReadyFrame = world.Clock.FrameCount + 1; return;
                // Null, and any value not matched above, waits one frame.
                default: r.ReadyFrame = world.Clock.FrameCount + 1; return;
            }
        }
    }
}
