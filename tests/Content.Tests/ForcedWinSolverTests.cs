/*
 * Checks the solver's win lengths against hand-set positions with known answers: the three ways a
 * side can lose, a position without a win, and two longer wins that need the search through
 * black's replies. Each row is parsed into a layout, checked for faults and searched, and then its
 * expected first move is looked up among the winning ones.
 */
namespace Xiangqi.Content.Tests;

public class ForcedWinSolverTests
{
    /// <summary>
    /// Squares are written file then rank, so "85-80" moves the piece at x 8, y 5 to y 0. A row
    /// without a win has null for both the length and the move.
    /// </summary>
    public static TheoryData<string, string, int?, string?> Positions() => new()
    {
        // A chariot on the back rank, the other holding rank 1: mate.
        { "back-rank mate", """{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"01"},{"c":"r","n":"che","pos":"85"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"07"},{"c":"b","n":"bing","pos":"27"}""", 1, "85-80" },
        // The chariot to file 5 gives no check but leaves black no move at all: stalemate loses.
        { "stalemate", """{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"che","pos":"35"},{"c":"r","n":"che","pos":"85"},{"c":"r","n":"bing","pos":"42"},{"c":"r","n":"bing","pos":"11"},{"c":"r","n":"bing","pos":"13"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"xiang","pos":"02"}""", 1, "85-55" },
        // Taking black's last piece leaves its bare king, which loses.
        { "bare king", """{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"05"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"ma","pos":"65"}""", 1, "05-65" },
        // A soldier on the last rank against two advisors cannot force anything.
        { "no win", """{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"bing","pos":"00"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"shi","pos":"30"},{"c":"b","n":"shi","pos":"50"}""", null, null },
        { "win in three", """{"c":"r","n":"jiang","pos":"58"},{"c":"r","n":"che","pos":"56"},{"c":"r","n":"bing","pos":"31"},{"c":"r","n":"shi","pos":"37"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"03"},{"c":"b","n":"bing","pos":"35"},{"c":"b","n":"shi","pos":"32"},{"c":"b","n":"shi","pos":"52"}""", 3, "56-52" },
        { "win in four", """{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"che","pos":"09"},{"c":"r","n":"ma","pos":"71"},{"c":"r","n":"shi","pos":"39"},{"c":"r","n":"shi","pos":"57"},{"c":"r","n":"xiang","pos":"29"},{"c":"b","n":"jiang","pos":"51"},{"c":"b","n":"pao","pos":"85"},{"c":"b","n":"bing","pos":"43"},{"c":"b","n":"shi","pos":"32"},{"c":"b","n":"xiang","pos":"82"}""", 4, "09-01" },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Proves_the_shortest_forced_win(string what, string pieces, int? shortest, string? firstMove)
    {
        // With two dollar signs only the doubled braces interpolate; the single ones are literal
        // JSON.
        var layout = EndgameLayout.Parse($$"""{"state":[{{pieces}}]}""");
        Assert.Empty(PositionCheck.Faults(layout));
        var solver = new ForcedWinSolver(layout.ToGrid());

        // The limit of 4 matches the longest row, so raise it when adding a longer win. Null here
        // proves only that no win exists within four red moves.
        Assert.True(solver.ShortestWin(4) == shortest, what);
        // Other first moves may win equally fast, hence Contains.
        if (firstMove != null)
            Assert.Contains(firstMove, solver.WinningFirstMoves(shortest!.Value)
                .Select(m => $"{m.state_old.x}{m.state_old.y}-{m.state_new.x}{m.state_new.y}"));
    }
}
