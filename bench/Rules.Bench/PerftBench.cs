using BenchmarkDotNet.Attributes;
using Xiangqi.Rules.Tests;

namespace Xiangqi.Rules.Bench;

/// <summary>
/// perft(4) from the opening, 3 290 240 leaves: once through the public trial-move protocol (move
/// objects, copies put back), once through the allocation-free path that the verdicts and the search use.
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
