using BenchmarkDotNet.Attributes;
using Xiangqi.Rules.Positions;

namespace Xiangqi.Rules.Bench;

/// <summary>One search per level, without the think delay (the hint's call).</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SearchBench
{
    private XQ.ChessInfo[,] cis = null!;
    private XQ.Player side;

    [Params(1, 2, 3, 4, 5)]
    public int Level;

    [Params(nameof(Positions.Opening), nameof(Positions.MidGame1), nameof(Positions.MidGame2))]
    public string Position = "";

    [GlobalSetup]
    public void Setup()
    {
        AI.Init();
        var fen = Position switch
        {
            nameof(Positions.MidGame1) => Positions.MidGame1,
            nameof(Positions.MidGame2) => Positions.MidGame2,
            _ => Positions.Opening,
        };
        cis = Board.Parse(fen, out side);
    }

    [Benchmark]
    public int GetStep() =>
        AI.GetStep(Level, side, XQ.Counter(side), Board.BoardType, Board.Territory, cis, 0, 10, isHint: true).Count;
}
