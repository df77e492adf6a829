using BenchmarkDotNet.Attributes;
using Xiangqi.Rules.Positions;

namespace Xiangqi.Rules.Bench;

/// <summary>
/// perft(4) from the opening, 3 290 240 leaves: once through the public trial-move protocol (move
/// objects, copies put back), once through the allocation-free path that the verdicts and the search use,
/// and once through that path while making and dropping the objects the public operations hand back
/// (the move lists and the two copies a trial move): how near the public path can come to the
/// in-place one without returning something else.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PerftBench
{
    private XQ.ChessInfo[,] cis = null!;

    [GlobalSetup]
    public void Setup() => cis = Board.Parse(Positions.Opening);

    [Benchmark(Baseline = true)]
    public long Perft4() => Board.Perft(cis, XQ.Player.RED, 4);

    [Benchmark]
    public long Perft4InPlace() => InPlace(XQ.Player.RED, 4);

    [Benchmark]
    public long Perft4InPlaceWithReturnedObjects() => InPlaceWithReturnedObjects(XQ.Player.RED, 4);

    // Keeps the copies reachable, so that making them cannot be left out.
    private XQ.ChessInfo lastCopy = null!;

    private long InPlaceWithReturnedObjects(XQ.Player side, int depth)
    {
        var other = XQ.Counter(side);
        long nodes = 0;
        foreach (var m in XQ.createMoves(side, Board.BoardType, Board.Territory, cis))
        {
            lastCopy = cis[m.state_old.x, m.state_old.y].Copy();
            lastCopy = cis[m.state_new.x, m.state_new.y].Copy();
            var trial = XQ.Trial.Play(cis, m);
            if (XQ.FindKingCapture(other, Board.Territory, cis, Board.BoardType) < 0)
                nodes += depth <= 1 ? 1 : InPlaceWithReturnedObjects(other, depth - 1);
            trial.Undo();
        }
        return nodes;
    }

    private long InPlace(XQ.Player side, int depth)
    {
        Span<int> moves = stackalloc int[XQ.MaxMoves];
        int n = XQ.GenerateMoves(side, Board.BoardType, Board.Territory, cis, moves);
        var other = XQ.Counter(side);
        long nodes = 0;
        for (int i = 0; i < n; i++)
        {
            var trial = XQ.Trial.Play(cis, moves[i]);
            if (XQ.FindKingCapture(other, Board.Territory, cis, Board.BoardType) < 0)
                nodes += depth <= 1 ? 1 : InPlace(other, depth - 1);
            trial.Undo();
        }
        return nodes;
    }
}
