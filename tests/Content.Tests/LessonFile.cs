using System.Text.Json;
using Xiangqi.Rules;

namespace Xiangqi.Content.Tests;

/// <summary>One lesson file: the start position, the scripted steps and the closing item, read
/// strictly so that a slip in a hand-written file is reported instead of replaying something else.</summary>
public sealed class LessonFile
{
    public sealed record Step(string Hint, int X1, int Y1, int X2, int Y2)
    {
        public override string ToString() => $"{X1}{Y1}-{X2}{Y2}";
    }

    static readonly string[] StepKeys = ["hint", "x1", "y1", "x2", "y2"];

    public EndgameLayout Start { get; }

    /// <summary>The steps that are played, in order; the closing item is not among them.</summary>
    public IReadOnlyList<Step> Steps { get; }

    /// <summary>The last item: its hint is shown at the end and its squares are never played.</summary>
    public Step Closing { get; }

    LessonFile(EndgameLayout start, IReadOnlyList<Step> steps, Step closing) =>
        (Start, Steps, Closing) = (start, steps, closing);

    public static string FileOf(int number) => EndgameLayout.ResourceFile($"layout{number}");

    public static LessonFile Load(int number) => Parse(File.ReadAllText(FileOf(number)));

    /// <summary>Reads the {"state":[...],"move":[{"hint","x1","y1","x2","y2"}, ...]} text; throws
    /// FormatException naming the fault.</summary>
    public static LessonFile Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.EnumerateObject().Select(p => p.Name).SequenceEqual(["state", "move"]))
            throw new FormatException("a lesson is an object with the keys \"state\" and \"move\", in this order");
        var start = EndgameLayout.FromState(root.GetProperty("state"));

        var move = root.GetProperty("move");
        if (move.ValueKind != JsonValueKind.Array || move.GetArrayLength() < 2)
            throw new FormatException("\"move\" must hold at least one step and the closing item");
        var items = move.EnumerateArray().Select(ReadStep).ToList();
        return new LessonFile(start, items[..^1], items[^1]);
    }

    static Step ReadStep(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.EnumerateObject().Select(p => p.Name).SequenceEqual(StepKeys))
            throw new FormatException($"step {element} must hold exactly \"hint\", \"x1\", \"y1\", \"x2\" and \"y2\", in this order");
        string hint = EndgameLayout.Text(element, "hint");
        if (hint.Trim().Length == 0)
            throw new FormatException($"step {element} has no hint");
        return new Step(hint, Coordinate(element, "x1", 8), Coordinate(element, "y1", 9),
            Coordinate(element, "x2", 8), Coordinate(element, "y2", 9));
    }

    static int Coordinate(JsonElement element, string key, int most)
    {
        string text = EndgameLayout.Text(element, key);
        if (text.Length != 1 || text[0] < '0' || text[0] > '0' + most)
            throw new FormatException($"\"{key}\" of step {element} is not a number from 0 to {most}");
        return text[0] - '0';
    }

    /// <summary>The position after the first <paramref name="count"/> steps, played as the lesson
    /// screen plays them: the piece on the source square replaces whatever stands on the target.</summary>
    public XQ.ChessInfo[,] GridAfter(int count)
    {
        var grid = Start.ToGrid();
        foreach (var step in Steps.Take(count))
            XQ.MoveTemp(Square(step.X1, step.Y1), Square(step.X2, step.Y2), grid);
        return grid;
    }

    /// <summary>One played step as the patterns are judged: who moved what, what it took, and what
    /// gives check once it stands.</summary>
    public sealed record Played(Step Step, XQ.Player Side, XQ.ChessName Kind, XQ.ChessName Taken,
        bool Check, bool MoverChecks, XQ.ChessInfo[,] After);

    /// <summary>Every step played in order, each with the position it leaves.</summary>
    public List<Played> Replay()
    {
        var territory = EndgameLayout.Territory();
        var played = new List<Played>();
        for (int i = 0; i < Steps.Count; i++)
        {
            var grid = GridAfter(i);
            var step = Steps[i];
            var (kind, taken) = (grid[step.X1, step.Y1].name, grid[step.X2, step.Y2].name);
            var side = grid[step.X1, step.Y1].color;
            var after = GridAfter(i + 1);
            played.Add(new Played(step, side, kind, taken,
                XQ.CheckJiang(side, territory, after, BoardType) != null,
                XQ.CheckJiangSingle(side, territory, after, BoardType, Square(step.X2, step.Y2)),
                after));
        }
        return played;
    }

    const int BoardType = 2;

    static XQ.BoardCoord Square(int x, int y) => new() { x = x, y = y };
}
