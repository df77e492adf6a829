/*
 * Keeps a list of methods to call on behaviours later, once or at an interval. Add resolves the
 * method through Messaging and stores a due time; Run calls what is due, earliest first, through
 * the world's Guard. Run works from a copy of the list, so Cancel and DropOwner mark entries as
 * well as removing them, and Run skips the marked ones.
 */
using System.Reflection;

namespace Xiangqi.Engine;

/// <summary>Delayed and repeating calls by method name, counted in game time.</summary>
public sealed class Scheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required MethodInfo Target;
        public double Due;
        /// <summary>
        /// Game seconds between repeats; zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    readonly World world;
    readonly List<Entry> entries = [];

    internal Scheduler(World world) => this.world = world;

    internal void Add(Behaviour owner, string method, float delay, float rate)
    {
        var target = Messaging.Parameterless(owner.GetType(), method);
        if (target is null)
        {
            Log.Error($"Invoke: {owner.GetType().Name} on '{owner.Name}' has no parameterless method '{method}'");
            return;
        }
        entries.Add(new Entry { Owner = owner, Method = method, Target = target, Due = world.Clock.Time + Math.Max(0, delay), Rate = rate });
    }

    /// <summary>
    /// A null method cancels every call of the owner.
    /// </summary>
    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method is null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsPending(Behaviour owner, string method) =>
        entries.Any(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    public int Count => entries.Count;

    /// <summary>Runs every call that is due; calls added meanwhile wait for the next frame.</summary>
    internal void Run()
    {
        if (entries.Count == 0) return;
        var now = world.Clock.Time;
        // OrderBy is stable, so calls due at the same time run in the order they were added.
        var due = entries.Where(e => e.Due <= now).OrderBy(e => e.Due).ToList();
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsRemoved || e.Owner.GameObject.IsDestroyed || e.Owner.GameObject.IsDestroyRequested) { e.Cancelled = true; continue; }
            // Settled before the call, so the method can cancel its own repeat. Due moves on from
            // its old value, not from now: with Due 1.0, Rate 0.5 and now 2.2 it becomes 1.5, and
            // later runs catch up one call at a time.
            if (e.Rate > 0) e.Due += Math.Max(e.Rate, 1e-4); else e.Cancelled = true;
            world.Guard(e.Owner, e.Method, () => e.Target.Invoke(e.Owner, null));
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    internal void DropOwner(Behaviour owner)
    {
        foreach (var e in entries) if (e.Owner == owner) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }
}
