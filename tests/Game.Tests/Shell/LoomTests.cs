using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

/// <summary>Tests that use the process-wide worker queue share one collection, so their jobs never mix.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class WorkerQueue
{
    public const string Name = "worker queue";
}

[Collection(WorkerQueue.Name)]
public class LoomTests
{
    /// <summary>A fresh world whose dispatcher is made on this thread, as start-up makes it.</summary>
    static World NewWorld()
    {
        var (world, _) = HeadlessWorld.Create();
        Loom.Initialize();
        return world;
    }

    [Fact]
    public void Results_come_back_on_the_main_thread_in_queue_order_immediate_before_delayed()
    {
        var world = NewWorld();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        var threads = new HashSet<int>();
        var queued = new ManualResetEventSlim();

        Loom.RunAsync(() =>
        {
            Loom.QueueOnMainThread(_ => { seen.Add("late"); threads.Add(Environment.CurrentManagedThreadId); }, null, 0.05f);
            for (var i = 0; i < 50; i++)
                Loom.QueueOnMainThread(p => { seen.Add((string)p!); threads.Add(Environment.CurrentManagedThreadId); }, $"r{i}");
            queued.Set();
        });
        Assert.True(queued.Wait(TimeSpan.FromSeconds(10)));
        Assert.Empty(seen);
        world.Step(0.1f);

        Assert.Equal([.. Enumerable.Range(0, 50).Select(i => $"r{i}"), "late"], seen);
        Assert.Equal([mainThread], threads);
        Assert.NotNull(world.Find("Loom"));
    }

    [Fact]
    public void A_callback_queued_inside_the_pass_runs_next_frame_and_equal_items_both_run()
    {
        var world = NewWorld();
        var seen = new List<string>();
        Action<object?> echo = p => seen.Add((string)p!);
        Loom.QueueOnMainThread(_ => { seen.Add("outer"); Loom.QueueOnMainThread(echo, "inner"); }, null);
        Loom.QueueOnMainThread(echo, "twin");
        Loom.QueueOnMainThread(echo, "twin");

        world.Frame();
        Assert.Equal(["outer", "twin", "twin"], seen);
        world.Frame();
        Assert.Equal(["outer", "twin", "twin", "inner"], seen);
    }

    [Fact]
    public void A_delayed_item_due_exactly_now_runs_in_this_frame_and_survives_a_scene_load()
    {
        var world = NewWorld();
        world.Scenes.Register("other", _ => { });
        world.Step(0.25f);
        var ran = 0;
        Loom.QueueOnMainThread(_ => ran++, null, 0.5f);
        world.Scenes.Load("other");
        world.Step(0.25f);
        Assert.Equal(0, ran);
        world.Step(0.25f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void At_most_eight_jobs_run_at_once_and_a_ninth_start_waits_for_a_free_slot()
    {
        var world = NewWorld();
        var gate = new ManualResetEventSlim();
        int running = 0, most = 0;
        void Job()
        {
            var now = Interlocked.Increment(ref running);
            lock (gate) most = Math.Max(most, now);
            gate.Wait();
            Interlocked.Decrement(ref running);
        }

        for (var i = 0; i < Loom.maxThreads; i++) Loom.RunAsync(Job);
        var returned = new ManualResetEventSlim();
        Thread? handle = new Thread(() => { });
        var ninth = new Thread(() => { world.MakeCurrent(); handle = Loom.RunAsync(Job); returned.Set(); });
        ninth.Start();
        Assert.False(returned.Wait(TimeSpan.FromMilliseconds(400)));
        Assert.Equal(8, Loom.numThreads);
        // Blocked pool workers are added one at a time on a busy machine: wait for all eight to run.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) == 8, TimeSpan.FromSeconds(30)));

        gate.Set();
        Assert.True(returned.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(8, most);
        Assert.Null(handle);
    }

    [Fact]
    public void A_job_that_throws_frees_its_slot_is_logged_and_its_caller_hears_of_it()
    {
        var world = NewWorld();
        var logged = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) lock (logged) logged.Add(message); }
        Log.Written += Listen;
        try
        {
            Exception? told = null;
            var thread = -1;
            Loom.RunAsync(() => throw new InvalidOperationException("search broke"), ex => { told = ex; thread = Environment.CurrentManagedThreadId; });
            Loom.RunAsync(() => throw new InvalidOperationException("no one listens"));

            Assert.True(SpinWait.SpinUntil(() => Loom.numThreads == 0, TimeSpan.FromSeconds(10)));
            world.Frame();
            Assert.Equal("search broke", told?.Message);
            Assert.Equal(Environment.CurrentManagedThreadId, thread);
            lock (logged) Assert.Equal(2, logged.Count(m => m.Contains("worker job")));
        }
        finally { Log.Written -= Listen; }
    }

    [Fact]
    public void A_failing_callback_does_not_cost_the_rest_of_its_batch()
    {
        var world = NewWorld();
        var seen = new List<int>();
        Loom.QueueOnMainThread(_ => seen.Add(1), null);
        Loom.QueueOnMainThread(_ => throw new InvalidOperationException("broken screen"), null);
        Loom.QueueOnMainThread(_ => seen.Add(3), null);
        world.Frame();
        Assert.Equal([1, 3], seen);
    }
}
