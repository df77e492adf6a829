using BenchmarkDotNet.Attributes;
using Xiangqi.Rules.Tests;

namespace Xiangqi.Rules.Bench;

/// <summary>Move generation through the trial-move protocol: perft(4) from the opening, 3 290 240 leaves.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PerftBench
{
    private XQ.ChessInfo[,] cis = null!;

    [GlobalSetup]
    public void Setup() => cis = Board.Parse(Positions.Opening);

    [Benchmark]
    public long Perft4() => Board.Perft(cis, XQ.Player.RED, 4);
}
