using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Game.Tests.Layout;

[Collection(HostBridgeStatics.Name)]
public class LessonReplayTests
{
    static string Hint(PanelLayout p) => p.GameObject.FindChild("content/buttons/bg/title")!.GetComponent<TextLabel>()!.Text;

    static string ButtonSprite(PanelLayout p) => p.GameObject.FindChild("content/buttons/button")!.GetComponent<SpriteRenderer>()!.SpriteName!;

    static ChessInfo At(PanelLayout p, int x, int y) => p.ChessArray[x, y]!.info;

    [Fact]
    public void A_lesson_plays_step_by_step_with_its_markers_to_the_closing_hint_and_starts_over()
    {
        using var w = new LessonWorld();
        w.Write(1, LessonFixtures.DoubleChariot);
        var p = w.OpenLesson();

        Assert.Equal(Exchange.GetLayoutName(1), p.GameObject.FindChild("content/players/difen")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(PanelLayout.HintLines("第一步：红车进到九路，控制黑将的去路，这一步叫做占肋封锁，看好了"), Hint(p));
        Assert.Contains('\n', Hint(p));
        Assert.True(p.Step1!.ActiveSelf && p.Step2!.ActiveSelf);
        Assert.Equal(p.Geometry.Position(0, 5), p.Step1.Transform.LocalPosition);
        Assert.Equal(p.Geometry.Position(0, 1), p.Step2.Transform.LocalPosition);
        Assert.Equal(Player.RED, p.current_player);

        w.PlayStep();
        Assert.Equal(ChessName.CHE, At(p, 0, 1).name);
        Assert.Equal(Player.NONE, At(p, 0, 5).color);
        Assert.Equal("黑卒前进一步", Hint(p));
        Assert.Equal(p.Geometry.Position(5, 7), p.Step1.Transform.LocalPosition);

        w.PlayStep();
        Assert.Equal(Player.BLACK, At(p, 5, 8).color);
        w.PlayStep();
        Assert.True(p.isDone);
        Assert.Contains("JueSha", w.Effects);
        Assert.DoesNotContain("ShuangJuCuo", w.Effects);
        Assert.Equal(LessonFixtures.MateHint.Length > 20 ? PanelLayout.HintLines(LessonFixtures.MateHint) : LessonFixtures.MateHint, Hint(p));
        Assert.Equal(PanelLayout.ReplaySprite, ButtonSprite(p));
        Assert.False(p.Step1.ActiveSelf || p.Step2.ActiveSelf);
        AssertViewsOnTheirSquares(p);

        w.Step();
        w.World.RunFrames(3);
        var again = w.Lesson;
        Assert.NotSame(p, again);
        Assert.False(again.isDone);
        Assert.Equal(1, again.moveNum);
        Assert.Equal(ChessName.CHE, At(again, 0, 5).name);
    }

    static void AssertViewsOnTheirSquares(PanelLayout p)
    {
        for (var x = 0; x < maxX; x++)
            for (var y = 0; y < maxY; y++)
            {
                Assert.Equal(new BoardCoord(x, y).x, p.ChessArray[x, y]!.info.coordinate.x);
                Assert.Equal(y, p.ChessArray[x, y]!.info.coordinate.y);
                Assert.Equal(p.Geometry.Position(x, y), p.ChessArray[x, y]!.Transform.LocalPosition);
            }
    }

    [Fact]
    public void Taking_the_king_ends_the_lesson_after_the_capture_sound_without_an_effect()
    {
        using var w = new LessonWorld();
        w.Write(1, LessonFixtures.KingCapture);
        var p = w.OpenLesson();
        w.PlayStep();
        Assert.True(p.isDone);
        Assert.Empty(w.Effects);
        Assert.Equal("结束", Hint(p));
        Assert.False(p.ChessArray[4, 0]!.info.name == ChessName.JIANG && p.ChessArray[4, 0]!.info.color == Player.BLACK);
        var king = p.GameObject.FindChild("content/dead/black")!.Transform.Children.Single().GameObject.GetComponent<Chess>()!;
        Assert.Equal(0, king.info.state);
    }

    [Fact]
    public void A_black_step_is_judged_for_black_so_its_check_shows_and_its_mate_ends_the_lesson()
    {
        using (var w = new LessonWorld())
        {
            w.Write(1, LessonFixtures.BlackChecks);
            var p = w.OpenLesson();
            w.PlayStep();
            Assert.Equal(["JiangJun"], w.Effects);
            Assert.False(p.isDone);
            Assert.Equal("红仕挡将", Hint(p));
        }
        using (var w = new LessonWorld())
        {
            w.Write(1, LessonFixtures.BlackMates);
            var p = w.OpenLesson();
            w.PlayStep();
            Assert.True(p.isDone);
            Assert.Contains("JueSha", w.Effects);
            Assert.Equal("黑胜", Hint(p));
        }
    }

    [Fact]
    public void A_script_that_never_mates_ends_at_its_last_step_and_never_plays_the_closing_squares()
    {
        using var w = new LessonWorld();
        w.Write(1, LessonFixtures.NeverEnds);
        var p = w.OpenLesson();
        w.PlayStep();
        Assert.True(p.isDone);
        Assert.Equal("收尾", Hint(p));
        Assert.Equal(PanelLayout.ReplaySprite, ButtonSprite(p));
        w.World.RunFrames(30);
        Assert.Equal(ChessName.BING, At(p, 0, 2).name);
        Assert.Equal(Player.NONE, At(p, 0, 1).color);
    }

    [Fact]
    public void The_step_button_and_the_back_key_do_nothing_while_a_step_plays()
    {
        using var w = new LessonWorld();
        w.Write(1, LessonFixtures.DoubleChariot);
        var p = w.OpenLesson();
        w.Step();
        Assert.True(p.isPlaying);
        var piece = p.ChessArray[0, 1]!;
        Assert.NotEqual(p.Geometry.Position(0, 1), piece.Transform.LocalPosition);
        w.Step();
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.World.RunFrames(2);
        Assert.Same(p, w.Lesson);
        Assert.Equal(1, p.moveNum);
        Assert.True(w.RunUntil(() => !p.isPlaying));
        Assert.Equal(2, p.moveNum);
        Assert.Equal(Player.NONE, At(p, 5, 8).color);

        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.LAYOUT_SELECT, w.Scene);
    }

