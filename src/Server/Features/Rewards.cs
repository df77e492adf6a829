namespace Xiangqi.Server.Features;

/// <summary>Every amount and price the server pays or charges, in one place.</summary>
public static class Rewards
{
    public const int NewPlayerBeans = 5000;

    /// <summary>Beans of calendar days 1 to 7; a video multiplies the day, its box pays twice the day.</summary>
    public static readonly int[] SignDays = [100, 200, 300, 400, 500, 600, 1000];
    public const int SignVideoFactor = 5;
    public const int SignBoxFactor = 2;
    public static readonly int[] SignBoxDays = [3, 5, 7];

    public const int SpinPrice = Xiangqi.Contract.Prices.SpinDraw;

    /// <summary>The wheel's sectors "p1".."p8": amount and weight of the draw.</summary>
    public static readonly (int Num, int Weight)[] SpinSectors =
        [(100, 22), (300, 20), (500, 18), (888, 14), (1000, 12), (2000, 8), (5000, 5), (8888, 1)];

    public const int OfflineSecondsPerBean = 8;
    public const int OfflineMax = 500;
    public const int OfflineVideoFactor = 3;

    /// <summary>Stake of a tier level; null for a level no tier has.</summary>
    public static int? Stake(int level) => Xiangqi.Contract.StakeTiers.Find(level)?.Stake;

    /// <summary>The most pending stakes one registration carries, and the most beans they hold back together.</summary>
    public const int MaxPendingStakes = 20;
    public static readonly long MaxPendingBeans = MaxPendingStakes * (long)Xiangqi.Contract.StakeTiers.MaxStake;

    public const int WinVideoFactor = 3;
    public const int CanjuReward = 1000;
    public const int CanjuLast = 100;
    public const int TrainReward = 200;
    public const int TrainVideoReward = 600;
    public const int FreeBeans = 2000;
    public const int RemoveAdForGoodPrice = Xiangqi.Contract.Prices.RemoveAdForGood;
    public const long RemoveAdSeconds = 24 * 3600;

    public const int Avatars = 20;
    public const int MaxMiniGameScore = 100_000_000;
}
