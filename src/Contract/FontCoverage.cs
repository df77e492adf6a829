namespace Xiangqi.Contract;

/// <summary>
/// Which characters the game's font draws: the runs of characters it draws with ink and the spaces
/// it holds, taken from the font file (assets/fonts) into <c>FontCoverage.Table.cs</c>, so the
/// server judges a name by the same font as the game without reading it.
/// </summary>
public static partial class FontCoverage
{
    /// <summary>True when the font draws <paramref name="codepoint"/> with ink.</summary>
    public static bool HasInk(int codepoint)
    {
        var runs = InkedRuns;
        int lo = 0, hi = runs.Length / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (codepoint < runs[2 * mid]) hi = mid - 1;
            else if (codepoint > runs[2 * mid + 1]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="codepoint"/> is a space the font holds: room, without ink.</summary>
    public static bool IsSpace(int codepoint) => Spaces.Contains(codepoint);
}