    [Fact]
    public void The_effect_chain_shows_only_capture_check_and_mate_and_stops_at_an_empty_name()
    {
        using var w = new LessonWorld();
        w.Write(1, LessonFixtures.DoubleChariot);
        var p = w.OpenLesson();
        var done = 0;
        p.Anim(["ShuangPao", "chi", "KunBi", "JiangJun", "MaHouPao", "", "JueSha"], () => done++);
        Assert.True(w.RunUntil(() => done > 0));
        Assert.Equal(["chi", "JiangJun"], w.Effects);
        p.Anim(["ShuangJuCuo", "CeMianHu"], () => done++);
        Assert.Equal(2, done);
    }

    [Theory]
    [InlineData(45, new[] { 19, 19, 7 })]
    [InlineData(40, new[] { 19, 21 })]
    [InlineData(20, new[] { 20 })]
    [InlineData(21, new[] { 19, 2 })]
    [InlineData(0, new[] { 0 })]
    public void Hints_break_into_lines_of_nineteen(int length, int[] lines)
    {
        var hint = string.Concat(Enumerable.Range(0, length).Select(i => (char)('一' + i)));
        var shown = PanelLayout.HintLines(hint);
        Assert.Equal(lines, shown.Split('\n').Select(l => l.Length));
        Assert.Equal(hint, shown.Replace("\n", ""));
    }

    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(2340, 1080, false)]
    public void The_bottom_banner_shows_on_screens_up_to_sixteen_by_nine_and_leaving_asks_for_the_native_ad(int height, int width, bool banner)
    {
        using var w = new LessonWorld();
        w.Write(1, LessonFixtures.KingCapture);
        var screen = (HeadlessBackend)w.World.Backend;
        (screen.ScreenWidth, screen.ScreenHeight) = (width, height);
        w.World.Frame();
        w.OpenLesson();
        Assert.Equal(banner, w.Shell.Host.CallsOf("ShowBanner").Any());
        w.Shell.Host.ClearCalls();
        w.Tap(w.Lesson.GameObject, "quit");
        Assert.Equal(banner, w.Shell.Host.CallsOf("ShowNative").Any());
        Assert.Equal(1, w.Shell.Host.CountOf("DestroyBanner"));
        Assert.Equal(SCENE_NAME.LAYOUT_SELECT, w.Scene);
    }

    [Fact]
    public void The_screen_button_saves_the_screen_under_the_lesson_number()
    {
        using var w = new LessonWorld(lesson: 7);
        w.Write(7, LessonFixtures.KingCapture);
        var p = w.OpenLesson();
        var lines = new List<string>();
        void Note(LogLevel _, string line) { lock (lines) lines.Add(line); }
        Log.Written += Note;
        try { w.Tap(p.GameObject, "screen"); }
        finally { Log.Written -= Note; }
        Assert.Contains(lines, l => l.Contains("capture to '" + Path.Combine(w.World.DataDirectory, "7.png") + "'"));
    }

    [Fact]
    public void Every_shipped_lesson_plays_by_the_step_button_to_a_mate_on_its_last_step()
    {
        var shipped = new TextResources(LessonWindowTests.ShippedResources());
        for (var n = 1; n <= PanelLayoutSelect.LessonCount; n++)
        {
            using var w = new LessonWorld(lesson: n);
            w.Write(n, shipped.Load("layout" + n)!);
            var p = w.OpenLesson();
            var steps = p.lesson!.StepCount;
            for (var k = 1; k <= steps; k++)
            {
                Assert.False(p.isDone, $"lesson {n} ended after {k - 1} of its {steps} steps");
                w.PlayStep();
            }
            Assert.True(p.isDone, $"lesson {n} did not end");
            Assert.True(w.Effects.LastOrDefault() == "JueSha", $"lesson {n} ended with {string.Join(",", w.Effects)}");
        }
    }
}
