using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Layout;

/// <summary>
/// A phone-like shell (scripted host, videos ready) with the dialogs, the toast, the match scene's
/// square views and the two lesson scenes; lesson files are written into the world's own resources.
/// </summary>
sealed class LessonWorld : IDisposable
{
    public readonly ShellWorld Shell = new(RuntimePlatform.Android);
    public World World => Shell.World;
    public readonly List<string> Effects = [];

    public LessonWorld(int lesson = 1)
    {
        // The shell's objects live for the whole run, as after the app's start-up.
        foreach (var kept in new[] { Shell.Native, Shell.AppState, Shell.AdObject }) GameObject.DontDestroyOnLoad(kept);
        Exchange.LayoutNum = lesson;
        PanelLayout.IsEditor = false;
        keyMonitor.km = null;
        var boot = new GameObject(World, "boot");
        GameObject.DontDestroyOnLoad(boot);
        keyMonitor.getInstance().CurrentReceiver = boot;
        World.Random = new Random(5);
        DialogTemplates.Register(World);
        Shell.App.Init(DialogTemplates.Toast);
        GameScene.Register(World, SCENE_NAME.GAME);
        LessonScenes.Register(World);
        World.Scenes.Register(SCENE_NAME.HOME, w => new GameObject(w, "home"));
        Shell.Host.Returns("IsVideoReady", true);
        Shell.Ads.LoadJson("""{"video":"1|1|1|1|1|1|1"}""");
    }

    public void Write(int lesson, string json) => Shell.WriteResource("layout" + lesson, json);

    public PanelLayout Lesson => GameObject.Find("PanelLayout")!.GetComponent<PanelLayout>()!;

    public PanelLayoutSelect List => GameObject.Find("PanelLayoutSelect")!.GetComponent<PanelLayoutSelect>()!;

    public string Scene => World.Scenes.ActiveScene;

    /// <summary>Loads the lesson scene and runs the frames of its start.</summary>
    public PanelLayout OpenLesson()
    {
        World.Scenes.Load(SCENE_NAME.LAYOUT);
        World.RunFrames(3);
        return Lesson;
    }

    public PanelLayoutSelect OpenList()
    {
        World.Scenes.Load(SCENE_NAME.LAYOUT_SELECT);
        World.RunFrames(3);
        return List;
    }

    /// <summary>Taps an object by its path under a root, as a finger would.</summary>
    public void Tap(GameObject root, string path)
    {
        var target = root.FindChild(path) ?? throw new InvalidOperationException($"nothing at {path}");
        World.Input.Tap(new System.Numerics.Vector2(target.Transform.Position.X, target.Transform.Position.Y));
        World.RunFrames(2);
    }

    public void Step() => Tap(Lesson.GameObject, "content/buttons/button");

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, noting each verdict effect that opens. The
    /// verdict comes from a worker thread, so this waits for it (at most a few seconds).
    /// </summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < seconds)
        {
            World.Frame();
            NoteEffects();
            Thread.Sleep(1);
        }
        return done();
    }

    readonly HashSet<PanelAnimation> seen = [];

    void NoteEffects()
    {
        foreach (var effect in World.AllObjects().Select(g => g.GetComponent<PanelAnimation>()).OfType<PanelAnimation>())
            if (seen.Add(effect)) Effects.Add(effect.GetArgument()?.GetValueOrDefault("name") as string ?? "");
    }

    /// <summary>Presses the step button and waits until the step, its verdict and its effects are over.</summary>
    public void PlayStep()
    {
        Step();
        Assert.True(RunUntil(() => !Lesson.isPlaying), "the step never finished");
    }

    public void Dispose()
    {
        Exchange.LayoutNum = 0;
        PanelLayout.IsEditor = false;
        Shell.Dispose();
    }
}
