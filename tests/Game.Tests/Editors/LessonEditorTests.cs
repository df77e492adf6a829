using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Layout;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Editors;

[Collection(HostBridgeStatics.Name)]
public class LessonEditorTests
{
    const string Loaded =
        """{"state":[{"c":"r","n":"che","pos":"09"},{"c":"b","n":"jiang","pos":"40"}],"move":[{"hint":"车进","x1":"0","y1":"9","x2":"0","y2":"1"},{"hint":"杀","x1":"","y1":"","x2":"","y2":""}]}""";

    /// <summary>The item the editor writes after the steps when it has none of its own.</summary>
    const string EmptyClosing = """{"hint":"","x1":"","y1":"","x2":"","y2":""}""";

    sealed class Lesson : IDisposable
    {
        public readonly EditorWorld W = new();
        public PanelEditor_layout Editor = null!;

        public Lesson(string? file = null)
        {
            PanelLayout.IsEditor = false;
            if (file != null) W.Shell.WriteResource(PanelEditor_layout.LessonFile, file);
            Editor = W.Open<PanelEditor_layout>(EditorScenes.Lesson);
        }

        public GameObject Blank(int x, int y) => EditorWorld.Blank(Editor, x, y);

        public GameObject Piece(int x, int y) => EditorWorld.Piece(Editor, x, y);

        public GameObject Tray(XQ.Player side, XQ.ChessName kind) => EditorWorld.Tray(Editor, side, kind);

        /// <summary>Picks the piece on one square and drops it on another, with the mouse.</summary>
        public void Move(int x1, int y1, int x2, int y2)
        {
            W.Tap(Piece(x1, y1));
            W.Tap(Blank(x2, y2));
        }

        public void Place(XQ.Player side, XQ.ChessName kind, int x, int y)
        {
            W.Tap(Tray(side, kind));
            W.Tap(Blank(x, y));
        }

        public string Saved => File.ReadAllText(W.Saved(PanelEditor_layout.LessonFile));

        public Color Lamp => GameObject.Find("PanelEditor_layout/move")!.GetComponent<SpriteRenderer>()!.Color;

        public void Dispose()
        {
            PanelLayout.IsEditor = false;
            W.Dispose();
        }
    }

    [Fact]
    public void A_snapshot_and_two_recorded_moves_are_saved_with_empty_hints_and_every_lesson_then_replays_them()
    {
        using var l = new Lesson();
        Assert.Null(l.Editor.entity);
        l.Place(XQ.Player.RED, XQ.ChessName.CHE, 0, 9);
        l.Place(XQ.Player.BLACK, XQ.ChessName.JIANG, 4, 0);
        l.W.Tap("PanelEditor_layout/buttonSaveInit");
        l.W.Tap("PanelEditor_layout/buttonMove");
        Assert.True(l.Editor.isMove);
        Assert.Equal(PanelEditor_layout.RecordingOn, l.Lamp);
        l.Move(0, 9, 0, 5);
        l.Move(4, 0, 3, 0);
        l.W.Tap("PanelEditor_layout/buttonMove");
        Assert.Equal(PanelEditor_layout.RecordingOff, l.Lamp);
        // Not recorded: recording is off.
        l.Move(0, 5, 0, 4);
        l.W.Tap("PanelEditor_layout/buttonSave");

        Assert.Equal(
            """{"state":[{"c":"r","n":"che","pos":"09"},{"c":"b","n":"jiang","pos":"40"}],"move":[{"hint":"","x1":"0","y1":"9","x2":"0","y2":"5"},{"hint":"","x1":"4","y1":"0","x2":"3","y2":"0"},""" + EmptyClosing + "]}",
            l.Saved);
        Assert.True(PanelLayout.IsEditor);
        Assert.True(l.W.Restarted);

        // The lesson list's next lesson replays the saved one from the data directory.
        LessonScenes.Register(l.W.World);
        Exchange.LayoutNum = 7;
        try
        {
            l.W.World.Scenes.Load(SCENE_NAME.LAYOUT);
            l.W.World.RunFrames(3);
            var replay = GameObject.Find("PanelLayout")!.GetComponent<PanelLayout>()!;
            var pieces = replay.ChessArray.Cast<Chess>().Where(c => c.IsPiece).Select(c => (c.info.name, c.info.coordinate.x, c.info.coordinate.y)).ToList();
            Assert.Equal([(XQ.ChessName.CHE, 0, 9), (XQ.ChessName.JIANG, 4, 0)], pieces.OrderBy(p => p.name));
            Assert.Equal(["0", "4"], replay.moves.Take(2).Select(m => m.x1));
        }
        finally { Exchange.LayoutNum = 0; }
    }

