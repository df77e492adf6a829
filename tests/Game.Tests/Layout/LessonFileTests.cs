using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Game.Tests.Layout;

/// <summary>Damaged lesson files: the screen shows what could be read, logs the rest, and can be left.</summary>
[Collection(HostBridgeStatics.Name)]
public class LessonFileTests
{
    const string Kings = """{"c":"r","n":"jiang","pos":"39"},{"c":"b","n":"jiang","pos":"40"}""";
    const string Closing = """{"hint":"完","x1":"","y1":"","x2":"","y2":""}""";
    const string RedSoldierStep = """{"hint":"兵","x1":"0","y1":"3","x2":"0","y2":"2"}""";

    /// <summary>File text (null: no file), then the pieces that stand, the playable steps, and whether it is ended at once.</summary>
    public static TheoryData<string, string?, int, int, bool> Damaged => new()
    {
        { "missing", null, 0, 0, true },
        { "not a lesson", "{\"state\":[", 0, 0, true },
        { "unknown kind", $$"""{"state":[{{Kings}},{"c":"r","n":"dragon","pos":"03"}],"move":[{{Closing}}]}""", 2, 0, true },
        { "square off the board", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"93"},{"c":"r","n":"bing","pos":"3"}],"move":[{{Closing}}]}""", 2, 0, true },
        { "two on one square", $$"""{"state":[{{Kings}},{"c":"b","n":"shi","pos":"40"}],"move":[{{Closing}}]}""", 2, 0, true },
        { "no closing item", $$"""{"state":[{{Kings}}],"move":[]}""", 2, 0, true },
        { "step from an empty square", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"}],"move":[{{RedSoldierStep}},{"hint":"空","x1":"8","y1":"8","x2":"8","y2":"7"},{{Closing}}]}""", 3, 1, false },
        { "step square not a number", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"}],"move":[{"hint":"坏","x1":"a","y1":"3","x2":"0","y2":"12"},{{Closing}}]}""", 3, 0, true },
        { "step its piece cannot make", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"}],"move":[{{RedSoldierStep}},{"hint":"退","x1":"0","y1":"2","x2":"0","y2":"3"},{{Closing}}]}""", 3, 1, false },
        { "step into check", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"},{"c":"b","n":"che","pos":"08"}],"move":[{{RedSoldierStep}},{"hint":"帅上","x1":"3","y1":"9","x2":"3","y2":"8"},{{Closing}}]}""", 4, 1, false },
        { "step that uncovers its own king", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"},{"c":"b","n":"che","pos":"09"},{"c":"r","n":"ma","pos":"29"}],"move":[{{RedSoldierStep}},{"hint":"马跳","x1":"2","y1":"9","x2":"1","y2":"7"},{{Closing}}]}""", 5, 1, false },
        { "step onto the open file facing the other king", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"}],"move":[{{RedSoldierStep}},{"hint":"帅照面","x1":"3","y1":"9","x2":"4","y2":"9"},{{Closing}}]}""", 3, 1, false },
        { "step onto its own side", $$"""{"state":[{{Kings}},{"c":"r","n":"bing","pos":"03"},{"c":"r","n":"bing","pos":"02"}],"move":[{{RedSoldierStep}},{{Closing}}]}""", 4, 0, true },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_lesson_shows_what_could_be_read_logs_the_rest_and_can_be_left(string what, string? text, int pieces, int steps, bool endedAtOnce)
    {
        var lesson = PanelLayout.Lesson.Read("layout1", text);
        Assert.NotEmpty(lesson.Problems);
        Assert.Equal(pieces, lesson.Pieces.Count);
        Assert.Equal(steps, lesson.StepCount);

        using var w = new LessonWorld();
        if (text != null) w.Write(1, text);
        var p = w.OpenLesson();
        Assert.Equal(pieces, p.ChessArray.Cast<Chess>().Count(c => c.IsPiece));
        Assert.All(p.ChessArray.Cast<Chess>(), c => Assert.NotNull(c));
        Assert.Equal(endedAtOnce, p.isDone);
        if (!endedAtOnce)
        {
            w.PlayStep();
            Assert.True(p.isDone, what);
        }
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.LAYOUT_SELECT, w.Scene);
    }

    /// <summary>A second step that its piece cannot make, or that leaves its own king open, for red or
    /// for black, with the words of the log line.</summary>
    [Theory]
    [InlineData("""{"hint":"兵退","x1":"0","y1":"2","x2":"0","y2":"3"}""", "not a move the RED BING can make")]
    [InlineData("""{"hint":"兵跳","x1":"0","y1":"2","x2":"0","y2":"0"}""", "not a move the RED BING can make")]
    [InlineData("""{"hint":"士直走","x1":"5","y1":"1","x2":"5","y2":"2"}""", "not a move the BLACK SHI can make")]
    [InlineData("""{"hint":"将跳","x1":"4","y1":"0","x2":"4","y2":"2"}""", "not a move the BLACK JIANG can make")]
    [InlineData("""{"hint":"帅照面","x1":"3","y1":"9","x2":"4","y2":"9"}""", "leaves the two kings facing on an open file")]
    [InlineData("""{"hint":"将照面","x1":"4","y1":"0","x2":"3","y2":"0"}""", "leaves the two kings facing on an open file")]
    [InlineData("""{"hint":"将进马口","x1":"4","y1":"0","x2":"4","y2":"1"}""", "leaves the BLACK king in check from the RED MA on 62")]
    public void A_step_its_piece_cannot_make_is_logged_with_the_lesson_and_the_step_and_the_lesson_ends_before_it(string step, string words)
    {
        // Red's soldier steps forward first, a move it can make.
        var text = $$"""{"state":[{{Kings}},{"c":"b","n":"shi","pos":"51"},{"c":"r","n":"bing","pos":"03"},{"c":"r","n":"ma","pos":"62"}],"move":[{{RedSoldierStep}},{{step}},{{Closing}}]}""";
        PanelLayout.Lesson lesson = null!;
        var lines = Editors.EditorWorld.Logged(() => lesson = PanelLayout.Lesson.Read("layout9", text));
        Assert.Equal(1, lesson.StepCount);
        Assert.Contains(lines, line => line.Contains("\"layout9\"") && line.Contains("step 2") && line.Contains(words));
    }

    /// <summary>The double-chariot lesson whose mating step was taken for the closing item.</summary>
    const string MateTakenForClosing =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"05"},{"c":"r","n":"che","pos":"86"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"57"}],
         "move":[{"hint":"车占肋","x1":"0","y1":"5","x2":"0","y2":"1"},{"hint":"卒进","x1":"5","y1":"7","x2":"5","y2":"8"},{"hint":"沉底","x1":"8","y1":"6","x2":"8","y2":"0"}]}
        """;

    /// <summary>The double-chariot lesson in the shipped form, its closing item repeating the mate, without its mating step.</summary>
    const string MatingStepMissing =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"05"},{"c":"r","n":"che","pos":"86"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"57"}],
         "move":[{"hint":"车占肋","x1":"0","y1":"5","x2":"0","y2":"1"},{"hint":"卒进","x1":"5","y1":"7","x2":"5","y2":"8"},{"hint":"双车错杀","x1":"8","y1":"6","x2":"8","y2":"0"}]}
        """;

    /// <summary>Lesson files whose steps do not end the game, with the words of their log line.</summary>
    public static TheoryData<string, string> NotEnding => new()
    {
        { LessonFixtures.NeverEnds, "neither mates nor takes a king" },
        { MateTakenForClosing, "the closing item's move (8,6 to 8,0) would mate but is never played" },
        { MatingStepMissing, "its last step 2 (5,7 to 5,8) neither mates nor takes a king" },
        { $$"""{"state":[{{Kings}}],"move":[{{Closing}}]}""", "has no step" },
    };

    [Theory]
    [MemberData(nameof(NotEnding))]
    public void A_lesson_whose_steps_do_not_end_the_game_is_logged_with_its_number_and_still_plays_to_its_end(string text, string why)
    {
        using var w = new LessonWorld(lesson: 6);
        w.Write(6, text);
        PanelLayout p = null!;
        var lines = Editors.EditorWorld.Logged(() => p = w.OpenLesson());
        Assert.Contains(lines, line => line.Contains("\"layout6\"") && line.Contains(why));
        // A closing item that would mate may as well be one whose mating step is missing: the log
        // names what is sure, the last step that does not mate, and blames no missing item.
        Assert.DoesNotContain(lines, line => line.Contains("has no closing item"));
        for (var i = 0; i < 5 && !p.isDone; i++) w.PlayStep();
        Assert.True(p.isDone);
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.LAYOUT_SELECT, w.Scene);
    }

    [Fact]
    public void A_sound_lesson_reads_without_a_problem_and_its_final_position_is_the_mate()
    {
        var lesson = PanelLayout.Lesson.Read("layout1", LessonFixtures.DoubleChariot);
        Assert.Empty(lesson.Problems);
        Assert.Equal(5, lesson.Pieces.Count);
        Assert.Equal(3, lesson.StepCount);
        var final = lesson.FinalGrid(PanelLayout.Territory(), 2);
        Assert.Equal((ChessName.CHE, Player.RED), (final[8, 0].name, final[8, 0].color));
        Assert.Equal((ChessName.CHE, Player.RED), (final[0, 1].name, final[0, 1].color));
        Assert.Equal(Player.BLACK, final[5, 8].color);
        Assert.Equal(Player.NONE, final[8, 6].color);
    }

    [Fact]
    public void The_editor_switch_makes_every_lesson_read_the_scratch_file()
    {
        try
        {
            Assert.Equal("layout7", PanelLayout.LessonName(7));
            PanelLayout.IsEditor = true;
            Assert.Equal("layout0", PanelLayout.LessonName(7));
            using var w = new LessonWorld(lesson: 7);
            PanelLayout.IsEditor = true;
            w.Shell.WriteResource("layout0", LessonFixtures.KingCapture);
            Assert.Equal(4, w.OpenLesson().lesson!.Pieces.Count);
        }
        finally { PanelLayout.IsEditor = false; }
    }

    [Fact]
    public void Every_shipped_lesson_reads_whole_with_steps_and_a_closing_hint()
    {
        var resources = new TextResources(LessonWindowTests.ShippedResources());
        for (var n = 1; n <= PanelLayoutSelect.LessonCount; n++)
        {
            var name = "layout" + n;
            var lesson = PanelLayout.Lesson.Read(name, resources.Load(name));
            Assert.True(lesson.Problems.Count == 0, string.Join("; ", lesson.Problems));
            Assert.True(lesson.StepCount > 0, name);
            Assert.NotEqual("", lesson.Items[^1].hint);
        }
    }
}
