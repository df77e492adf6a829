using System.Security.Cryptography;
using System.Text;
using Xiangqi.Contract;

namespace Xiangqi.Game.Shell;

/// <summary>Build variant. Only <see cref="V550_AD"/> changes behaviour (the repeating full-screen video).</summary>
public enum VERSION
{
    V550_ORIGIN = 0,
    V550_AD = 1,
    V560 = 2,
}

/// <summary>
/// The mode of the next game, set by the menus and read by the play screens, and the text functions
/// for ranks, bean amounts, numerals, nicknames and lesson names. Numbers are read and written in the
/// invariant culture, so a player's regional settings never change what a text says.
/// </summary>
public static class Exchange
{
    /// <summary>Debug: the human also plays black; read and cleared by the match screen.</summary>
    public static bool IsManual = false;
    /// <summary>Debug: the search plays both sides.</summary>
    public static bool IsAuto = false;
    /// <summary>Debug build switch: host calls are skipped and test values are used.</summary>
    public static bool IsDebug = false;
    /// <summary>Send the move string of a level-4 win with the result.</summary>
    public static bool IsUploadStep = false;
    /// <summary>Search level of the next match.</summary>
    public static int Level = 1;
    /// <summary>Bean stake of the next match.</summary>
    public static int Num = 0;
    /// <summary>Endgame number of the next game, 0 for a normal match.</summary>
    public static int CanJuNum = 0;
    /// <summary>Endgame chapter 1..4 shown by the level grid.</summary>
    public static int CanJuMap = 0;
    /// <summary>Lesson number 1..24 of the lesson screen.</summary>
    public static int LayoutNum = 0;
    /// <summary>The next game is a training game.</summary>
    public static bool IsTrain = false;
    public static VERSION Version = VERSION.V550_ORIGIN;

    private static readonly string[] FixedNames =
    [
        "青空栀浅", "川上", "念卿", "风雪漫长安", "千鸢锁画", "风渐隐", "予墨", "破尘", "春深", "琉璃月丶",
        "执扇问佳人", "终成欢", "花狂", "取苍穹一隅", "清欢百味", "北岸&初晴", "梦醒心亦碎丶", "吟旧人", "凉笙墨染", "与君赋",
    ];

    private static readonly string[] LayoutNames =
    [
        "对面笑", "双车错", "双炮", "马后炮", "天地炮", "卧槽马", "挂角马", "闷杀", "铁门栓", "大刀剜心", "三车闹士", "二鬼拍门",
        "夹车炮", "平顶冠", "钓鱼马", "高钓马", "拔簧马", "双马饮泉", "双车胁士", "双将", "送佛归殿", "八角马杀", "海底捞月", "炮碾丹砂",
    ];

    private static readonly string[] Numerals = ["一", "二", "三", "四", "五", "六", "七", "八", "九", "十"];

    /// <summary>
    /// Grade bands by win count: the first win count of the band, then title, level, badge tier.
    /// The next band's entries give the "next" texts; the last band is its own next.
    /// </summary>
    private static readonly (int From, string Title, string Level, string Tier)[] DuanWei =
    [
        (0, "棋士", "16", "1"), (5, "棋士", "15", "1"), (10, "棋士", "14", "1"), (15, "棋士", "13", "1"),
        (25, "棋士", "12", "1"), (35, "棋士", "11", "1"), (45, "棋士", "10", "1"), (60, "棋士", "9", "2"),
        (75, "棋士", "8", "2"), (90, "棋士", "7", "2"), (110, "棋士", "6", "2"), (130, "棋士", "5", "2"),
        (160, "棋士", "4", "2"), (200, "棋士", "3", "3"), (260, "棋士", "2", "3"), (360, "棋士", "1", "3"),
        (560, "大师", "大", "3"), (860, "特级大师", "特", "3"),
    ];

    /// <summary>Where the top band's "next band" starts: never reached.</summary>
    private const int TopBandEnd = 10000000;

    /// <summary>Badge sprite name for a win count: "rank1" to "rank7".</summary>
    public static string GetPlayerRank(int p) => p switch
    {
        <= 10 => "rank1",
        <= 50 => "rank2",
        <= 100 => "rank3",
        <= 150 => "rank4",
        <= 200 => "rank5",
        <= 300 => "rank6",
        _ => "rank7",
    };

    /// <summary>Nickname of a fixed toplist place 1..20; empty for any other place.</summary>
    public static string GetPlayerName(int p) => p >= 1 && p <= FixedNames.Length ? FixedNames[p - 1] : "";