    [Fact]
    public void A_loaded_lesson_keeps_its_steps_and_new_ones_follow_them()
    {
        using var l = new Lesson(Loaded);
        Assert.Equal(2, l.Editor.BoardPieces().Count);
        l.W.Tap("PanelEditor_layout/buttonMove");
        l.Move(0, 9, 0, 5);
        var move = l.Editor.entity!.move;
        Assert.Equal(2, move.Count);
        Assert.Equal(("车进", "0", "1"), (move[0].hint, move[0].x2, move[0].y2));
        Assert.Equal(("", "0", "9", "0", "5"), (move[1].hint, move[1].x1, move[1].y1, move[1].x2, move[1].y2));
        // The loaded closing item stays last, after the new step.
        l.Editor.onButtonSave();
        Assert.EndsWith("""{"hint":"","x1":"0","y1":"9","x2":"0","y2":"5"},{"hint":"杀","x1":"","y1":"","x2":"","y2":""}]}""", l.Saved);
    }

    /// <summary>Saved by the editor: red closes row 1, black pushes a soldier, the second chariot mates on row 0.</summary>
    const string SavedMate = SavedStart + SavedSteps + """,{"hint":"","x1":"8","y1":"6","x2":"8","y2":"0"},""" + EmptyClosing + "]}";

    /// <summary>The same without its mating step.</summary>
    const string SavedBeforeMate = SavedStart + SavedSteps + "," + EmptyClosing + "]}";

    const string SavedStart =
        """{"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"05"},{"c":"r","n":"che","pos":"86"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"57"}],"move":[""";

    const string SavedSteps = """{"hint":"","x1":"0","y1":"5","x2":"0","y2":"1"},{"hint":"","x1":"5","y1":"7","x2":"5","y2":"8"}""";

    /// <summary>A loaded lesson whose steps already mate, or not; then a step is recorded.</summary>
    [Theory]
    [InlineData(SavedMate, true)]
    [InlineData(SavedBeforeMate, false)]
    public void A_step_recorded_after_the_mate_is_kept_and_noticed_as_one_the_lesson_will_not_play(string file, bool afterMate)
    {
        using var l = new Lesson(file);
        int loaded = l.Editor.entity!.move.Count;
        l.Editor.onButtonMove();
        var lines = EditorWorld.Logged(() => l.Move(4, 0, 3, 0));
        var status = GameObject.Find("PanelEditor_layout/" + EditorOutput.StatusPath)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(loaded + 1, l.Editor.entity.move.Count);
        if (!afterMate)
        {
            Assert.Equal("", status);
            Assert.DoesNotContain(lines, line => line.Contains("will not play"));
            return;
        }
        // The editor's own closing item is not a step: the three loaded steps, then the new one.
        Assert.Equal(3, loaded);
        Assert.Equal(PanelEditor_layout.AfterMate, status);
        Assert.Contains(lines, line => line.Contains("step 4 (4,0 to 3,0)") && line.Contains("mate of step 3") && line.Contains("will not play"));
        l.Editor.onButtonSave();
        Assert.EndsWith("""{"hint":"","x1":"4","y1":"0","x2":"3","y2":"0"},""" + EmptyClosing + "]}", l.Saved);
    }

    [Fact]
    public void A_lesson_file_without_lists_still_takes_a_snapshot_and_steps()
    {
        using var l = new Lesson("""{"state":null,"move":null}""");
        l.Place(XQ.Player.RED, XQ.ChessName.CHE, 0, 9);
        l.Editor.onButtonSaveInit();
        l.Editor.onButtonMove();
        l.Move(0, 9, 0, 5);
        l.Editor.onButtonSave();
        Assert.Equal("""{"state":[{"c":"r","n":"che","pos":"09"}],"move":[{"hint":"","x1":"0","y1":"9","x2":"0","y2":"5"},""" + EmptyClosing + "]}", l.Saved);
    }

