using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Host;

namespace Xiangqi.Game.Tests.Layout;

[Collection(WindowCollection.Name)]
public class LessonWindowTests
{
    /// <summary>The shipped resources folder, found above the test's output.</summary>
    internal static string ShippedResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Xiangqi.slnx"))) return Path.Combine(dir.FullName, "resources");
        throw new DirectoryNotFoundException("no resources folder above " + AppContext.BaseDirectory);
    }

    [WindowFact]
    public void The_list_a_lesson_played_to_its_end_and_a_lesson_opened_by_the_test_video_are_captured()
    {
        // LESSON_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("LESSON_CAPTURE_DIR", "lesson-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "lessons");
        var world = window.World;
        var driver = window.Driver;
        world.Platform = RuntimePlatform.Android;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, "lesson-store.json"));
        world.Resources = new TextResources(ShippedResources());
        Exchange.IsDebug = false;
        PanelLayout.IsEditor = false;
        NativeControl.list.Clear();
        AdController.list.Clear();
        AdController.list_once.Clear();
        App.list.Clear();
        App.list_once.Clear();
        App.Sound = new SoundProbe();
        keyMonitor.km = null;
        var boot = new GameObject(world, "boot");
        var native = new GameObject(world, "NativeController");
        native.AddComponent<NativeController>();
        var state = new GameObject(world, "AppState");
        var app = state.AddComponent<App>();
        var adObject = new GameObject(world, "AdController");
        var ads = adObject.AddComponent<AdController>();
        foreach (var kept in new[] { boot, native, state, adObject }) GameObject.DontDestroyOnLoad(kept);
        keyMonitor.getInstance().CurrentReceiver = boot;
        var previousApp = AppInstance.ad.app;
        AppInstance.ad.app = app;
        AdControl.Init(adObject);
        NativeControl.Host = new DesktopHost(world, new HostSettings { VideoSeconds = 1.5f }, "lesson-window-test");
        NativeControl.Init(native);
        ads.LoadJson("""{"video":"1|1|1|1|1|1|1"}""");
        DialogTemplates.Register(world);
        app.Init(DialogTemplates.Toast);
        GameScene.Register(world, SCENE_NAME.GAME);
        LessonScenes.Register(world);
        world.Scenes.Register(SCENE_NAME.HOME, w => new GameObject(w, "home"));

        void Shot(string name) => Assert.True(driver.Capture(Path.Combine(dir, name + ".png")), name);
        GameObject Find(string path) => world.Find(path) ?? throw new InvalidOperationException("nothing at " + path);
        void Tap(string path)
        {
            var at = Find(path).Transform.Position;
            driver.TapAt(new Vector2(at.X, at.Y));
            driver.RunFrames(3);
        }
        bool RunUntil(Func<bool> done, double seconds = 30)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && sw.Elapsed.TotalSeconds < seconds) driver.RunFrames(1);
            return done();
        }
        PanelLayout Lesson() => Find("PanelLayout").GetComponent<PanelLayout>()!;
        const string Entries = "PanelLayoutSelect/content/p1/scroll/content/";

        try
        {
            world.Scenes.Load(SCENE_NAME.LAYOUT_SELECT);
            driver.RunFrames(30);
            Shot("list");
            // A slow drag, so the list settles with lesson 1 still in view.
            driver.Drag(new Vector2(0, -4), new Vector2(0, -3.2f), 40);
            driver.RunFrames(30);
            var left = Find(Entries.TrimEnd('/')).Transform.LocalPosition.Y;
            Assert.InRange(left, 0.5f, 3.5f);

            Tap(Entries + "1");
            Assert.Equal(SCENE_NAME.LAYOUT, world.Scenes.ActiveScene);
            // Where the list stood when the lesson started, still settling from the drag.
            left = world.Store.GetFloat(ConstantValue.LAYOUT_MAP, 0);
            driver.RunFrames(20);
            Assert.True(Lesson().Step1!.ActiveSelf && Lesson().Step2!.ActiveSelf);
            Shot("lesson1-start");
            var steps = 0;
            while (!Lesson().isDone && steps < 30)
            {
                Tap("PanelLayout/content/buttons/button");
                steps++;
                if (steps == 1)
                {
                    driver.RunFrames(6);
                    Shot("lesson1-sliding");
                }
                Assert.True(RunUntil(() => !Lesson().isPlaying), "a step never finished");
                driver.RunFrames(2);
                if (steps == 1) Shot("lesson1-step");
            }
            Assert.True(Lesson().isDone);
            driver.RunFrames(10);
            Shot("lesson1-end");

            Tap("PanelLayout/quit");
            driver.RunFrames(20);
            Assert.Equal(SCENE_NAME.LAYOUT_SELECT, world.Scenes.ActiveScene);
            Assert.Equal(left, Find(Entries.TrimEnd('/')).Transform.LocalPosition.Y);
            Shot("list-again");

            Tap(Entries + "3");
            driver.RunFrames(20);
            Shot("video");
            Assert.True(RunUntil(() => world.Scenes.ActiveScene == SCENE_NAME.LAYOUT, 20), "the test video never opened lesson 3");
            driver.RunFrames(30);
            Assert.Equal(3, Exchange.LayoutNum);
            Assert.Equal(1, world.Store.GetInt(ConstantValue.LAYOUT_LOCK + "3", 0));
            Shot("lesson3-start");
        }
        finally
        {
            NativeControl.Host = null;
            AppInstance.ad.app = previousApp;
            keyMonitor.km = null;
            Exchange.LayoutNum = 0;
        }
    }
}
