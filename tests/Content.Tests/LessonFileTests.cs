using System.Text;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Content.Tests;

/// <summary>The 24 shipped checkmate-pattern lessons: each a sound position, a script of legal moves
/// that alternate from red and end in the pattern's mate, with texts the lesson screen can show.</summary>
public class LessonFileTests
{
    public const int Count = 24;
    const int BoardType = 2, MostRedMoves = 9;

    /// <summary>Per lesson number (its name is the title the lesson screen shows): the first effect
    /// name of the mating move's verdict, and a pattern the rules library should see in the final
    /// position where it knows the lesson's one (its side-horse test is the horse on the third file
    /// of the second rank beside a cornered king).</summary>
    public static TheoryData<int, string, string?> Lessons() => new()
    {
        { 1, XQ.JiangJun, null },
        { 2, XQ.ShuangJuCuo, null },
        { 3, XQ.ShuangPao, null },
        { 4, XQ.JiangJun, XQ.MaHouPao },
        { 5, XQ.JiangJun, null },
        { 6, XQ.JiangJun, XQ.CeMianHu },
        { 7, XQ.JiangJun, null },
        { 8, XQ.JiangJun, null },
        { 9, XQ.JiangJun, null },
        { 10, XQ.JiangJun, null },
        { 11, XQ.JiangJun, null },
        { 12, XQ.JiangJun, null },
        { 13, XQ.JiangJun, null },
        { 14, XQ.JiangJun, null },
        { 15, XQ.JiangJun, null },
        { 16, XQ.JiangJun, null },
        { 17, XQ.JiangJun, null },
        { 18, XQ.JiangJun, null },
        { 19, XQ.JiangJun, null },
        { 20, XQ.JiangJun, null },
        { 21, XQ.JiangJun, null },
        { 22, XQ.JiangJun, null },
        { 23, XQ.JiangJun, null },
        { 24, XQ.JiangJun, null },
    };

    public static TheoryData<int> Numbers() => [.. Enumerable.Range(1, Count)];

    /// <summary>The title the lesson screen shows for the lesson.</summary>
    static string NameOf(int number) => Exchange.GetLayoutName(number);

