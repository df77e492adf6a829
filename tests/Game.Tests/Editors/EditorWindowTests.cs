using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Editors;

// The window collection runs alone, so the statics set here are not seen by other tests.
[Collection(WindowCollection.Name)]
public class EditorWindowTests
{
    [WindowFact]
    public void Each_tool_is_captured_in_use_and_the_saved_layout_opens_as_the_next_endgame()
    {
        // EDITOR_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("EDITOR_CAPTURE_DIR", "editor-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "editors");
        var world = window.World;
        world.DataDirectory = Directory.CreateTempSubdirectory("editor-data-").FullName;
        world.Store = new KeyValueStore(Path.Combine(world.DataDirectory, KeyValueStore.FileName));
        // The app's first scene stands in for the boot: a save's restart lands there.
        world.Scenes.Register(EditorOutput.FirstScene(world)!, w => new GameObject(w, "Restarted"));
        DialogTemplates.Register(world);
        EditorScenes.Register(world, "r,1,7,4,7|b,7,0,6,2");
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        var driver = window.Driver;
        void Tap(GameObject go) => driver.TapAt(new(go.Transform.Position.X, go.Transform.Position.Y));
        try
        {
            world.Scenes.Load(EditorScenes.Endgame);
            driver.RunFrames(5);
            var editor = GameObject.Find("PanelEditor")!.GetComponent<PanelEditor>()!;
            GameObject Blank(int x, int y) => EditorWorld.Blank(editor, x, y);
            Tap(GameObject.Find("PanelEditor/red/8")!);
            Tap(Blank(0, 9));
            Tap(GameObject.Find("PanelEditor/black/17")!);
            Tap(Blank(4, 0));
            Tap(GameObject.Find("PanelEditor/red/1")!);
            Tap(Blank(4, 9));
            driver.RunFrames(3);
            Assert.True(driver.Capture(Path.Combine(dir, "endgame-editor.png")));
            Assert.True(driver.Tap("PanelEditor/buttonSave"));
            driver.RunFrames(2);
            Assert.True(PanelGame.IsEditor);
            Assert.Equal(EditorOutput.FirstScene(world), world.Scenes.ActiveScene);

            Exchange.CanJuNum = 12;
            world.Scenes.Load(SCENE_NAME.GAME);
            driver.RunFrames(20);
            var game = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
            Assert.Equal(3, game.ChessArray.Cast<Chess>().Count(c => c.IsPiece));
            Assert.Equal(XQ.ChessName.CHE, game.ChessArray[0, 9]!.info.name);
            Assert.True(driver.Capture(Path.Combine(dir, "endgame-from-editor.png")));

            world.Scenes.Load(EditorScenes.Steps);
            driver.RunFrames(5);
            var viewer = GameObject.Find("PanelEditor_steps")!.GetComponent<PanelEditor_steps>()!;
            for (var press = 0; press < 2; press++)
            {
                Assert.True(driver.Tap("PanelEditor_steps/buttonStep"));
                driver.RunFrames(40);
            }
            Assert.Equal(XQ.ChessName.MA, viewer.ChessArray[6, 2]!.info.name);
            Assert.True(driver.Capture(Path.Combine(dir, "move-viewer.png")));

            world.Scenes.Load(EditorScenes.Lesson);
            driver.RunFrames(5);
            var lesson = GameObject.Find("PanelEditor_layout")!.GetComponent<PanelEditor_layout>()!;
            GameObject Square(int x, int y, bool piece) => piece ? EditorWorld.Piece(lesson, x, y) : EditorWorld.Blank(lesson, x, y);
            Tap(GameObject.Find("PanelEditor_layout/red/8")!);
            Tap(Square(0, 9, false));
            Tap(GameObject.Find("PanelEditor_layout/black/17")!);
            Tap(Square(4, 0, false));
            Assert.True(driver.Tap("PanelEditor_layout/buttonSaveInit"));
            Assert.True(driver.Tap("PanelEditor_layout/buttonMove"));
            Tap(Square(0, 9, true));
            Tap(Square(0, 0, false));
            Tap(Square(4, 0, true));
            Tap(Square(3, 0, false));
            driver.RunFrames(3);
            Assert.True(driver.Capture(Path.Combine(dir, "lesson-editor.png")));
            Assert.Equal(2, lesson.entity!.move.Count);
            Assert.True(driver.Tap("PanelEditor_layout/buttonSave"));
            driver.RunFrames(2);
            Assert.True(PanelLayout.IsEditor);
        }
        finally
        {
            PanelGame.IsEditor = PanelLayout.IsEditor = false;
            Exchange.CanJuNum = 0;
            AppInstance.ad.user = previous;
            Directory.Delete(world.DataDirectory, recursive: true);
        }
    }
}
