using Xiangqi.Rules.Positions;
namespace Xiangqi.Rules.Tests;

public class PerftTests
{
    [Theory]
    [InlineData(Board.Opening, 1, 44L)]
    [InlineData(Board.Opening, 2, 1920L)]
    [InlineData(Board.Opening, 3, 79666L)]
    // mid-game with cannons over screens
    [InlineData("r1ba1a3/4kn3/2n1b4/pNp1p1p1p/4c4/6P2/P1P2R2P/1CcC5/9/2BAKAB2 w", 3, 43929L)]
    [InlineData("1cbak4/9/n2a5/2p1p3p/5cp2/2n2N3/6PCP/3AB4/2C6/3A1K1N1 w", 3, 8620L)]
    // chariots and kings on open files: flying general
    [InlineData("5a3/3k5/3aR4/9/5r3/5n3/9/3A1A3/5K3/2BC2B2 w", 3, 9850L)]
    [InlineData("CRN1k1b2/3ca4/4ba3/9/2nr5/9/9/4B4/4A4/4KA3 w", 3, 14808L)]
    [InlineData("R1N1k1b2/9/3aba3/9/2nr5/2B6/9/4B4/4A4/4KA3 w", 3, 7626L)]
    // checks with few pieces
    [InlineData("C1nNk4/9/9/9/9/9/n1pp5/B3C4/9/3A1K3 w", 4, 64971L)]
    public void Perft_matches_published_counts(string fen, int depth, long expected)
    {
        var cis = Board.Parse(fen, out var side);
        Assert.Equal(expected, Board.Perft(cis, side, depth));
        Assert.Equal(fen.Split(' ')[0], Board.Fen(cis));
    }

    [SlowTheory]
    [InlineData(Board.Opening, 4, 3290240L)]
    [InlineData("r1ba1a3/4kn3/2n1b4/pNp1p1p1p/4c4/6P2/P1P2R2P/1CcC5/9/2BAKAB2 w", 4, 1339047L)]
    [InlineData("1cbak4/9/n2a5/2p1p3p/5cp2/2n2N3/6PCP/3AB4/2C6/3A1K1N1 w", 4, 326201L)]
    [InlineData("5a3/3k5/3aR4/9/5r3/5n3/9/3A1A3/5K3/2BC2B2 w", 4, 202884L)]
    [InlineData("CRN1k1b2/3ca4/4ba3/9/2nr5/9/9/4B4/4A4/4KA3 w", 4, 395483L)]
    [InlineData("R1N1k1b2/9/3aba3/9/2nr5/2B6/9/4B4/4A4/4KA3 w", 4, 162837L)]
    [InlineData("C1nNk4/9/9/9/9/9/n1pp5/B3C4/9/3A1K3 w", 5, 1914306L)]
    public void Perft_matches_published_counts_deep(string fen, int depth, long expected) =>
        Perft_matches_published_counts(fen, depth, expected);
}

/// <summary>A theory whose rows take seconds: it runs only when XQ_SLOW_TESTS is set.</summary>
public sealed class SlowTheoryAttribute : TheoryAttribute
{
    public SlowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("XQ_SLOW_TESTS") is not { Length: > 0 })
            Skip = "slow; set XQ_SLOW_TESTS=1 to run it";
    }
}
