using System.Collections;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

/// <summary>Records its life-cycle calls into a shared journal.</summary>
sealed class Probe : Behaviour
{
    public List<string> Journal = [];
    public string Tag = "";
    void Note(string what) => Journal.Add($"{Tag}{what}");
    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
    public void Ping() => Note("ping");
    public void onKeyCode(Key k) => Note($"key{(int)k}");
    public void onTouchDown() => Note("touch");
}

public class LifeCycleTests
{
    [Fact]
    public void Start_runs_at_the_first_update_after_creation_and_before_the_first_update_call()
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(["awake", "enable"], p.Journal);
        world.Frame();
        Assert.Equal(["awake", "enable", "start", "update", "late"], p.Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_and_starts_at_its_first_activation()
    {
        var (world, _) = HeadlessWorld.Create();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        world.RunFrames(3);
        Assert.Empty(p.Journal);

        parent.SetActive(true);
        Assert.Equal(["awake", "enable"], p.Journal);
        world.Frame();
        Assert.Equal(["awake", "enable", "start", "update", "late"], p.Journal);

        parent.SetActive(false);
        parent.SetActive(true);
        world.Frame();
        Assert.Equal(["awake", "enable", "start", "update", "late", "disable", "enable", "update", "late"], p.Journal);
    }

    [Fact]
    public void Objects_created_during_an_update_start_on_the_next_frame()
    {
        var (world, _) = HeadlessWorld.Create();
        Probe? made = null;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Make = () => made = new GameObject("late").AddComponent<Probe>();
        world.Frame();
        Assert.Equal(["awake", "enable"], made!.Journal);
        world.Frame();
        Assert.Equal(["awake", "enable", "start", "update", "late"], made.Journal);
    }

    sealed class Spawner : Behaviour
    {
        public Action? Make;
        protected override void Update() { Make?.Invoke(); Make = null; }
    }

    [Fact]
    public void Destroy_is_deferred_to_after_the_updates_and_runs_before_end_of_frame_routines()
    {
        var (world, _) = HeadlessWorld.Create();
        var victim = new GameObject("victim");
        var p = victim.AddComponent<Probe>();
        var journal = p.Journal;
        var watcher = new GameObject("watcher").AddComponent<Watcher>();
        watcher.Victim = victim;
        watcher.Journal = journal;
        world.Frame();
        journal.Clear();

        watcher.Kill = true;
        world.Frame();
        Assert.Equal(["update", "watcher-update", "late", "disable", "destroy", "eof-destroyed=True"], journal);
        Assert.True(victim.IsDestroyed);
        Assert.Null(world.Find("victim"));
    }

    sealed class Watcher : Behaviour
    {
        public GameObject? Victim;
        public List<string> Journal = [];
        public bool Kill;
        protected override void Update()
        {
            if (!Kill) return;
            Kill = false;
            Destroy(Victim);
            Journal.Add("watcher-update");
            StartCoroutine(EndOfFrame());
        }
        static void Destroy(GameObject? go) => GameObject.Destroy(go);
        IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Journal.Add($"eof-destroyed={Victim!.IsDestroyed}");
        }
    }

