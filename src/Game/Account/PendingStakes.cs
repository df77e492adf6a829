using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Account;

/// <summary>
/// The stakes held back for matches not yet reported. The total stays under "TEMP_DOU1"; beside it each
/// stake keeps the id it was given when it was taken, so the server charges each one once however often
/// a registration carrying it is sent again. Both keys change together in one write of the store.
/// </summary>
public sealed class PendingStakes(KeyValueStore store)
{
    /// <summary>The most stakes kept; beyond it the oldest is given up rather than the list growing without end.</summary>
    public const int Max = 20;

    public readonly record struct Stake(string Id, int Beans);

    /// <summary>A fresh id for a stake or a match's reports.</summary>
    public static string NewId() => Guid.NewGuid().ToString("N");

    public int Total => InvariantNumber.TryParse(store.GetString(ConstantValue.TEMP_DOU1, "0"), out int n) ? n : 0;

    /// <summary>Holds back <paramref name="beans"/> (negative) as a new stake; a positive amount only raises the total.</summary>
    public void Add(int beans)
    {
        if (beans >= 0)
        {
            store.SetString(ConstantValue.TEMP_DOU1, InvariantNumber.Format((int)Math.Min((long)Total + beans, int.MaxValue)));
            return;
        }
        var stakes = Explained();
        stakes.Add(new Stake(NewId(), beans));
        if (stakes.Count > Max)
        {
            Log.Warn($"[UserInfo] more than {Max} stakes pending: the oldest, {stakes[0].Beans}, is given up");
            stakes.RemoveAt(0);
        }
        Write(stakes);
    }

    public void Clear()
    {
        store.SetString(ConstantValue.TEMP_DOU1, "0");
        store.SetString(ConstantValue.TEMP_DOU1_IDS, "");
    }

    /// <summary>The stakes to send; a total the list does not account for becomes a stake of its own, kept from now on.</summary>
    public List<Stake> Take()
    {
        var stakes = Explained();
        int kept = Read().Count;
        if (stakes.Count > Max) stakes.RemoveRange(0, stakes.Count - Max);
        if (stakes.Count != kept) Write(stakes);
        return stakes;
    }

    /// <summary>Forgets the stakes the server has taken; any taken since stay.</summary>
    public void Remove(IReadOnlyCollection<Stake> taken)
    {
        var ids = taken.Select(s => s.Id).ToHashSet(StringComparer.Ordinal);
        Write(Read().Where(s => !ids.Contains(s.Id)).ToList());
    }

    /// <summary>The list, with what the stored total holds beyond it (written by a build without ids) as one more stake.</summary>
    List<Stake> Explained()
    {
        var stakes = Read();
        long rest = Total - stakes.Sum(s => (long)s.Beans);
        if (rest < 0)
            stakes.Add(new Stake(NewId(), (int)Math.Max(rest, int.MinValue)));
        return stakes;
    }

    List<Stake> Read()
    {
        var stakes = new List<Stake>();
        foreach (string entry in store.GetString(ConstantValue.TEMP_DOU1_IDS).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = entry.IndexOf(':');
            if (colon > 0 && InvariantNumber.TryParse(entry[(colon + 1)..], out int beans) && beans < 0)
                stakes.Add(new Stake(entry[..colon], beans));
        }
        return stakes;
    }

    void Write(List<Stake> stakes)
    {
        long total = stakes.Sum(s => (long)s.Beans);
        store.SetString(ConstantValue.TEMP_DOU1, InvariantNumber.Format((int)Math.Max(total, int.MinValue)));
        store.SetString(ConstantValue.TEMP_DOU1_IDS, string.Join(",", stakes.Select(s => s.Id + ":" + InvariantNumber.Format(s.Beans))));
    }
}
