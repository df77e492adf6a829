using Xiangqi.Rules;

namespace Xiangqi.Content.Tests;

/// <summary>Whether a layout could arise in a real game and suits a puzzle in which red moves first.</summary>
public static class PositionCheck
{
    const int BoardType = 2;

    static readonly Dictionary<XQ.ChessName, int> Owned = new()
    {
        [XQ.ChessName.JIANG] = 1, [XQ.ChessName.SHI] = 2, [XQ.ChessName.XIANG] = 2,
        [XQ.ChessName.MA] = 2, [XQ.ChessName.CHE] = 2, [XQ.ChessName.PAO] = 2, [XQ.ChessName.BING] = 5,
    };

    // Squares written for black (rows 0-4); red's are the mirror rows 9 - y.
    static readonly (int X, int Y)[] AdvisorSquares = [(3, 0), (5, 0), (4, 1), (3, 2), (5, 2)];
    static readonly (int X, int Y)[] ElephantSquares = [(2, 0), (6, 0), (0, 2), (4, 2), (8, 2), (2, 4), (6, 4)];

    /// <summary>Every fault of the layout, empty when it is a sound puzzle position.</summary>
    public static List<string> Faults(EndgameLayout layout)
    {
        var faults = new List<string>();
        foreach (var side in new[] { XQ.Player.RED, XQ.Player.BLACK })
        {
            var own = layout.Pieces.Where(p => p.Color == side).ToList();
            foreach (var (kind, most) in Owned)
            {
                int n = own.Count(p => p.Name == kind);
                if (kind == XQ.ChessName.JIANG ? n != 1 : n > most)
                    faults.Add($"{side} has {n} of {kind}");
            }
            foreach (var p in own)
                if (!Reachable(p))
                    faults.Add($"{side} {p.Name} cannot stand on {p.X}{p.Y}");
            var unpassedFiles = own.Where(p => p.Name == XQ.ChessName.BING && Home(side, p.Y)).GroupBy(p => p.X);
            foreach (var file in unpassedFiles.Where(g => g.Count() > 1))
                faults.Add($"{side} has two soldiers on file {file.Key} that have not crossed the river");
        }
        if (faults.Count > 0)
            return faults;

        var grid = layout.ToGrid();
        var territory = EndgameLayout.Territory();
        if (XQ.CheckJiang(XQ.Player.BLACK, territory, grid, BoardType) != null)
            faults.Add("red, to move, is in check (or the kings face each other)");
        if (XQ.CheckJiang(XQ.Player.RED, territory, grid, BoardType) != null)
            faults.Add("black is in check before red has moved");
        if (XQ.CheckOnly(XQ.Player.BLACK, grid))
            faults.Add("black has only its king, which already loses");
        return faults;
    }

    static bool Home(XQ.Player side, int y) => side == XQ.Player.RED ? y >= 5 : y <= 4;

    static bool Reachable(EndgameLayout.Piece p)
    {
        // Mirror red onto black's rows so one table serves both sides.
        int y = p.Color == XQ.Player.RED ? 9 - p.Y : p.Y;
        return p.Name switch
        {
            XQ.ChessName.JIANG => p.X is >= 3 and <= 5 && y <= 2,
            XQ.ChessName.SHI => AdvisorSquares.Contains((p.X, y)),
            XQ.ChessName.XIANG => ElephantSquares.Contains((p.X, y)),
            // A soldier starts on its fourth row, never steps back and moves sideways only after crossing.
            XQ.ChessName.BING => y >= 5 || (y >= 3 && p.X % 2 == 0),
            _ => true,
        };
    }
}
