using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Editors;

/// <summary>
/// A shell world with the developer tools registered. The app's first scene is a stand-in named
/// <see cref="FirstScene"/>, so a save's restart can be seen without booting the whole app.
/// </summary>
sealed class EditorWorld : IDisposable
{
    public const string FirstScene = "first";

    public readonly ShellWorld Shell = new(RuntimePlatform.Other);
    public World World => Shell.World;

    public EditorWorld(string? moveString = null)
    {
        PanelGame.IsEditor = false;
        World.Random = new Random(5);
        Shell.WriteResource("text", FirstScene + ",home,toplist,select,select2,select3,game,layout,layout_select");
        World.Scenes.Register(FirstScene, w => new GameObject(w, "Restarted"));
        DialogTemplates.Register(World);
        EditorScenes.Register(World, moveString);
    }

    public T Open<T>(string scene) where T : Behaviour
    {
        World.Scenes.Load(scene);
        World.RunFrames(2);
        return GameObject.Find(typeof(T).Name)!.GetComponent<T>()!;
    }

    public string Saved(string name) => Path.Combine(World.DataDirectory, EditorOutput.FolderName, name + ".json");

    public bool Restarted => World.Scenes.ActiveScene == FirstScene;

    /// <summary>Taps an object where it stands on the screen, as the mouse would.</summary>
    public void Tap(GameObject go)
    {
        var p = go.Transform.Position;
        World.Input.Tap(new Vector2(p.X, p.Y));
        World.RunFrames(2);
    }

    public void Tap(string path) => Tap(GameObject.Find(path)!);

    public void Dispose()
    {
        PanelGame.IsEditor = false;
        Exchange.CanJuNum = 0;
        Shell.Dispose();
    }
}
