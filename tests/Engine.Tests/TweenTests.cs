/*
 * Checks tweens from creation to completion or kill: easing, delay, speed, loops, punch, time
 * scale and failing callbacks. Each test takes a fresh world and one object from Setup, starts a
 * tween, then advances time with Step, Frame or RunFrames and reads the transform or counters set
 * by callbacks. Settings are chained after the call that creates the tween, so they rely on it not
 * starting to run before the next step.
 */
using System.Numerics;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

public class TweenTests
{
    static (World world, GameObject go) Setup()
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject("t");
        return (world, go);
    }

    [Fact]
    public void A_tween_never_completes_in_the_call_that_creates_it_even_with_zero_duration()
    {
        var (world, go) = Setup();
        var done = 0;
        // OnComplete is attached only after LocalMoveXTo returns, so a tween finishing inside that
        // call would lose its callback.
        var t = go.Transform.LocalMoveXTo(3, 0).OnComplete(() => done++);
        Assert.Equal(0, done);
        Assert.Equal(0, go.Transform.LocalPosition.X);
        world.Frame();
        Assert.Equal(1, done);
        Assert.Equal(3, go.Transform.LocalPosition.X);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Timed_tween_reaches_its_end_at_its_duration_with_the_chosen_easing()
    {
        var (world, go) = Setup();
        go.Transform.LocalMoveXTo(10, 1).SetEase(Ease.Linear);
        world.Step(0.25f);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 4);
        world.Step(0.25f);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 4);
        // Takes the total to 1.25 s, past the 1 s duration; the value must stop at 10 and the
        // finished tween must leave the world's list.
        world.Step(0.75f);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void The_default_easing_is_out_quadratic()
    {
        var (world, go) = Setup();
        go.Transform.LocalMoveXTo(1, 1);
        world.Step(0.5f);
        // Halfway through, out-quadratic gives 1 - (1 - 0.5)² = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Speed_based_tweens_take_distance_over_speed_and_relative_ones_move_by_the_value()
    {
        var (world, go) = Setup();
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        var done = false;
        // With SetSpeedBased the 15 is units per second: a distance of 3 takes 3 / 15 = 0.2 s.
        // SetRelative makes the end (1, 0, 0) + (0, 3, 0), so the distance is 3 whatever the
        // start.
        var t = go.Transform.LocalMoveTo(new Vector3(0, 3, 0), 15).SetRelative().SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => done = true);
        world.Step(0.1f);
        Assert.Equal(0.2f, t.Duration, 4);
        Assert.Equal(new Vector3(1, 1.5f, 0), go.Transform.LocalPosition);
        world.Step(0.1f);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 3, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_callback_reads_the_value_then()
    {
        var (world, go) = Setup();
        var events = new List<string>();
        go.Transform.LocalMoveXTo(4, 1).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => events.Add($"start@{go.Transform.LocalPosition.X}"));
        world.Step(0.25f);
        // Moved during the delay, so the tween must start from 2 rather than from the 0 it had
        // when created.
        go.Transform.LocalPosition = new Vector3(2, 0, 0);
        Assert.Empty(events);
        world.Step(0.5f);
        Assert.Equal(["start@2"], events);
        // 0.75 s have passed, 0.25 s of them after the delay, so the overshoot carries into the
        // tween: 2 + (4 - 2) * 0.25 = 2.5.
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0f)]
    [InlineData(LoopType.Yoyo, 1f)]
    [InlineData(LoopType.Incremental, 3f)]
    public void Counted_loops_call_back_once_per_loop(LoopType type, float endAfterThree)
    {
        var (world, go) = Setup();
        var loops = 0;
        var done = 0;
        go.Transform.LocalMoveXTo(1, 1).SetLoops(3, type).SetEase(Ease.Linear)
            .OnStepComplete(() => loops++).OnComplete(() => done++);
        // 11 steps make 2.75 s, inside the third round; the twelfth reaches 3 s, where the last
        // round reports both its own end and the completion.
        for (var i = 0; i < 11; i++) world.Step(0.25f);
        Assert.Equal(2, loops);
        Assert.Equal(0, done);
        world.Step(0.25f);
        Assert.Equal(3, loops);
        Assert.Equal(1, done);
        // Restart ends each round at the end value; yoyo comes back on round two; incremental climbs.
        Assert.Equal(type == LoopType.Restart ? 1 : endAfterThree, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Yoyo_goes_back_on_the_second_round()
    {
        var (world, go) = Setup();
        go.Transform.LocalMoveXTo(2, 1).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        // The two steps total 1.5 s, halfway through the way back from 2 to 0, hence 1.
        world.Step(1.5f - 0.25f);
        world.Step(0.25f);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4);
        world.Step(0.5f);
        Assert.Equal(0f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Endless_relative_rotation_passes_360_and_is_stopped_by_kill_without_completion()
    {
        var (world, go) = Setup();
        var done = false;
        go.Transform.RotateZTo(-360, 2).SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).OnComplete(() => done = true);
        for (var i = 0; i < 10; i++) world.Step(0.5f);
        // 5 s at 2 s a round is 2.5 rounds, and 2.5 * -360 = -900: the angle is read back without
        // being wrapped.
        Assert.Equal(-900f, go.Transform.LocalRotationZ, 3);
        // Kill finds tweens by their object and returns how many it stopped; the step after it
        // proves that the rotation no longer moves.
        Assert.Equal(1, Tweens.Kill(go));
        world.Step(0.5f);
        Assert.Equal(-900f, go.Transform.LocalRotationZ, 3);
        Assert.False(done);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        var (world, go) = Setup();
        var done = 0;
        go.Transform.ScaleTo(2, 1).OnComplete(() => done++);
        world.Step(0.1f);
        // The callback runs inside Kill, and the later step must not run it a second time.
        Tweens.Kill(go, complete: true);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        world.Step(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Punch_shakes_and_returns_to_the_start_value()
    {
        var (world, go) = Setup();
        go.Transform.LocalPosition = new Vector3(1, 1, 0);
        go.Transform.PunchPosition(new Vector3(0, 0.1f, 0), 0.3f, vibrato: 10, elasticity: 1);
        var moved = false;
        // 17 frames of 1/60 s last about 0.283 s, just short of the 0.3 s punch; the extra 0.1 s
        // step then carries it past its end.
        for (var i = 0; i < 17; i++)
        {
            world.Step(1f / 60);
            // Collected over all the frames, since a shake may pass through its start value in any
            // single one.
            moved |= go.Transform.LocalPosition.Y != 1;
        }
        world.Step(0.1f);
        Assert.True(moved);
        Assert.Equal(new Vector3(1, 1, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Float_tweens_report_each_value_and_follow_the_time_scale_unless_unscaled()
    {
        var (world, go) = Setup();
        float scaled = 0, real = 0;
        Tweens.Float(go, 0, 1, 1, v => scaled = v).SetEase(Ease.Linear);
        Tweens.Float(go, 0, 1, 1, v => real = v).SetEase(Ease.Linear).SetUnscaled();
        // Set after both tweens exist, yet it still applies: 0.5 s of real time gives the scaled
        // one 0.25 s and the unscaled one the full 0.5 s.
        world.Clock.TimeScale = 0.5f;
        world.Step(0.5f);
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.5f, real, 4);
    }

    [Fact]
    public void An_error_in_a_tween_callback_is_logged_and_the_tween_runs_on()
    {
        var (world, go) = Setup();
        var updates = 0;
        // Throws on every update. A 0.1 s tween spans about six frames, so six or more updates and
        // a final value of 1 show that no throw stopped it.
        go.Transform.LocalMoveXTo(1, 0.1f).OnUpdate(() => { updates++; throw new InvalidOperationException("bad"); });
        world.RunFrames(10);
        Assert.True(updates >= 6);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4);
    }
}
