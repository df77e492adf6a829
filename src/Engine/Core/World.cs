using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>Where the program runs, as the screens test it.</summary>
public enum RuntimePlatform { Other, Android, IPhone, WindowsEditor, OSXEditor }

/// <summary>
/// One running world: the object tree, the clock, the per-frame schedule and the registries.
/// A frame runs: input, starts, updates, routines, delayed calls, tweens, late updates, deferred
/// destroys, end-of-frame routines, a requested scene load, then drawing.
/// </summary>
public sealed class World
{
    // Flows with the logical call (across awaits in tests), unlike a thread-static.
    static readonly AsyncLocal<World?> flowCurrent = new();
    static World? lastCreated;

    readonly List<GameObject> roots = [];
    readonly List<Behaviour> pendingStarts = [];
    readonly List<object> pendingDestroys = [];
    readonly List<Behaviour> order = [];
    readonly DrawListBuilder drawList;
    bool orderDirty = true;
    bool inBackground;
    KeyValueStore? store;

    public World(IBackend backend)
    {
        Backend = backend;
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneRegistry(this);
        Templates = new TemplateRegistry(this);
        Sprites = new SpriteRegistry();
        Clips = new AnimationClipRegistry();
        Camera = new Camera(this);
        Input = new InputRouter(this);
        Audio = new AudioPlayer(backend.Audio, this);
        drawList = new DrawListBuilder(this);
        MakeCurrent();
    }

    /// <summary>The world of the calling flow (the one made or stepped there last), else the one made last.</summary>
    public static World Current => flowCurrent.Value ?? lastCreated ?? throw new InvalidOperationException("no world has been created");

    public void MakeCurrent() { flowCurrent.Value = this; lastCreated = this; }

    public IBackend Backend { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneRegistry Scenes { get; }
    public TemplateRegistry Templates { get; }
    public SpriteRegistry Sprites { get; }
    public AnimationClipRegistry Clips { get; }
    public Camera Camera { get; }
    public InputRouter Input { get; }
    public AudioPlayer Audio { get; }
    public TextResources Resources { get; set; } = new(TextResources.DefaultRoot);
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;
    public Random Random { get; set; } = new();

    /// <summary>The writable data directory (store, logs, downloads).</summary>
    public string DataDirectory { get; set; } = Path.Combine(Path.GetTempPath(), "xiangqi-data");

    /// <summary>The key-value store, opened in <see cref="DataDirectory"/> on first use.</summary>
    public KeyValueStore Store
    {
        get => store ??= new KeyValueStore(Path.Combine(DataDirectory, KeyValueStore.FileName));
        set => store = value;
    }

    /// <summary>Completes once the store's changes made so far are in place (at once when no store is open).</summary>
    public Task StoreChangesPlaced() => store?.WhenPlaced() ?? Task.CompletedTask;

    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The draw commands of the last frame (what the backend was given).</summary>
    public IReadOnlyList<DrawCommand> LastDrawCommands => drawList.Commands;

    /// <summary>Asks the program to end after this frame; "OnApplicationQuit" goes to every object.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Broadcast("OnApplicationQuit");
        store?.Save();
        store?.Flush();
    }

    /// <summary>Tells every object that the program was paused (true) or resumed (false).</summary>
    public void NotifyPause(bool paused) => Broadcast("OnApplicationPause", paused);

    /// <summary>Sends <paramref name="method"/> to every live object, roots first.</summary>
    public void Broadcast(string method, object? argument = null)
    {
        foreach (var go in AllObjects().ToArray()) go.SendMessage(method, argument);
    }

