namespace Xiangqi.Engine;

/// <summary>Scene builders by scene name. Loading a scene destroys every object not marked to survive.</summary>
public sealed class SceneRegistry
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);

    internal SceneRegistry(World world) => this.world = world;

    /// <summary>The name of the scene loaded last, or empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>A scene load requested and not yet done (it runs at the end of the frame).</summary>
    public string? Pending { get; private set; }

    public void Register(string name, Action<World> builder) => builders[name] = builder;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Loads <paramref name="name"/> at the end of the current frame (at once outside a frame).</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"no scene named '{name}'"); return; }
        Pending = name;
        if (!world.InFrame) RunPending();
    }

    internal void RunPending()
    {
        if (Pending is not { } name) return;
        Pending = null;
        world.DestroySceneObjects();
        ActiveScene = name;
        try { builders[name](world); }
        catch (Exception ex) { Log.Exception($"building scene '{name}'", ex); }
    }
}

/// <summary>Scene loads in the static form the screens use.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => World.Current.Scenes.Load(name);
    public static string ActiveScene => World.Current.Scenes.ActiveScene;
}

/// <summary>Object templates: factories that build a new object tree by template name.</summary>
public sealed class TemplateRegistry
{
    readonly World world;
    readonly Dictionary<string, Func<World, GameObject>> factories = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => this.world = world;

    public void Register(string name, Func<World, GameObject> factory) => factories[name] = factory;
    public bool Has(string name) => factories.ContainsKey(name);

    /// <summary>Builds the template; the new root goes under <paramref name="parent"/> when given (local values kept).</summary>
    public GameObject Instantiate(string name, Transform? parent = null)
    {
        if (!factories.TryGetValue(name, out var factory))
            throw new KeyNotFoundException($"no object template named '{name}'");
        var go = factory(world);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
