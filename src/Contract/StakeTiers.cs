namespace Xiangqi.Contract;

/// <summary>One competition tier: its level (the search level it plays, and its button "g" + level), its stake and its gate.</summary>
/// <param name="Name">The caption of its card.</param>
/// <param name="QuickLabel">The home menu's quick-match label when the quick match plays at this tier.</param>
/// <param name="OpponentWinsFrom">The lowest win count of a generated opponent at this tier.</param>
/// <param name="OpponentWinsTo">The end, not reached, of that win count.</param>
public sealed record StakeTier(int Level, int Stake, int WinsNeeded, string Name, string QuickLabel, int OpponentWinsFrom, int OpponentWinsTo);

/// <summary>
/// The competition tiers, lowest first: the game offers, gates and labels them from this table, and
/// the server charges a stake by it and refuses a level it does not hold.
/// </summary>
public static class StakeTiers
{
    public static readonly IReadOnlyList<StakeTier> All =
    [
        new(1, 500, 0, "新手场", "(竞技-新手上路）", 0, 35),
        new(2, 1000, 0, "高手场", "(竞技-高手过招）", 35, 90),
        new(3, 1500, 10, "大师场", "(竞技-强者对决）", 90, 360),
        new(4, 3000, 20, "宗师场", "(竞技-神仙打架)", 260, 1000),
    ];

    public static StakeTier Lowest => All[0];
    public static StakeTier Top => All[^1];

    /// <summary>The tier of a level; null for a level no tier has.</summary>
    public static StakeTier? Find(int level)
    {
        foreach (var tier in All)
            if (tier.Level == level) return tier;
        return null;
    }

    /// <summary>The largest stake of any tier.</summary>
    public static int MaxStake => All.Max(t => t.Stake);
}