    /// <summary>Runs one frame with the backend's clock.</summary>
    public void Frame()
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            Clock.Advance(Backend.NextFrameDelta());
            Camera.Refresh();
            Input.BeginFrame(Backend.PollInput());
            if (Backend.IsInBackground != inBackground)
            {
                inBackground = !inBackground;
                NotifyPause(inBackground);
            }
            RunStarts();
            // Plain try blocks here: a delegate per component and frame would be garbage every frame.
            foreach (var c in Ordered())
            {
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.Update(); } catch (Exception ex) { Report(c, "Update", ex); }
            }
            Routines.RunFrame();
            Scheduler.Run();
            Tweens.Step();
            foreach (var c in Ordered())
            {
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.LateUpdate(); } catch (Exception ex) { Report(c, "LateUpdate", ex); }
            }
            RunDestroys();
            Routines.RunEndOfFrame();
            RunDestroys();
            Scenes.RunPending();
            Audio.Update();
            drawList.Build();
            Backend.Render(drawList.Commands, this);
        }
        finally { InFrame = false; }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // Finding objects.

    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in roots)
                if (r.Name == rootName && r.ActiveInHierarchy && r.Transform.Find(nameOrPath[(slash + 1)..]) is { } t && t.GameObject.ActiveInHierarchy)
                    return t.GameObject;
            return null;
        }
        return AllObjects().FirstOrDefault(g => g.Name == nameOrPath && g.ActiveInHierarchy);
    }

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.Tag == tag && g.ActiveInHierarchy);
    public IReadOnlyList<GameObject> FindAllWithTag(string tag) => AllObjects().Where(g => g.Tag == tag && g.ActiveInHierarchy).ToList();

    /// <summary>Every live object in tree order, inactive ones included.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var g in Subtree(r.Transform)) yield return g;
    }

    static IEnumerable<GameObject> Subtree(Transform t)
    {
        if (t.GameObject.IsDestroyed) yield break;
        yield return t.GameObject;
        foreach (var c in t.Children.ToArray())
            foreach (var g in Subtree(c)) yield return g;
    }

    // Life cycle.

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        TreeChanged();
    }

    internal void TreeChanged() => orderDirty = true;

    /// <summary>Every component in tree order; rebuilt only after the tree changed.</summary>
    internal List<Behaviour> Ordered()
    {
        if (orderDirty)
        {
            order.Clear();
            foreach (var g in AllObjects()) order.AddRange(g.Components);
            orderDirty = false;
        }
        return order.Count == 0 ? order : [.. order];
    }

    internal void ComponentAdded(Behaviour c)
    {
        TreeChanged();
        if (!c.GameObject.ActiveInHierarchy) return;
        Wake(c);
    }

    void Wake(Behaviour c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.Awake);
        }
        if (c.Enabled && !c.IsRemoved && c.GameObject.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Behaviour c)
    {
        Guard(c, "OnEnable", c.OnEnable);
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; pendingStarts.Add(c); }
    }

    internal void ActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive)
        {
            foreach (var c in go.Components.ToArray()) if (!c.IsRemoved && go.ActiveInHierarchy) Wake(c);
        }
        else
        {
            Routines.StopAll(go);
            foreach (var c in go.Components.ToArray())
                if (c.Awoken && c.Enabled && !c.IsRemoved) Guard(c, "OnDisable", c.OnDisable);
        }
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) ActiveChanged(child.GameObject, nowActive);
    }

    void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        var batch = pendingStarts.ToArray();
        pendingStarts.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled || c.GameObject.IsDestroyRequested) continue;
            c.Started = true;
            Guard(c, "Start", c.Start);
        }
    }

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroyRequested) return;
        foreach (var g in Subtree(go.Transform)) g.IsDestroyRequested = true;
        pendingDestroys.Add(go);
        if (!InFrame) RunDestroys();
    }

    internal void Destroy(Behaviour c)
    {
        if (c.IsRemoved) return;
        pendingDestroys.Add(c);
        if (!InFrame) RunDestroys();
    }

    void RunDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            var item = pendingDestroys[0];
            pendingDestroys.RemoveAt(0);
            if (item is GameObject go) DestroyNow(go); else RemoveNow((Behaviour)item);
        }
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var wasActive = go.ActiveInHierarchy;
        go.IsDestroyRequested = true;
        foreach (var c in go.Components.ToArray()) EndComponent(c, wasActive);
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        go.IsDestroyed = true;
        if (go.Transform.Parent is null) roots.Remove(go); else go.Transform.DetachForDestroy();
        TreeChanged();
    }

    void RemoveNow(Behaviour c)
    {
        if (c.IsRemoved || c.GameObject.IsDestroyed) return;
        EndComponent(c, c.GameObject.ActiveInHierarchy);
        c.GameObject.RemoveComponent(c);
        TreeChanged();
    }

    void EndComponent(Behaviour c, bool wasActive)
    {
        if (c.IsRemoved) return;
        if (wasActive && c.Awoken && c.Enabled) Guard(c, "OnDisable", c.OnDisable);
        if (c.Awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.IsRemoved = true;
        Scheduler.DropOwner(c);
        Routines.StopAll(c);
    }

    /// <summary>Destroys, at once, every root not marked to survive scene loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var r in roots.ToArray())
            if (!r.SurvivesSceneLoad) DestroyNow(r);
    }

    /// <summary>Runs one step of a component; an error is logged and ends that step only.</summary>
    internal void Guard(Behaviour c, string step, Action action)
    {
        try { action(); }
        catch (Exception ex) { Report(c, step, ex); }
    }

    static void Report(Behaviour c, string step, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Exception($"{step} of {c.GetType().Name} on '{c.GameObject?.Name}'", inner);
    }

    /// <summary>World position helpers for drivers and tests.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => Camera.ScreenToWorld(screen);
}

/// <summary>Ranged random numbers from the current world's generator.</summary>
public static class Rng
{
    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => World.Current.Random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)World.Current.Random.NextDouble() * (max - min);
}