    /// <summary>
    /// The grade of a win count: [0] title, [1] level, [2] next title, [3] next level, [4] wins where
    /// this band starts, [5] wins where the next one starts, [6] badge tier, [7] next badge tier.
    /// </summary>
    public static string[] GetPlayerDuanWei(int win, int lose)
    {
        int band = 0;
        while (band + 1 < DuanWei.Length && win >= DuanWei[band + 1].From) band++;
        var here = DuanWei[band];
        bool top = band + 1 == DuanWei.Length;
        var next = top ? here : DuanWei[band + 1];
        int nextFrom = top ? TopBandEnd : next.From;
        return
        [
            here.Title, here.Level, next.Title, next.Level,
            InvariantNumber.Format(here.From), InvariantNumber.Format(nextFrom), here.Tier, next.Tier,
        ];
    }

    /// <summary>A generated opponent's win count, by the tier's search level.</summary>
    public static int GetRandomWinNum(int level)
    {
        var tier = StakeTiers.Find(level) ?? StakeTiers.Top;
        return GameRandom.Range(tier.OpponentWinsFrom, tier.OpponentWinsTo);
    }

    /// <summary>The training search level for a win count.</summary>
    public static int GetRandomLevelNum(int win, int lose)
    {
        // A new player plays the lowest tier's level, then one of the two lowest, a strong player one of the two highest.
        if (win <= 10) return StakeTiers.Lowest.Level;
        if (win > 20) return GameRandom.Range(StakeTiers.Top.Level - 1, StakeTiers.Top.Level + 1);
        return GameRandom.Range(StakeTiers.Lowest.Level, StakeTiers.Lowest.Level + 2);
    }

    /// <summary>A bean amount: whole 万 from 1,000,000, whole 亿 from 100,000,000, else the number.</summary>
    public static string GetDouSimple(int n) => n switch
    {
        >= 100000000 => InvariantNumber.Format(n / 100000000) + "亿",
        >= 1000000 => InvariantNumber.Format(n / 10000) + "万",
        _ => InvariantNumber.Format(n),
    };

    /// <summary>As <see cref="GetDouSimple(int)"/>; a text that is not a whole number is shown as it is.</summary>
    public static string GetDouSimple(string s) => InvariantNumber.TryParse(s, out int n) ? GetDouSimple(n) : s;

    /// <summary>The Chinese numeral of 1..29; empty for anything else.</summary>
    public static string GetChineseWord(int n) => n switch
    {
        >= 1 and <= 10 => Numerals[n - 1],
        >= 11 and <= 19 => "十" + Numerals[n - 11],
        20 => "二十",
        >= 21 and <= 29 => "二十" + Numerals[n - 21],
        _ => "",
    };

    /// <summary>A rank: the number up to 10,000, "9999+" above.</summary>
    public static string GetRankSimple(int n) => n > 10000 ? "9999+" : InvariantNumber.Format(n);

    /// <summary>As <see cref="GetRankSimple(int)"/>; a text that is not a whole number is shown as it is.</summary>
    public static string GetRankSimple(string s) => InvariantNumber.TryParse(s, out int n) ? GetRankSimple(n) : s;

    /// <summary>Name of lesson 1..24; empty for any other number.</summary>
    public static string GetLayoutName(int n) => n >= 1 && n <= LayoutNames.Length ? LayoutNames[n - 1] : "";

    /// <summary>
    /// <paramref name="length"/> characters drawn uniformly from <paramref name="custom"/> followed by the
    /// chosen character groups, from a generator seeded by the cryptographic random source.
    /// </summary>
    public static string GetRandomString(int length, bool useNum, bool useLow, bool useUpp, bool useSpe, string? custom)
    {
        var pool = new StringBuilder(custom ?? "");
        if (useNum) pool.Append("0123456789");
        if (useLow) pool.Append("abcdefghijklmnopqrstuvwxyz");
        if (useUpp) pool.Append("ABCDEFGHIJKLMNOPQRSTUVWXYZ");
        if (useSpe) pool.Append(Punctuation);
        if (length <= 0) return "";
        if (pool.Length == 0) throw new ArgumentException("no characters to draw from: give custom characters or a group");

        var random = new SeededRandom(BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4)));
        var result = new StringBuilder(length);
        for (int k = 0; k < length; k++) result.Append(pool[random.Next(0, pool.Length)]);
        return result.ToString();
    }

    /// <summary>The 32 printable ASCII punctuation characters from "!" to "~", in code order.</summary>
    private static readonly string Punctuation = new(
        Enumerable.Range('!', '~' - '!' + 1).Select(c => (char)c).Where(c => !char.IsLetterOrDigit(c)).ToArray());
}