    static int RedMoves(LessonFile lesson) => (lesson.Steps.Count + 1) / 2;

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Every_step_is_legal_and_only_the_last_mates(int number, string head, string? pattern)
    {
        string name = NameOf(number);
        var lesson = LessonFile.Load(number);
        Assert.Empty(PositionCheck.Faults(lesson.Start));
        Assert.True(lesson.Steps.Count % 2 == 1, $"{name}: the script must end with red's move");
        Assert.InRange(RedMoves(lesson), 1, MostRedMoves);

        var territory = EndgameLayout.Territory();
        var grid = lesson.Start.ToGrid();
        for (int i = 0; i < lesson.Steps.Count; i++)
        {
            var step = lesson.Steps[i];
            var side = i % 2 == 0 ? XQ.Player.RED : XQ.Player.BLACK;
            string at = $"{name}, step {i + 1} ({step})";
            var mover = grid[step.X1, step.Y1];
            Assert.True(mover.color == side, $"{at}: no piece of {side} on the source square");
            Assert.True(XQ.createMoves(side, BoardType, territory, grid).Any(m =>
                m.state_old.x == step.X1 && m.state_old.y == step.Y1 && m.state_new.x == step.X2 && m.state_new.y == step.Y2),
                $"{at}: the piece cannot move there");
            Assert.True(grid[step.X2, step.Y2].name != XQ.ChessName.JIANG, $"{at}: a lesson ends by mate, not by taking a king");
            var kind = mover.name;

            XQ.MoveTemp(mover.coordinate, grid[step.X2, step.Y2].coordinate, grid);
            Assert.True(XQ.CheckJiang(XQ.Counter(side), territory, grid, BoardType) == null, $"{at}: leaves the own king capturable");

            // The lesson screen judges every step for red, as the side it plays for.
            var verdict = XQ.GetTypes(XQ.Player.RED, grid, territory, BoardType, kind);
            if (i < lesson.Steps.Count - 1)
            {
                Assert.False(verdict.Kill, $"{at}: ends the lesson early ({string.Join(",", verdict.list)})");
                Assert.False(XQ.GetTypes(side, grid, territory, BoardType, kind).Kill, $"{at}: wins for {side}");
            }
            else
            {
                Assert.True(verdict.Kill, $"{at}: the last step does not end the lesson");
                Assert.Equal([head, XQ.JueSha], verdict.list);
            }
        }
        if (pattern != null)
            Assert.True(XQ.GetMode(XQ.Player.RED, grid, territory, BoardType, pattern), $"{name}: the mate is not {pattern}");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Red_forces_the_mate_in_the_scripts_length_against_the_best_defence(int number)
    {
        var lesson = LessonFile.Load(number);
        int moves = RedMoves(lesson);
        Assert.Equal(moves, new ForcedWinSolver(lesson.Start.ToGrid()).ShortestWin(moves));

        for (int i = 0; i < lesson.Steps.Count - 1; i += 2)
        {
            int left = moves - i / 2;
            var red = lesson.Steps[i];
            var before = new ForcedWinSolver(lesson.GridAfter(i));
            Assert.True(before.WinningFirstMoves(left).Any(m => $"{m.state_old.x}{m.state_old.y}-{m.state_new.x}{m.state_new.y}" == red.ToString()),
                $"layout{number}, step {i + 1} ({red}) does not force the mate in {left}");
            // Black's reply holds out longest: red still needs every remaining move.
            var after = new ForcedWinSolver(lesson.GridAfter(i + 2));
            Assert.True(after.ShortestWin(left - 1) == left - 1, $"layout{number}, step {i + 2} lets red mate sooner");
        }
    }

    /// <summary>What a machine can see of the patterns whose mate is more than "some check that
    /// mates": the lesson number and the test of its script.</summary>
    public static TheoryData<int> Patterns() => [9, 16, 17, 18, 21, 23, 24];

    [Theory]
    [MemberData(nameof(Patterns))]
    public void The_mate_is_reached_the_way_the_pattern_is_named(int number)
    {
        var lesson = LessonFile.Load(number);
        var played = lesson.Replay();
        var red = played.Where(p => p.Side == XQ.Player.RED).ToList();
        var mate = red[^1];
        string? fault = number switch
        {
            9 => IronBolt(lesson, mate),
            16 => HighHorse(mate),
            17 => SpringingHorse(red, mate),
            18 => HorsesAtTheSpring(red),
            21 => BackToTheHall(lesson, mate),
            23 => MoonFromTheSeaBed(red, mate),
            24 => CannonGrindsTheBackRank(red),
            _ => $"no pattern test for lesson {number}",
        };
        Assert.True(fault == null, $"{NameOf(number)}: {fault}");
    }

    // The central cannon pins the central advisor through the elephant, and the chariot mates on the
    // back rank: every capture of the chariot would leave the black king to a red piece, and the
    // mating hint names each piece that stops one (the cannon behind the advisor, the king facing).
    static string? IronBolt(LessonFile lesson, LessonFile.Played mate)
    {
        if (mate.Kind != XQ.ChessName.CHE || mate.Step.Y2 != 0) return "the mate is not a chariot move to black's back rank";
        var first = lesson.Steps[0];
        if (first.X2 != 4 || lesson.Start.ToGrid()[first.X1, first.Y1].name != XQ.ChessName.PAO)
            return "the cannon does not come to the central file first";
        var territory = EndgameLayout.Territory();
        var captures = XQ.createMoves(XQ.Player.BLACK, BoardType, territory, mate.After)
            .Where(m => m.state_new.x == mate.Step.X2 && m.state_new.y == mate.Step.Y2).ToList();
        if (!captures.Any(m => mate.After[m.state_old.x, m.state_old.y].name == XQ.ChessName.SHI && m.state_old.x == 4))
            return "the central advisor cannot reach the chariot, so nothing pins it";
        foreach (var capture in captures)
        {
            var after = Copy(mate.After);
            XQ.MoveTemp(capture.state_old, capture.state_new, after);
            var punisher = XQ.CheckJiang(XQ.Player.RED, territory, after, BoardType);
            if (punisher == null) return $"black takes the chariot safely ({capture.state_old.x}{capture.state_old.y})";
            var by = after[punisher.state_old.x, punisher.state_old.y].name;
            if (!mate.Step.Hint.Contains(RedGlyphs[by]))
                return $"the mating hint does not say that the {RedGlyphs[by]} stops {capture.state_old.x}{capture.state_old.y} from taking the chariot";
        }
        return null;
    }

    static readonly Dictionary<XQ.ChessName, string> RedGlyphs = new()
    {
        [XQ.ChessName.JIANG] = "帅", [XQ.ChessName.SHI] = "仕", [XQ.ChessName.XIANG] = "相", [XQ.ChessName.MA] = "马",
        [XQ.ChessName.CHE] = "车", [XQ.ChessName.PAO] = "炮", [XQ.ChessName.BING] = "兵",
    };

    // The king starts raised off its home square, is driven back onto it and mated there; it never
    // leaves the palace (no king can), so no text may say it did.
    static string? BackToTheHall(LessonFile lesson, LessonFile.Played mate)
    {
        var home = (x: 4, y: 0);
        if (KingOf(XQ.Player.BLACK, lesson.Start.ToGrid()) == home) return "the black king starts on its home square";
        if (KingOf(XQ.Player.BLACK, mate.After) != home) return "the black king is not mated on its home square";
        return lesson.Steps.Append(lesson.Closing).FirstOrDefault(s => s.Hint.Contains("出宫")) is { } said
            ? $"\"{said.Hint}\" says the king left the palace" : null;
    }

    // The chariot mates a king that has left its back rank; a horse on black's soldier line, away
    // from the palace, holds the king's way out: without it the king would get out.
    static string? HighHorse(LessonFile.Played mate)
    {
        if (mate.Kind != XQ.ChessName.CHE) return "the mating move is not the chariot's";
        if (KingOf(XQ.Player.BLACK, mate.After).y == 0) return "the black king is on its back rank";
        var horses = Squares(mate.After, XQ.Player.RED, XQ.ChessName.MA);
        if (!horses.Any(h => h.y == 3 && h.x is < 3 or > 5)) return "no horse stands on black's soldier line off the palace's files";
        return MatesWithoutHorses(mate) ? "the chariot mates without the horse's help" : null;
    }

    static bool MatesWithoutHorses(LessonFile.Played mate)
    {
        var withoutHorses = Copy(mate.After);
        foreach (var square in withoutHorses)
            if (square.color == XQ.Player.RED && square.name == XQ.ChessName.MA)
                (square.name, square.color) = (XQ.ChessName.NONE, XQ.Player.NONE);
        return XQ.CheckKill(XQ.Player.RED, EndgameLayout.Territory(), withoutHorses, BoardType);
    }

    // The chariot stands on the horse's leg, the square that blocks the horse's jump at the king; it
    // steps off along its line and so lets the horse give check. The chariot does the moving and
    // mates, and without the horse's control the king would get out.
    static string? SpringingHorse(List<LessonFile.Played> red, LessonFile.Played mate)
    {
        if (mate.Kind != XQ.ChessName.CHE) return "the mating move is not the chariot's";
        if (!red.Any(OpensTheHorsesLeg))
            return "no chariot move off a horse's leg lets that horse give check";
        return MatesWithoutHorses(mate) ? "the chariot mates without the horse's help" : null;
    }

    static bool OpensTheHorsesLeg(LessonFile.Played move)
    {
        if (move.Kind != XQ.ChessName.CHE) return false;
        var king = KingOf(XQ.Player.BLACK, move.After);
        return Squares(move.After, XQ.Player.RED, XQ.ChessName.MA).Any(horse =>
            (Math.Abs(king.x - horse.x), Math.Abs(king.y - horse.y)) is (1, 2) or (2, 1)
            && LegOf(horse, king) == (move.Step.X1, move.Step.Y1)
            && XQ.CheckJiangSingle(XQ.Player.RED, EndgameLayout.Territory(), move.After, BoardType, new XQ.BoardCoord { x = horse.x, y = horse.y }));
    }

    // The square beside the horse that its jump towards the target passes.
    static (int x, int y) LegOf((int x, int y) horse, (int x, int y) target) =>
        Math.Abs(target.x - horse.x) == 2
            ? (horse.x + Math.Sign(target.x - horse.x), horse.y)
            : (horse.x, horse.y + Math.Sign(target.y - horse.y));

    // Every red move is a horse's own check, the two horses take turns, and both stay on one wing.
    static string? HorsesAtTheSpring(List<LessonFile.Played> red)
    {
        if (red.Count < 2) return "one check is not an exchange of checks";
        if (red.Any(p => p.Kind != XQ.ChessName.MA || !p.MoverChecks)) return "a red move is not a horse's check";
        for (int i = 1; i < red.Count; i++)
            if ((red[i].Step.X1, red[i].Step.Y1) == (red[i - 1].Step.X2, red[i - 1].Step.Y2))
                return $"the same horse checks twice running (step {red[i].Step})";
        var files = red.SelectMany(p => new[] { p.Step.X1, p.Step.X2 }).ToList();
        return files.All(x => x >= 5) || files.All(x => x <= 3) ? null : "the horses do not keep to one wing";
    }

    // The king has left its back rank; the chariot comes round to that rank and mates from behind.
    static string? MoonFromTheSeaBed(List<LessonFile.Played> red, LessonFile.Played mate)
    {
        var king = KingOf(XQ.Player.BLACK, mate.After);
        if (mate.Kind != XQ.ChessName.CHE || mate.Step.Y2 != 0) return "the mate is not a chariot move to black's back rank";
        if (king.y == 0) return "the black king is on its back rank";
        if (mate.Step.X2 != king.x) return "the chariot does not check from behind the king";
        return red.Any(p => p.Kind == XQ.ChessName.CHE && p.Step.Y1 != 0 && p.Step.Y2 == 0) ? null
            : "the chariot never comes down to the back rank";
    }

    // The cannon sweeps the back rank: at least two advisors or elephants taken there, each with check.
    static string? CannonGrindsTheBackRank(List<LessonFile.Played> red) =>
        red.Count(p => p.Kind == XQ.ChessName.PAO && p.Step.Y2 == 0 && p.Check
            && p.Taken is XQ.ChessName.SHI or XQ.ChessName.XIANG) >= 2
            ? null : "the cannon takes fewer than two advisors or elephants on the back rank with check";

    static (int x, int y) KingOf(XQ.Player side, XQ.ChessInfo[,] grid) =>
        Squares(grid, side, XQ.ChessName.JIANG) is [var king, ..] ? king : throw new InvalidOperationException($"{side} has no king");

    static List<(int x, int y)> Squares(XQ.ChessInfo[,] grid, XQ.Player side, XQ.ChessName kind) =>
        [.. grid.Cast<XQ.ChessInfo>().Where(s => s.color == side && s.name == kind).Select(s => (s.coordinate.x, s.coordinate.y))];

    static XQ.ChessInfo[,] Copy(XQ.ChessInfo[,] grid)
    {
        var copy = new XQ.ChessInfo[9, 10];
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 10; y++)
                copy[x, y] = grid[x, y].Copy();
        return copy;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void No_hint_line_on_screen_starts_with_punctuation(int number)
    {
        var lesson = LessonFile.Load(number);
        foreach (var step in lesson.Steps.Append(lesson.Closing))
            foreach (var line in PanelLayout.HintLines(step.Hint).Split('\n').Skip(1))
                Assert.False(LeadingPunctuation.Contains(line[0]), $"{NameOf(number)}: the line \"{line}\" of \"{step.Hint}\" starts with punctuation");
    }

    const string LeadingPunctuation = "，。、；：？！…）》」』”’,.;:?!)";

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_texts_explain_the_pattern_in_characters_the_font_has(int number)
    {
        string name = NameOf(number);
        Assert.NotEmpty(name);
        var lesson = LessonFile.Load(number);
        Assert.Contains(name, lesson.Closing.Hint);
        foreach (var step in lesson.Steps.Append(lesson.Closing))
            Assert.True(InFont(step.Hint), $"{name}: \"{step.Hint}\" has a character outside ASCII and GB2312");
    }

    [Fact]
    public void Every_lesson_has_a_file_and_a_start_of_its_own()
    {
        var seen = new Dictionary<string, int>();
        for (int number = 1; number <= Count; number++)
        {
            Assert.True(File.Exists(LessonFile.FileOf(number)), $"layout{number}.json is missing");
            string position = string.Join(",", LessonFile.Load(number).Start.Pieces
                .Select(p => $"{p.Color}{p.Name}{p.X}{p.Y}").Order());
            Assert.False(seen.TryGetValue(position, out int earlier), $"layout{number} starts as layout{earlier}");
            seen[position] = number;
        }
        Assert.False(File.Exists(LessonFile.FileOf(Count + 1)), "a lesson beyond the last is shipped");
    }

    [Theory]
    [InlineData("""{"move":[],"state":[]}""")]
    [InlineData("""{"state":[],"move":[{"hint":"a","x1":"0","y1":"0","x2":"0","y2":"1"}]}""")]
    [InlineData("""{"state":[],"move":[{"hint":"a","x1":"9","y1":"0","x2":"0","y2":"1"},{"hint":"b","x1":"0","y1":"0","x2":"0","y2":"0"}]}""")]
    [InlineData("""{"state":[],"move":[{"hint":"","x1":"0","y1":"0","x2":"0","y2":"1"},{"hint":"b","x1":"0","y1":"0","x2":"0","y2":"0"}]}""")]
    [InlineData("""{"state":[],"move":[{"hint":"a","x1":0,"y1":"0","x2":"0","y2":"1"},{"hint":"b","x1":"0","y1":"0","x2":"0","y2":"0"}]}""")]
    [InlineData("""{"state":[],"move":[{"hint":"a","y1":"0","x1":"0","x2":"0","y2":"1"},{"hint":"b","x1":"0","y1":"0","x2":"0","y2":"0"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"che"}],"move":[{"hint":"a","x1":"0","y1":"0","x2":"0","y2":"1"},{"hint":"b","x1":"0","y1":"0","x2":"0","y2":"0"}]}""")]
    public void A_malformed_lesson_is_refused(string json) =>
        Assert.Throws<FormatException>(() => LessonFile.Parse(json));

    // The shipped face covers ASCII and GB2312: every other character must lie in its two-byte rows.
    static bool InFont(string text)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("gb2312", EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback);
        return text.All(c => c is >= ' ' and <= '~'
            || gb.GetBytes([c]) is [>= 0xA1 and <= 0xF7, >= 0xA1 and <= 0xFE] && gb.GetString(gb.GetBytes([c])) == c.ToString());
    }
}
