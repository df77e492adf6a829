using System.Text.Json;
using Xiangqi.Rules;

namespace Xiangqi.Content.Tests;

/// <summary>One endgame layout file: the pieces it places, read strictly so that a slip in a
/// hand-written file is reported instead of silently turning into another position.</summary>
public sealed class EndgameLayout
{
    public sealed record Piece(XQ.Player Color, XQ.ChessName Name, int X, int Y);

    public IReadOnlyList<Piece> Pieces { get; }

    EndgameLayout(IReadOnlyList<Piece> pieces) => Pieces = pieces;

    public static string FileOf(int number) => ResourceFile($"canju{number}");

    /// <summary>The shipped text resource of that name, copied beside the test binary.</summary>
    public static string ResourceFile(string name) => Path.Combine(AppContext.BaseDirectory, "resources", name + ".json");

    public static EndgameLayout Load(int number) => Parse(File.ReadAllText(FileOf(number)));

    /// <summary>Reads the {"state":[{"c","n","pos"}, ...]} text; throws FormatException naming the fault.</summary>
    public static EndgameLayout Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("state", out var state)
            || state.ValueKind != JsonValueKind.Array || root.EnumerateObject().Count() != 1)
            throw new FormatException("a layout is an object with the single key \"state\" holding an array");
        return FromState(state);
    }

    /// <summary>Reads the "state" array of pieces, which lessons share with the endgame layouts.</summary>
    public static EndgameLayout FromState(JsonElement state)
    {
        if (state.ValueKind != JsonValueKind.Array)
            throw new FormatException("\"state\" must be an array of pieces");
        var pieces = new List<Piece>();
        var taken = new HashSet<(int, int)>();
        foreach (var element in state.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object || element.EnumerateObject().Count() != 3)
                throw new FormatException($"element {element} must hold exactly \"c\", \"n\" and \"pos\"");
            string c = Text(element, "c"), n = Text(element, "n"), pos = Text(element, "pos");
            var color = c switch
            {
                "r" => XQ.Player.RED,
                "b" => XQ.Player.BLACK,
                _ => throw new FormatException($"side \"{c}\" is neither \"r\" nor \"b\""),
            };
            var name = Enum.GetValues<XQ.ChessName>().FirstOrDefault(v => v.ToString().ToLowerInvariant() == n, XQ.ChessName.NONE);
            if (name == XQ.ChessName.NONE)
                throw new FormatException($"kind \"{n}\" is not a lower-case piece name");
            if (pos.Length != 2 || !char.IsAsciiDigit(pos[0]) || !char.IsAsciiDigit(pos[1]) || pos[0] > '8')
                throw new FormatException($"square \"{pos}\" is not a column 0-8 and a row 0-9");
            int x = pos[0] - '0', y = pos[1] - '0';
            if (!taken.Add((x, y)))
                throw new FormatException($"square \"{pos}\" holds two pieces");
            pieces.Add(new Piece(color, name, x, y));
        }
        return new EndgameLayout(pieces);
    }

    internal static string Text(JsonElement element, string key) =>
        element.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new FormatException($"element {element} lacks the text \"{key}\"");

    /// <summary>The square grid the match screen builds from this layout: one record per square,
    /// blanks included, each record's coordinate naming its own cell.</summary>
    public XQ.ChessInfo[,] ToGrid()
    {
        var grid = new XQ.ChessInfo[9, 10];
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 10; y++)
                grid[x, y] = Square(XQ.ChessName.NONE, XQ.Player.NONE, x, y);
        foreach (var p in Pieces)
            grid[p.X, p.Y] = Square(p.Name, p.Color, p.X, p.Y);
        return grid;
    }

    static XQ.ChessInfo Square(XQ.ChessName name, XQ.Player color, int x, int y)
    {
        var info = new XQ.ChessInfo { name = name, color = color };
        info.coordinate.x = x;
        info.coordinate.y = y;
        return info;
    }

    /// <summary>The territory grid of the match screen: black owns rows 0-4, red rows 5-9.</summary>
    public static XQ.Player[,] Territory()
    {
        var t = new XQ.Player[9, 10];
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 10; y++)
                t[x, y] = y <= 4 ? XQ.Player.BLACK : XQ.Player.RED;
        return t;
    }
}
