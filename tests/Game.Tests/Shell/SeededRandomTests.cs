using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public class SeededRandomTests
{
    [Fact]
    public void Seed_0_gives_the_known_first_draws()
    {
        var random = new SeededRandom(0);
        Assert.Equal([1559595546, 1755192844, 1649316166], new[] { random.NextRaw(), random.NextRaw(), random.NextRaw() });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-2)]
    [InlineData(7)]
    [InlineData(20221104)]
    [InlineData(100000001)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(161803398)]
    public void Draws_bit_for_bit_like_the_class_library_seeded_generator(int seed)
    {
        var ours = new SeededRandom(seed);
        var library = new Random(seed);
        (int Lo, int Hi)[] ranges = [(0, 1), (1, 20), (1000, 9999), (90, 140), (-50, 50), (5, 5), (0, int.MaxValue), (int.MinValue / 2, int.MaxValue / 2)];
        for (int k = 0; k < 2000; k++)
        {
            var (lo, hi) = ranges[k % ranges.Length];
            Assert.Equal(library.Next(lo, hi), ours.Next(lo, hi));
            Assert.Equal(library.NextDouble(), ours.Sample());
        }
    }

    [Fact]
    public void Next_never_reaches_hi_and_an_empty_range_gives_lo_but_uses_a_draw()
    {
        var random = new SeededRandom(12345);
        for (int k = 0; k < 5000; k++) Assert.InRange(random.Next(3, 7), 3, 6);

        var a = new SeededRandom(9);
        var b = new SeededRandom(9);
        Assert.Equal(4, a.Next(4, 4));
        b.NextRaw();
        Assert.Equal(b.NextRaw(), a.NextRaw());
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(5, 4));
    }
}
