namespace Xiangqi.Engine;

/// <summary>A named object of the scene tree with its transform and components.</summary>
public sealed class GameObject
{
    readonly List<Behaviour> components = [];
    bool activeSelf = true;

    /// <summary>A new root object in the current world.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    public GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.AddRoot(this);
        world.TreeChanged();
    }

    /// <summary>A new object under <paramref name="parent"/>, at local position zero.</summary>
    public GameObject(string name, Transform parent) : this(parent.GameObject.World, name)
    {
        Transform.SetParent(parent, worldPositionStays: false);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>True once the object has been destroyed (the deferred destroy has run).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call on; the object still exists until the frame's destroy step.</summary>
    public bool IsDestroyRequested { get; internal set; }

    internal bool SurvivesSceneLoad { get; set; }
    public IReadOnlyList<Behaviour> Components => components;

    /// <summary>Adds a component; <paramref name="configure"/> runs before its Awake.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Behaviour, new()
    {
        var c = new T();
        configure?.Invoke(c);
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Behaviour
    {
        Attach(component);
        return component;
    }

    void Attach(Behaviour c)
    {
        if (c.GameObject is not null) throw new InvalidOperationException("component is already attached");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.GameObject = this;
        components.Add(c);
        World.ComponentAdded(c);
    }

    internal void RemoveComponent(Behaviour c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsRemoved) yield return t;
    }

    /// <summary>First component of type T on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in GetComponentsInChildren<T>(includeInactive)) return t;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    /// <summary>The nearest component of type T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.ActiveChanged(this, now);
    }

    /// <summary>
    /// Calls the method named <paramref name="method"/> on every component of this object that has
    /// one (taking no argument, or one that accepts <paramref name="argument"/>); others ignore it.
    /// </summary>
    public void SendMessage(string method, object? argument = null) => Messaging.Send(this, method, argument);

    /// <summary>Child by path, inactive ones included (see <see cref="Transform.Find"/>).</summary>
    public GameObject? FindChild(string path) => Transform.Find(path)?.GameObject;

    public override string ToString() => Name;

    // The engine's static helpers, in the form the screens are written in.

    /// <summary>An active object by name, or by path from a root ("Canvas/top/name").</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <summary>Destroys the object and its children after this frame's updates.</summary>
    public static void Destroy(GameObject? go) { if (go is not null) go.World.Destroy(go); }

    /// <summary>Removes one component after this frame's updates.</summary>
    public static void Destroy(Behaviour? component) { if (component?.GameObject is { } go) go.World.Destroy(component); }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.SurvivesSceneLoad = true;
    }

    /// <summary>A new object tree from the template registered under <paramref name="template"/>.</summary>
    public static GameObject Instantiate(string template, Transform? parent = null) => World.Current.Templates.Instantiate(template, parent);

    /// <summary>True when <paramref name="go"/> is null, destroyed, or marked for destroy.</summary>
    public static bool IsGone(GameObject? go) => go is null || go.IsDestroyed || go.IsDestroyRequested;
}