    [Fact]
    public void Every_recorded_step_replays_the_last_one_too()
    {
        string saved;
        using (var l = new Lesson())
        {
            l.Place(XQ.Player.RED, XQ.ChessName.JIANG, 3, 9);
            l.Place(XQ.Player.RED, XQ.ChessName.CHE, 0, 5);
            l.Place(XQ.Player.BLACK, XQ.ChessName.JIANG, 4, 0);
            l.Place(XQ.Player.BLACK, XQ.ChessName.BING, 5, 7);
            l.Editor.onButtonMove();
            l.Move(0, 5, 0, 1);
            l.Move(5, 7, 5, 8);
            l.Editor.onButtonSave();
            saved = l.Saved;
        }
        using var w = new LessonWorld();
        w.Write(1, saved);
        var p = w.OpenLesson();
        Assert.Equal(2, p.lesson!.StepCount);
        w.PlayStep();
        Assert.False(p.isDone);
        w.PlayStep();
        Assert.True(p.isDone);
        Assert.Equal(XQ.ChessName.CHE, p.ChessArray[0, 1]!.info.name);
        Assert.Equal(XQ.ChessName.BING, p.ChessArray[5, 8]!.info.name);
    }

    /// <summary>While recording, with a board piece picked, a press on a piece of the other side or of its own.</summary>
    [Theory]
    [InlineData(XQ.Player.BLACK, true)]
    [InlineData(XQ.Player.RED, false)]
    public void A_press_on_a_piece_captures_one_of_the_other_side_and_picks_one_of_its_own(XQ.Player pressedSide, bool captures)
    {
        using var l = new Lesson();
        l.Place(XQ.Player.RED, XQ.ChessName.CHE, 0, 9);
        l.Place(pressedSide, XQ.ChessName.MA, 0, 5);
        l.Editor.onButtonMove();
        l.W.Tap(l.Piece(0, 9));
        var pressed = l.Piece(0, 5);
        l.W.Tap(pressed);
        var move = l.Editor.entity!.move;
        if (captures)
        {
            Assert.Equal(("0", "9", "0", "5"), (move.Single().x1, move.Single().y1, move.Single().x2, move.Single().y2));
            Assert.Same(l.Editor.black!.Transform, pressed.Transform.Parent);
            Assert.Equal(PanelEditor.TrayScale, pressed.Transform.LocalScale);
            Assert.Equal(XQ.ChessName.CHE, l.Piece(0, 5).GetComponent<Chess>()!.info.name);
            Assert.Null(l.Editor.currentChess);
            Assert.Equal(["05"], l.Editor.BoardPieces().Select(z => z.pos));
            return;
        }
        Assert.Same(pressed, l.Editor.currentChess);
        Assert.Empty(move);
        l.W.Tap(l.Blank(2, 6));
        Assert.Equal(("0", "5", "2", "6"), (move.Single().x1, move.Single().y1, move.Single().x2, move.Single().y2));
    }

    [Fact]
    public void Saving_writes_the_last_snapshot_not_the_position_on_the_board()
    {
        using var l = new Lesson();
        l.Place(XQ.Player.RED, XQ.ChessName.CHE, 0, 9);
        l.Editor.onButtonSaveInit();
        l.Move(0, 9, 8, 9);
        l.Place(XQ.Player.BLACK, XQ.ChessName.MA, 1, 0);
        l.Editor.onButtonSave();
        Assert.Equal("""{"state":[{"c":"r","n":"che","pos":"09"}],"move":[""" + EmptyClosing + "]}", l.Saved);
    }

    [Fact]
    public void Recording_turned_on_without_a_record_takes_the_snapshot_first_and_a_piece_from_a_tray_is_placed_but_not_recorded()
    {
        using var l = new Lesson();
        l.Place(XQ.Player.RED, XQ.ChessName.MA, 1, 9);
        l.Editor.onButtonMove();
        Assert.Single(l.Editor.entity!.state);
        l.Place(XQ.Player.BLACK, XQ.ChessName.JIANG, 4, 0);
        Assert.Empty(l.Editor.entity.move);
        Assert.Equal(2, l.Editor.BoardPieces().Count);
        l.Move(1, 9, 2, 7);
        Assert.Single(l.Editor.entity.move);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{"state":[],"move":[{"hint":"","x1":"0","y1":"9","x2":"0","y2":"5"}]}""")]
    [InlineData("not json")]
    public void Without_a_record_or_a_start_position_nothing_is_written_and_the_editor_stays(string? file)
    {
        using var l = new Lesson(file);
        l.Place(XQ.Player.RED, XQ.ChessName.CHE, 0, 9);
        l.Editor.onButtonSave();
        l.W.World.RunFrames(1);
        Assert.False(File.Exists(l.W.Saved(PanelEditor_layout.LessonFile)));
        Assert.False(PanelLayout.IsEditor);
        Assert.Equal(EditorScenes.Lesson, l.W.World.Scenes.ActiveScene);
    }
}
