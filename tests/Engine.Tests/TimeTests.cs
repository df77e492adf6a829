/*
 * Checks coroutine waits, delayed and repeating calls, and how cancelling or deactivating ends
 * them. Each test makes a fresh headless world, adds a Clocked component and moves time by hand
 * with Frame, Step or RunFrames. Coroutines and calls append to the component's list, which the
 * tests then compare whole, so the order of entries counts as much as their time stamps.
 */
using System.Collections;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

public class TimeTests
{
    sealed class Clocked : Behaviour
    {
        public List<string> Log = [];
        public void Tick() => Log.Add($"tick@{World.Clock.Time:0.00}");
        public void Once() => Log.Add("once");
        public IEnumerator Real(float s) { yield return Wait.RealSeconds(s); Log.Add($"real@{World.Clock.UnscaledTime:0.00}"); }
        /// <summary>
        /// Stamped with unscaled time although the wait follows game time, so at scale 0.5 a wait
        /// of 1 shows up as 2 s.
        /// </summary>
        public IEnumerator Game(float s) { yield return Wait.Seconds(s); Log.Add($"game@{World.Clock.UnscaledTime:0.00}"); }
        public IEnumerator Frames() { Log.Add("f0"); yield return null; Log.Add("f1"); yield return Nested(); Log.Add("f3"); }
        IEnumerator Nested() { yield return null; Log.Add("f2"); }
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_while_game_time_calls_follow_it()
    {
        var (world, _) = HeadlessWorld.Create();
        var c = new GameObject("c").AddComponent<Clocked>();
        world.Frame();
        world.Clock.TimeScale = 0.5f;
        c.StartCoroutine(c.Real(1f));
        c.StartCoroutine(c.Game(1f));
        c.Invoke(nameof(Clocked.Once), 1f);
        for (var i = 0; i < 10; i++) world.Step(0.25f);
        // Started at 0.0167 s. Real wait: 1 s of real time; game wait and delayed call: 1 s of game time = 2 s real.
        Assert.Equal(["real@1.02", "game@2.02", "once"], c.Log);
    }

    [Fact]
    public void Repeating_calls_tick_first_at_the_next_processing_and_stop_on_cancel()
    {
        var (world, _) = HeadlessWorld.Create();
        var c = new GameObject("c").AddComponent<Clocked>();
        world.Frame();
        // Due times count from this call at 0.0167 s, not from the first tick: 0.0167, 0.5167,
        // 1.0167. Steps of 0.25 s reach them at 0.27, 0.52 and 1.02; counting from the first tick
        // would give 0.77.
        c.InvokeRepeating(nameof(Clocked.Tick), 0, 0.5f);
        Assert.True(c.IsInvoking(nameof(Clocked.Tick)));
        for (var i = 0; i < 5; i++) world.Step(0.25f);
        c.CancelInvoke(nameof(Clocked.Tick));
        world.RunFrames(60);
        Assert.Equal(["tick@0.27", "tick@0.52", "tick@1.02"], c.Log);
        Assert.False(c.IsInvoking(nameof(Clocked.Tick)));
    }

    [Fact]
    public void Routines_step_one_frame_at_a_time_through_nested_routines()
    {
        var (world, _) = HeadlessWorld.Create();
        var c = new GameObject("c").AddComponent<Clocked>();
        // StartCoroutine runs the routine up to its first yield at once, so f0 is there before any
        // frame.
        c.StartCoroutine(c.Frames());
        Assert.Equal(["f0"], c.Log);
        world.Frame();
        Assert.Equal(["f0", "f1"], c.Log);
        world.Frame();
        world.Frame();
        Assert.Equal(["f0", "f1", "f2", "f3"], c.Log);
    }

    [Fact]
    public void Deactivating_an_object_ends_its_routines_but_not_its_delayed_calls()
    {
        var (world, _) = HeadlessWorld.Create();
        var c = new GameObject("c").AddComponent<Clocked>();
        c.StartCoroutine(c.Game(0.1f));
        c.Invoke(nameof(Clocked.Once), 0.1f);
        c.GameObject.SetActive(false);
        world.RunFrames(20);
        Assert.Equal(["once"], c.Log);
    }

    [Fact]
    public void Invoking_a_method_that_does_not_exist_logs_an_error()
    {
        var (world, _) = HeadlessWorld.Create();
        var c = new GameObject("c").AddComponent<Clocked>();
        var errors = 0;
        // Counts only errors that quote the missing name, so other log output cannot change the
        // result.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error && m.Contains("'Missing'")) errors++; }
        Log.Written += OnLog;
        try { c.Invoke("Missing", 0); world.Frame(); }
        finally { Log.Written -= OnLog; }
        Assert.Equal(1, errors);
    }
}
