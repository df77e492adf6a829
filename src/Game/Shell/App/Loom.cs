using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The bridge between the main thread and the few worker jobs: <see cref="RunAsync(Action)"/> starts a
/// job on a pool worker (at most <see cref="maxThreads"/> at once) and <see cref="QueueOnMainThread(Action{object?}, object?)"/>
/// hands a callback back to the main thread, where the dispatcher's frame update runs the queued
/// callbacks once per frame, in the order they were queued.
/// </summary>
public sealed class Loom : Behaviour
{
    /// <summary>Cap on jobs running at once.</summary>
    public static int maxThreads = 8;

    /// <summary>Jobs started and not yet finished; changed only by atomic increment and decrement.</summary>
    public static int numThreads;
    static Loom? _current;
    static bool initialized;

    /// <summary>A callback waiting for the next frame.</summary>
    public readonly record struct NoDelayedQueueItem(Action<object?> action, object? param);

    /// <summary>A callback waiting until <paramref name="time"/> (engine seconds since start).</summary>
    public readonly record struct DelayedQueueItem(float time, Action<object?> action, object? param);

    // Each list is its own lock; they are never held together and no callback runs under either.
    readonly List<NoDelayedQueueItem> _actions = [];
    readonly List<DelayedQueueItem> _delayed = [];
    readonly List<DelayedQueueItem> _currentDelayed = [];
    readonly List<NoDelayedQueueItem> _currentActions = [];

    /// <summary>The dispatcher, made on first use.</summary>
    public static Loom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>
    /// Makes the dispatcher object "Loom", kept across scene loads, unless it was made already. A new
    /// world (the program set up afresh, as tests do) gets a dispatcher of its own. Main thread only.
    /// </summary>
    public static void Initialize()
    {
        if (initialized && _current is { } old && old.GameObject.World != World.Current)
        {
            _current = null;
            initialized = false;
        }
        if (initialized) return;
        initialized = true;
        var go = new GameObject("Loom");
        _current = go.AddComponent<Loom>();
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Awake()
    {
        _current = this;
        initialized = true;
    }

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    /// <summary>
    /// Starts <paramref name="a"/> on a pool worker, first waiting in 100 ms steps while
    /// <see cref="maxThreads"/> jobs run. Called from the main thread; the handle is always null.
    /// </summary>
    public static Thread? RunAsync(Action a) => RunAsync(a, null);

    /// <summary>
    /// As <see cref="RunAsync(Action)"/>; when the job throws, the error is logged and
    /// <paramref name="failed"/> hears of it on the main thread, so the caller never waits for a
    /// result that will not come.
    /// </summary>
    public static Thread? RunAsync(Action a, Action<Exception>? failed)
    {
        Initialize();
        while (Volatile.Read(ref numThreads) >= maxThreads) Thread.Sleep(100);
        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(_ => RunAction(a, failed));
        return null;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own, started from a pool job so the slot is
    /// freed at once, and hands its result to <paramref name="done"/> on the main thread. A failure
    /// anywhere is logged and reaches <paramref name="failed"/> on the main thread instead. The
    /// thread runs below the main thread, so a search never costs the window its frames.
    /// </summary>
    public static void RunOnOwnThread<T>(Func<T> work, Action<T> done, Action failed)
    {
        RunAsync(() => WorkerPriority.Start(() =>
        {
            try
            {
                var result = work();
                QueueOnMainThread(_ => done(result), null);
            }
            catch (Exception ex)
            {
                Log.Exception("worker", ex);
                QueueOnMainThread(_ => failed(), null);
            }
        }, "worker"), _ => failed());
    }

    /// <summary>Runs one job on the pool worker and frees its slot whatever happens.</summary>
    public static void RunAction(Action action) => RunAction(action, null);

    static void RunAction(Action action, Action<Exception>? failed)
    {
        try { action(); }
        catch (Exception ex)
        {
            Log.Exception("worker job", ex);
            if (failed != null) QueueOnMainThread(_ => failed(ex), null);
        }
        finally { Interlocked.Decrement(ref numThreads); }
    }

    /// <summary>Queues <paramref name="taction"/>(<paramref name="tparam"/>) for the main thread's next frame. Callable from any thread.</summary>
    public static void QueueOnMainThread(Action<object?> taction, object? tparam) => QueueOnMainThread(taction, tparam, 0f);

    /// <summary>Queues <paramref name="taction"/>(<paramref name="tparam"/>) for the main thread, <paramref name="time"/> seconds from now.</summary>
    public static void QueueOnMainThread(Action<object?> taction, object? tparam, float time)
    {
        // A worker must not make the dispatcher; the job's starter made it on the main thread.
        var loom = _current ?? Current;
        if (loom is null)
        {
            Log.Warn("a result reached the worker queue after it closed; dropped");
            return;
        }
        if (time != 0)
        {
            var due = (float)loom.GameObject.World.Clock.Time + time;
            lock (loom._delayed) loom._delayed.Add(new DelayedQueueItem(due, taction, tparam));
        }
        else
        {
            lock (loom._actions) loom._actions.Add(new NoDelayedQueueItem(taction, tparam));
        }
    }

    protected override void Update()
    {
        if (_actions.Count > 0)
        {
            lock (_actions)
            {
                _currentActions.Clear();
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }
            foreach (var item in _currentActions) Run(item.action, item.param);
        }

        if (_delayed.Count > 0)
        {
            var now = (float)World.Clock.Time;
            lock (_delayed)
            {
                _currentDelayed.Clear();
                foreach (var item in _delayed)
                    if (item.time <= now) _currentDelayed.Add(item);
                foreach (var item in _currentDelayed) _delayed.Remove(item);
            }
            foreach (var item in _currentDelayed) Run(item.action, item.param);
        }
    }

    // One failing callback is logged and does not cost the rest of the batch its turn.
    static void Run(Action<object?> action, object? param)
    {
        try { action(param); }
        catch (Exception ex) { Log.Exception("main-thread callback of the worker queue", ex); }
    }
}
