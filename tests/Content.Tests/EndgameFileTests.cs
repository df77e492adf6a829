namespace Xiangqi.Content.Tests;

/// <summary>The 100 shipped endgames: each a sound position that red, moving first, wins by force
/// in a number of moves that suits its chapter.</summary>
public class EndgameFileTests
{
    public const int Count = 100;

    /// <summary>Red moves needed, fewest and most, for the chapter that holds the level: four chapters
    /// of 25 levels, each a little harder than the one before.</summary>
    public static (int Fewest, int Most) MovesFor(int number) => ((number - 1) / 25) switch
    {
        0 => (1, 3),
        1 => (2, 4),
        2 => (3, 5),
        _ => (4, 8),
    };

    public static TheoryData<int> Numbers() => [.. Enumerable.Range(1, Count)];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Red_forces_a_win_within_the_chapters_range(int number)
    {
        var layout = EndgameLayout.Load(number);
        Assert.Empty(PositionCheck.Faults(layout));

        var (fewest, most) = MovesFor(number);
        int? shortest = new ForcedWinSolver(layout.ToGrid()).ShortestWin(most);

        Assert.True(shortest != null, $"canju{number}: red cannot force a win within {most} moves");
        Assert.True(shortest >= fewest, $"canju{number}: red wins in {shortest}, fewer than the chapter's {fewest}");
    }

    [Fact]
    public void Every_level_has_a_file_and_a_position_of_its_own()
    {
        var seen = new Dictionary<string, int>();
        for (int number = 1; number <= Count; number++)
        {
            Assert.True(File.Exists(EndgameLayout.FileOf(number)), $"canju{number}.json is missing");
            var pieces = EndgameLayout.Load(number).Pieces
                .Select(p => $"{p.Color}{p.Name}{p.X}{p.Y}").Order().ToList();
            string position = string.Join(",", pieces);
            Assert.False(seen.TryGetValue(position, out int earlier), $"canju{number} repeats canju{earlier}");
            seen[position] = number;
        }
        Assert.False(File.Exists(EndgameLayout.FileOf(Count + 1)), "a layout beyond the last level is shipped");
    }
}
