using Xiangqi.Engine;

namespace Xiangqi.Game.MiniGames.Merge;

/// <summary>How new numbers are chosen: a new board holds no group, a refill avoids the groups to its left and below.</summary>
public sealed partial class PanelMG1
{
    /// <summary>
    /// Removes from the candidates the number that occurs at least twice among <paramref name="a"/>,
    /// <paramref name="b"/> and <paramref name="c"/>; no candidates yet gives a fresh list 1 to 5.
    /// </summary>
    public static List<int> getNextNumber(int a, int b, int c, List<int>? left)
    {
        int? v = a == b ? a : b == c ? b : a == c ? a : null;
        if (left is null || left.Count == 0)
        {
            left = [.. TEMP];
            if (v is >= 1 and <= 5) left.Remove(v.Value);
        }
        else if (v is not null and not 0) left.Remove(v.Value);
        return left;
    }

    List<int> InitExclusions(int i, int j)
    {
        int N(int x, int y) => getArrayNumber(x, y);
        var l = getNextNumber(N(i, j - 1), N(i, j - 2), 0, null);
        l = getNextNumber(N(i - 1, j), N(i - 2, j), 0, l);
        l = getNextNumber(N(i - 1, j), N(i - 1, j - 1), N(i, j - 1), l);
        return getNextNumber(N(i - 1, j), N(i - 1, j + 1), 0, l);
    }

    public int setNumberInit(int i, int j) => Draw(InitExclusions(i, j));

    public int setNumberDrop(int i, int j)
    {
        int N(int x, int y) => getArrayNumber(x, y);
        var l = InitExclusions(i, j);
        switch (Rng.Range(1, 4))
        {
            case 1:
                l = getNextNumber(N(i + 1, j), N(i + 2, j), 0, l);
                l = getNextNumber(N(i + 1, j), N(i + 1, j - 1), N(i, j - 1), l);
                break;
            case 2:
                l = getNextNumber(N(i + 1, j), N(i + 1, j - 1), N(i, j - 1), l);
                l = getNextNumber(N(i - 1, j), N(i - 1, j + 1), 0, l);
                break;
            default:
                l = getNextNumber(N(i + 1, j), N(i + 2, j), 0, l);
                l = getNextNumber(N(i - 1, j), N(i - 1, j + 1), 0, l);
                break;
        }
        return Draw(l);
    }

    static int Draw(List<int> candidates) => candidates.Count == 0 ? Rng.Range(1, 6) : candidates[Rng.Range(0, candidates.Count)];
}
