namespace Xiangqi.Engine;

/// <summary>
/// Text resources by name from a resources folder: "name" is read from name.json, name.txt or
/// the bare name, in that order. Names may not leave the folder. Overlay folders (an installed
/// patch, a developer's saved layouts) are searched before it, the newest first.
/// </summary>
public sealed class TextResources
{
    readonly List<string> overlays = [];

    public TextResources(string root) => Root = Path.GetFullPath(root);

    /// <summary>The "resources" folder next to the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public string Root { get; }

    /// <summary>The overlay folders, the one searched first at the front.</summary>
    public IReadOnlyList<string> Overlays => overlays;

    /// <summary>Puts a folder in front of the others: a resource found there wins over the same name below it.</summary>
    public void AddOverlay(string folder)
    {
        var full = Path.GetFullPath(folder);
        overlays.Remove(full);
        overlays.Insert(0, full);
    }

    public void RemoveOverlay(string folder) => overlays.Remove(Path.GetFullPath(folder));

    /// <summary>The text of the resource, or null when there is none (or the name is not allowed).</summary>
    public string? Load(string name)
    {
        if (ResolvePath(name) is not { } file) return null;
        var text = File.ReadAllText(file);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>The file a name resolves to, or null.</summary>
    public string? ResolvePath(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return null;
        foreach (var folder in overlays)
            if (ResolveIn(folder, name) is { } file) return file;
        return ResolveIn(Root, name);
    }

    static string? ResolveIn(string folder, string name)
    {
        foreach (var candidate in new[] { name + ".json", name + ".txt", name })
        {
            var full = Path.GetFullPath(Path.Combine(folder, candidate));
            if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Reads a JSON resource with the program's mapper; a fresh default when missing or malformed (logged).</summary>
    public T LoadJson<T>(string name) where T : new()
    {
        var text = Load(name);
        if (text is null) { Log.Warn($"resource '{name}' not found"); return new T(); }
        if (!JsonMapper.TryFromJson<T>(text, out var value)) Log.Error($"resource '{name}' is not valid JSON");
        return value;
    }
}
