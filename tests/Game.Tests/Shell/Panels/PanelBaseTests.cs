using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Shell.Panels;

[Collection(PanelCollection.Name)]
public class PanelBaseTests
{
    [Fact]
    public void Without_pop_in_both_start_phases_run_in_the_first_frame_and_the_panel_takes_the_back_key()
    {
        var w = new PanelWorld();
        var panel = w.Open<ProbePanel>("dialog");
        Assert.Empty(panel.Starts);
        w.World.Frame();
        Assert.Equal([(false, 1L), (true, 1L)], panel.Starts);
        Assert.Same(w.Boot, panel.callback);
        Assert.Same(panel.GameObject, w.Receiver);
        Assert.True(panel.IsFocus());
    }

    [Theory]
    [InlineData(1 / 60f, 136f)]
    [InlineData(1 / 24f, 136f)]
    [InlineData(0.07f, 200f)]
    public void With_pop_in_the_second_phase_waits_for_the_grow_and_the_mask_ends_at_its_alpha(float frame, float doneAlpha)
    {
        var w = new PanelWorld();
        w.Backend.FrameStep = frame;
        var panel = w.Open<ProbePanel>("dialog", popIn: true, p => p.maskDoneAlpha = doneAlpha);
        var mask = panel.GameObject.FindChild("mask")!.GetComponent<SlicedSprite>()!;
        w.World.Frame();
        Assert.Equal([(false, 1L)], panel.Starts);
        Assert.InRange(panel.Content!.Transform.LocalScale.X, 0f, 0.99f);
        Assert.InRange(mask.Color.A, 0f, doneAlpha / 255f - 0.01f);

        var opened = w.World.RunUntil(() => panel.Starts.Count == 2, 100);
        Assert.True(opened);
        var elapsed = w.World.Clock.Time;
        Assert.InRange(elapsed, 0.2 - 1e-4, 0.2 + frame + 1e-4);
        Assert.Equal(Vector3.One, panel.Content.Transform.LocalScale);
        Assert.Equal(new Color(0, 0, 0, doneAlpha / 255f), mask.Color);
        Assert.Equal(0f, mask.Transform.LocalPosition.Z);
    }

    [Fact]
    public void A_pop_in_panel_without_its_mask_is_refused_and_never_starts()
    {
        var w = new PanelWorld();
        var panel = w.Open<ProbePanel>("dialog", popIn: true);
        GameObject.Destroy(panel.GameObject.FindChild("mask"));
        var errors = new List<string>();
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Written += listen;
        try { w.World.Frame(); }
        finally { Log.Written -= listen; }
        Assert.Empty(panel.Starts);
        Assert.Same(w.Boot, w.Receiver);
        Assert.Contains(errors, e => e.Contains("\"mask\""));
    }

    [Fact]
    public void A_one_argument_owner_hears_the_first_action_and_a_two_argument_owner_hears_every_one()
    {
        var w = new PanelWorld();
        var once = new List<ORBE_AGENT>();
        var every = new List<(ORBE_AGENT, object?)>();
        var panel = w.Open<ProbePanel>("dialog");
        Assert.Same(panel, panel.SetAgent(once.Add).SetAgent((a, o) => every.Add((a, o))));
        w.World.Frame();

        panel.OnAction(ORBE_AGENT.OTHER, "timeleft");
        panel.OnAction(ORBE_AGENT.OTHER, "timeleft");
        panel.CloseWith("sure");
        w.World.Frame();

        Assert.Equal([ORBE_AGENT.OTHER], once);
        Assert.Equal([(ORBE_AGENT.OTHER, "timeleft"), (ORBE_AGENT.OTHER, "timeleft"), (ORBE_AGENT.DESTROY, (object?)"sure")], every);
        Assert.True(panel.GameObject.IsDestroyed);
    }

    [Fact]
    public void Arguments_are_absent_until_set_and_a_second_set_merges_with_the_later_value_winning()
    {
        var w = new PanelWorld();
        var panel = w.Open<ProbePanel>("dialog");
        Assert.Null(panel.GetArgument());
        panel.SetArgument(new() { ["title"] = "a", ["n"] = 1 }).SetArgument(new() { ["title"] = "b", ["m"] = 2 });
        Assert.Equal(new Dictionary<string, object> { ["title"] = "b", ["n"] = 1, ["m"] = 2 }, panel.GetArgument());
    }

