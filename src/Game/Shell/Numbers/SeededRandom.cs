namespace Xiangqi.Game.Shell;

/// <summary>
/// Knuth's subtractive generator, step for step as the class library's seeded <see cref="Random"/>
/// has always drawn it. Figures that every device must show alike (generated toplist rows, rank
/// estimates, the online count, the local bean toplist) come from here, so they do not depend on the
/// run-time's choice of algorithm.
/// </summary>
public sealed class SeededRandom
{
    private const int M = int.MaxValue;
    private const int Seed = 161803398;
    private const double InverseM = 1.0 / M;

    private readonly int[] t = new int[56];
    private int i;
    private int j;

    public SeededRandom(int seed)
    {
        unchecked
        {
            int m = seed == int.MinValue ? M : Math.Abs(seed);
            int mj = Seed - m;
            t[55] = mj;
            int mk = 1;
            for (int k = 1; k < 55; k++)
            {
                int ii = 21 * k % 55;
                t[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += M;
                mj = t[ii];
            }
            for (int pass = 0; pass < 4; pass++)
            {
                for (int k = 1; k < 56; k++)
                {
                    t[k] -= t[1 + (k + 30) % 55];
                    if (t[k] < 0) t[k] += M;
                }
            }
        }
        i = 0;
        j = 21;
    }

    /// <summary>One raw draw in 0 .. M - 1.</summary>
    public int NextRaw()
    {
        if (++i >= 56) i = 1;
        if (++j >= 56) j = 1;
        int v = unchecked(t[i] - t[j]);
        if (v == M) v--;
        if (v < 0) v += M;
        t[i] = v;
        return v;
    }

    /// <summary>A draw in [0, 1).</summary>
    public double Sample() => NextRaw() * InverseM;

    /// <summary>A draw in lo .. hi - 1; lo itself when lo equals hi (a draw is still used up).</summary>
    public int Next(int lo, int hi)
    {
        if (lo > hi) throw new ArgumentOutOfRangeException(nameof(lo), $"lo {lo} is above hi {hi}");
        return lo + (int)(Sample() * ((long)hi - lo));
    }
}
