using Xiangqi.Engine;

namespace Xiangqi.Game.Match;

/// <summary>
/// Where the editors' files go: the folder "Resources" in the data directory, which is also put in
/// front of the shipped text resources, so a saved layout is what the game opens next. A file is
/// written through a temporary file and a rename, so a failed save leaves the previous file whole.
/// </summary>
public static class EditorOutput
{
    public const string FolderName = "Resources";
    /// <summary>The editor's line that tells a failed save.</summary>
    public const string StatusPath = "status";
    public const string SaveFailed = "保存失败：";

    public static string Folder(World world) => Path.Combine(world.DataDirectory, FolderName);

    /// <summary>Makes the saved files the text resources of their names, ahead of the shipped ones.</summary>
    public static void UseFolder(World world) => world.Resources.AddOverlay(Folder(world));

    /// <summary>Writes <paramref name="name"/>.json; false, with a log line and the editor's status line, when it fails.</summary>
    public static bool Write(Behaviour editor, string name, string json)
    {
        var world = editor.World;
        var path = Path.Combine(Folder(world), name + ".json");
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder(world));
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(fs))
            {
                writer.Write(json);
                writer.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"editor: writing '{path}' failed: {ex.Message}");
            Status(editor, SaveFailed + ex.Message);
            try { File.Delete(temp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
        UseFolder(world);
        Log.Info($"editor: wrote '{path}'");
        return true;
    }

    /// <summary>Loads the app's first scene, the first name of the "text" resource, as a fresh start.</summary>
    public static void Restart(World world)
    {
        if (FirstScene(world) is { } first && world.Scenes.Has(first)) world.Scenes.Load(first);
        else Log.Error($"editor: the first scene \"{FirstScene(world)}\" of \"text\" cannot be loaded");
    }

    /// <summary>The first item of the "text" resource, or null without one.</summary>
    public static string? FirstScene(World world) =>
        world.Resources.Load("text")?.Split(',')[0].Trim() is { Length: > 0 } first ? first : null;

    /// <summary>Shows <paramref name="text"/> on the editor's status line.</summary>
    public static void Status(Behaviour editor, string text)
    {
        if (editor.GameObject.FindChild(StatusPath)?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }
}