    [Fact]
    public void SetDestroy_tells_the_owners_with_no_payload_once_and_gives_the_key_back()
    {
        var w = new PanelWorld();
        var heard = new List<(ORBE_AGENT, object?)>();
        var panel = w.Open<ProbePanel>("dialog");
        panel.SetAgent((a, o) => heard.Add((a, o)));
        w.World.Frame();

        panel.SetDestroy();
        panel.SetDestroy();
        w.World.Frame();

        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], heard);
        Assert.Same(w.Boot, w.Receiver);
        Assert.True(panel.GameObject.IsDestroyed);
    }

    [Fact]
    public void Closing_a_panel_that_is_not_the_newest_breaks_the_chain_until_another_panel_starts()
    {
        var w = new PanelWorld();
        var older = w.Open<ProbePanel>("older");
        w.World.Frame();
        var newer = w.Open<ProbePanel>("newer");
        w.World.Frame();
        Assert.Same(older.GameObject, newer.callback);

        older.CloseWith(null);
        w.World.Frame();
        Assert.Same(w.Boot, w.Receiver);
        Assert.False(newer.IsFocus());
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        Assert.Equal(0, newer.BackKeys);

        // The newer panel hands back the destroyed one: the back key now goes nowhere.
        newer.CloseWith(null);
        w.World.Frame();
        Assert.Same(older.GameObject, w.Receiver);
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);

        // The next panel does not remember the destroyed one, which could never take the key again.
        var next = w.Open<ProbePanel>("next");
        w.World.Frame();
        Assert.Null(next.callback);
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        Assert.Equal(1, next.BackKeys);
    }

    [Fact]
    public void A_panel_opened_from_an_owner_callback_starts_later_with_the_owner_as_its_receiver()
    {
        var w = new PanelWorld();
        var owner = w.Open<ProbePanel>("owner");
        w.World.Frame();
        var first = w.Open<ProbePanel>("first");
        ProbePanel? second = null;
        first.SetAgent(_ => second = w.Open<ProbePanel>("second"));
        w.World.Frame();

        first.CloseWith("cancel");
        Assert.NotNull(second);
        Assert.Empty(second.Starts);
        Assert.Same(owner.GameObject, w.Receiver);
        w.World.Frame();
        Assert.Same(owner.GameObject, second.callback);
        Assert.True(second.IsFocus());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.A)]
    public void The_back_key_and_taps_reach_the_newest_panel_unless_the_tap_lock_is_on(Key key)
    {
        var w = new PanelWorld();
        var locker = w.AddLocker(locking: false);
        var monitor = new GameObject(w.World, "keys").AddComponent<ItselfKeyMonitor>();
        var panel = w.Open<ProbePanel>("dialog");
        w.World.Frame();

        w.World.Input.InjectKey(key);
        w.World.Frame();
        monitor.onTouchClick();
        Assert.Equal((1, 1), (panel.BackKeys, panel.TouchDowns));

        locker.Enabled = true;
        Assert.True(LockScreen.getInstance().isLocking());
        w.World.Input.InjectKey(key);
        w.World.Frame();
        monitor.onTouchClick();
        Assert.Equal((1, 1), (panel.BackKeys, panel.TouchDowns));

        // Other keys are not the back key.
        locker.Enabled = false;
        w.World.Input.InjectKey(Key.Enter);
        w.World.Frame();
        keyMonitor.getInstance().receiverKeyCode(Key.Enter);
        Assert.Equal(1, panel.BackKeys);
    }

    [Fact]
    public void Without_a_locker_nothing_is_locked_and_the_key_monitor_survives_scene_loads()
    {
        var w = new PanelWorld();
        Assert.False(LockScreen.getInstance().isLocking());
        var monitor = new GameObject(w.World, "keys").AddComponent<ItselfKeyMonitor>();
        w.World.Scenes.Register("next", _ => { });
        w.World.Frame();
        w.World.Scenes.Load("next");
        Assert.False(monitor.GameObject.IsDestroyed);
        Assert.True(w.Boot.IsDestroyed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(4f)]
    public void WaitForSeconds_counts_real_time_whatever_the_time_scale(float timeScale)
    {
        var w = new PanelWorld();
        w.Backend.FrameStep = 0.1f;
        var panel = w.Open<ProbePanel>("dialog");
        w.World.Frame();
        w.World.Clock.TimeScale = timeScale;
        var calls = new List<double>();
        var started = w.World.Clock.UnscaledTime;
        panel.WaitForSeconds(1f, () => calls.Add(w.World.Clock.UnscaledTime - started));
        w.World.RunFrames(20);
        var call = Assert.Single(calls);
        Assert.InRange(call, 1 - 1e-4, 1.1 + 1e-4);
    }

    [Fact]
    public void A_wait_of_a_destroyed_panel_never_calls_back_and_an_end_of_frame_wait_calls_in_the_same_frame()
    {
        var w = new PanelWorld();
        var panel = w.Open<ProbePanel>("dialog");
        w.World.Frame();
        var calls = 0;
        panel.WaitForSeconds(0.5f, () => calls++);
        w.World.Step(0.2f);
        panel.SetDestroy();
        w.World.RunFrames(60);
        Assert.Equal(0, calls);

        var other = w.Open<ProbePanel>("other");
        long frame = -1;
        other.SetAgent(_ => { });
        w.World.Frame();
        var sub = new GameObject(w.World, "caller").AddComponent<FrameCaller>(c => c.Act = () => other.WaitForEndOfFrame(() => frame = w.World.Clock.FrameCount));
        w.World.Frame();
        w.World.Frame();
        Assert.Equal(sub.CalledAt, frame);
    }

    [Fact]
    public void An_overlay_still_open_when_its_scene_is_replaced_goes_without_telling_its_owner()
    {
        var w = new PanelWorld();
        var heard = 0;
        var panel = w.Open<ProbePanel>("dialog");
        panel.SetAgent((_, _) => heard++).SetAgent(_ => heard++);
        w.World.Frame();
        w.World.Scenes.Register("next", _ => { });
        w.World.Scenes.Load("next");
        Assert.True(panel.GameObject.IsDestroyed);
        Assert.Equal(0, heard);
    }

    /// <summary>Runs an action in its first update, as a panel's own code would.</summary>
    sealed class FrameCaller : Behaviour
    {
        public Action? Act;
        public long CalledAt = -2;

        protected override void Update()
        {
            if (Act is null) return;
            CalledAt = World.Clock.FrameCount;
            Act();
            Act = null;
        }
    }
}