    [Fact]
    public void A_destroyed_objects_routines_delayed_calls_and_tweens_end_without_calling_back()
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject("doomed");
        var r = go.AddComponent<Runner>();
        world.Frame();
        var calls = new List<string>();
        r.StartCoroutine(Later(calls));
        r.Invoke(nameof(Runner.Hit), 0.1f);
        go.Transform.LocalMoveXTo(5, 0.1f).OnComplete(() => calls.Add("tween"));
        world.Step(0.05f);
        GameObject.Destroy(go);
        world.RunFrames(20);
        Assert.Empty(calls);
        Assert.Equal(0, r.Hits);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(0, world.Routines.Count);
    }

    static IEnumerator Later(List<string> calls)
    {
        yield return Wait.Seconds(0.1f);
        calls.Add("routine");
    }

    sealed class Runner : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_error_in_an_update_is_logged_and_ends_that_step_only()
    {
        var (world, _) = HeadlessWorld.Create();
        var bad = new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Probe>();
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error && m.Contains("Thrower")) errors.Add(m); }
        Log.Written += OnLog;
        try { world.RunFrames(2); }
        finally { Log.Written -= OnLog; }
        Assert.Equal(2, errors.Count);
        Assert.Equal(2, bad.Calls);
        Assert.Equal(2, good.Journal.Count(j => j == "update"));
    }

    sealed class Thrower : Behaviour
    {
        public int Calls;
        protected override void Update() { Calls++; throw new InvalidOperationException("update failed"); }
    }

    [Fact]
    public void SendMessage_reaches_every_component_with_a_matching_handler()
    {
        var (_, _) = HeadlessWorld.Create();
        var go = new GameObject("receiver");
        var a = go.AddComponent<Probe>(p => p.Tag = "a:");
        var b = go.AddComponent<Probe>(p => p.Tag = "b:");
        go.AddComponent<Runner>();
        go.SendMessage("onKeyCode", Key.Escape);
        go.SendMessage("onTouchDown");
        go.SendMessage("nobodyHasThis");
        Assert.Equal(["a:key27", "a:touch"], a.Journal.Skip(2));
        Assert.Equal(["b:key27", "b:touch"], b.Journal.Skip(2));
    }

    [Fact]
    public void Messages_and_broadcasts_skip_inactive_objects_and_switched_off_components()
    {
        var (world, _) = HeadlessWorld.Create();
        var parent = new GameObject("parent");
        var hidden = new GameObject("hidden", parent.Transform).AddComponent<PauseListener>();
        var off = new GameObject("off").AddComponent<PauseListener>();
        var on = off.GameObject.AddComponent<PauseListener>();
        world.RunFrames(1);
        parent.SetActive(false);
        off.Enabled = false;

        hidden.GameObject.SendMessage("OnApplicationQuit");
        world.NotifyPause(true);
        Assert.Empty(hidden.Heard);
        Assert.Empty(off.Heard);
        Assert.Equal(["pause"], on.Heard);

        parent.SetActive(true);
        off.Enabled = true;
        world.NotifyPause(false);
        Assert.Equal(["resume"], hidden.Heard);
        Assert.Equal(["resume"], off.Heard);
    }

    sealed class PauseListener : Behaviour
    {
        public List<string> Heard = [];
        public void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
        public void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Going_to_the_background_and_quitting_are_told_to_every_object()
    {
        var (world, backend) = HeadlessWorld.Create();
        var l = new GameObject("l").AddComponent<PauseListener>();
        world.Frame();
        backend.IsInBackground = true;
        world.RunFrames(2);
        backend.IsInBackground = false;
        world.Frame();
        world.Quit();
        world.Quit();
        Assert.Equal(["pause", "resume", "quit"], l.Heard);
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public async Task The_current_world_follows_its_test_across_awaits()
    {
        var (world, _) = HeadlessWorld.Create();
        await Task.Yield();
        await Task.Run(() => { });
        Assert.Same(world, World.Current);
        Assert.Same(world, new GameObject("here").World);
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_active_objects_and_child_find_sees_inactive_ones()
    {
        var (_, _) = HeadlessWorld.Create();
        var root = new GameObject("Panel");
        var content = new GameObject("content", root.Transform);
        var info = new GameObject("info", content.Transform) { Tag = "locker" };
        Assert.Same(info, GameObject.Find("info"));
        Assert.Same(info, GameObject.Find("Panel/content/info"));
        Assert.Same(info, GameObject.FindWithTag("locker"));
        Assert.Same(info, root.FindChild("content/info"));
        content.SetActive(false);
        Assert.Null(GameObject.Find("info"));
        Assert.Null(GameObject.FindWithTag("locker"));
        Assert.Same(info, root.FindChild("content/info"));
        Assert.Null(root.FindChild("content/missing"));
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_not_marked_to_survive()
    {
        var (world, _) = HeadlessWorld.Create();
        world.Scenes.Register("home", w => new GameObject(w, "homeRoot"));
        world.Scenes.Register("game", w => new GameObject(w, "gameRoot"));
        var keeper = new GameObject("AppState");
        GameObject.DontDestroyOnLoad(new GameObject("child", keeper.Transform));
        world.Scenes.Load("home");
        var homeRoot = GameObject.Find("homeRoot")!;
        var p = homeRoot.AddComponent<Probe>();
        world.Frame();
        p.Journal.Clear();

        new GameObject("loader").AddComponent<Loader>();
        world.Frame();
        Assert.True(homeRoot.IsDestroyed);
        Assert.Equal(["update", "late", "disable", "destroy"], p.Journal);
        Assert.NotNull(GameObject.Find("gameRoot"));
        Assert.NotNull(GameObject.Find("AppState/child"));
        Assert.Equal("game", world.Scenes.ActiveScene);
    }

    sealed class Loader : Behaviour
    {
        protected override void Update() => World.Scenes.Load("game");
    }

    [Fact]
    public void Templates_build_named_trees_and_an_unknown_name_fails_clearly()
    {
        var (world, _) = HeadlessWorld.Create();
        world.Templates.Register("toast", w =>
        {
            var go = new GameObject(w, "toast");
            new GameObject("info", new GameObject("content", go.Transform).Transform).AddComponent<TextLabel>();
            return go;
        });
        var parent = new GameObject("canvas");
        var t = GameObject.Instantiate("toast", parent.Transform);
        Assert.Same(parent.Transform, t.Transform.Parent);
        Assert.NotNull(t.FindChild("content/info")!.GetComponent<TextLabel>());
        var ex = Assert.Throws<KeyNotFoundException>(() => GameObject.Instantiate("nope"));
        Assert.Contains("nope", ex.Message);
    }
}
