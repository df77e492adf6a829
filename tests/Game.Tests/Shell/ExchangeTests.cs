using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public class ExchangeTextTests
{
    // Each grade band at its first win count: title, level, next title, next level, band start,
    // next band start, badge tier, next badge tier.
    public static TheoryData<int, string> Bands => new()
    {
        { 0, "棋士|16|棋士|15|0|5|1|1" },
        { 5, "棋士|15|棋士|14|5|10|1|1" },
        { 10, "棋士|14|棋士|13|10|15|1|1" },
        { 15, "棋士|13|棋士|12|15|25|1|1" },
        { 25, "棋士|12|棋士|11|25|35|1|1" },
        { 35, "棋士|11|棋士|10|35|45|1|1" },
        { 45, "棋士|10|棋士|9|45|60|1|2" },
        { 60, "棋士|9|棋士|8|60|75|2|2" },
        { 75, "棋士|8|棋士|7|75|90|2|2" },
        { 90, "棋士|7|棋士|6|90|110|2|2" },
        { 110, "棋士|6|棋士|5|110|130|2|2" },
        { 130, "棋士|5|棋士|4|130|160|2|2" },
        { 160, "棋士|4|棋士|3|160|200|2|3" },
        { 200, "棋士|3|棋士|2|200|260|3|3" },
        { 260, "棋士|2|棋士|1|260|360|3|3" },
        { 360, "棋士|1|大师|大|360|560|3|3" },
        { 560, "大师|大|特级大师|特|560|860|3|3" },
        { 860, "特级大师|特|特级大师|特|860|10000000|3|3" },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Grade_bands_start_where_the_table_says_and_the_win_before_is_the_band_below(int from, string expected)
    {
        Assert.Equal(expected, string.Join("|", Exchange.GetPlayerDuanWei(from, 999)));
        if (from == 0) return;
        string[] before = Exchange.GetPlayerDuanWei(from - 1, 0);
        Assert.Equal(Exchange.GetPlayerDuanWei(from, 0)[1], before[3]);
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), before[5]);
    }

    [Theory]
    [InlineData(4, "16", "1", "棋士")]
    [InlineData(5, "15", "1", "棋士")]
    [InlineData(59, "10", "1", "棋士")]
    [InlineData(60, "9", "2", "棋士")]
    [InlineData(859, "大", "3", "大师")]
    [InlineData(860, "特", "3", "特级大师")]
    [InlineData(5000000, "特", "3", "特级大师")]
    [InlineData(-3, "16", "1", "棋士")]
    public void Grade_at_the_band_edges(int win, string level, string tier, string title)
    {
        string[] grade = Exchange.GetPlayerDuanWei(win, 0);
        Assert.Equal(8, grade.Length);
        Assert.Equal((title, level, tier), (grade[0], grade[1], grade[6]));
    }

    [Theory]
    [InlineData(-5, "rank1")]
    [InlineData(10, "rank1")]
    [InlineData(11, "rank2")]
    [InlineData(50, "rank2")]
    [InlineData(100, "rank3")]
    [InlineData(150, "rank4")]
    [InlineData(200, "rank5")]
    [InlineData(201, "rank6")]
    [InlineData(300, "rank6")]
    [InlineData(301, "rank7")]
    public void Badge_by_win_count(int wins, string badge) => Assert.Equal(badge, Exchange.GetPlayerRank(wins));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1200000, "-1200000")]
    [InlineData(999999, "999999")]
    [InlineData(1000000, "100万")]
    [InlineData(1234567, "123万")]
    [InlineData(99999999, "9999万")]
    [InlineData(100000000, "1亿")]
    [InlineData(250000000, "2亿")]
    [InlineData(int.MaxValue, "21亿")]
    public void Bean_amounts_in_wan_and_yi(int beans, string text)
    {
        Assert.Equal(text, Exchange.GetDouSimple(beans));
        Assert.Equal(text, Exchange.GetDouSimple(beans.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10000")]
    [InlineData(10001, "9999+")]
    [InlineData(15000, "9999+")]
    public void Ranks_cap_at_9999_plus(int rank, string text)
    {
        Assert.Equal(text, Exchange.GetRankSimple(rank));
        Assert.Equal(text, Exchange.GetRankSimple(rank.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("12a")]
    [InlineData("99999999999")]
    public void Number_texts_that_do_not_read_are_shown_as_they_came(string text)
    {
        Assert.Equal(text, Exchange.GetDouSimple(text));
        Assert.Equal(text, Exchange.GetRankSimple(text));
    }

    [Fact]
    public void Numbers_are_written_alike_under_any_regional_setting()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // This culture writes a different minus sign and groups digits.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal("-5", Exchange.GetDouSimple(-5));
            Assert.Equal("-5", Exchange.GetRankSimple("-5"));
            Assert.Equal("123万", Exchange.GetDouSimple("1234567"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "一")]
    [InlineData(9, "九")]
    [InlineData(10, "十")]
    [InlineData(11, "十一")]
    [InlineData(19, "十九")]
    [InlineData(20, "二十")]
    [InlineData(25, "二十五")]
    [InlineData(29, "二十九")]
    [InlineData(30, "")]
    [InlineData(-4, "")]
    public void Chinese_numerals_up_to_29(int n, string word) => Assert.Equal(word, Exchange.GetChineseWord(n));

    [Theory]
    [InlineData(1, "青空栀浅")]
    [InlineData(10, "琉璃月丶")]
    [InlineData(16, "北岸&初晴")]
    [InlineData(20, "与君赋")]
    [InlineData(0, "")]
    [InlineData(21, "")]
    public void Fixed_toplist_nicknames(int place, string name) => Assert.Equal(name, Exchange.GetPlayerName(place));

    [Theory]
    [InlineData(1, "对面笑")]
    [InlineData(8, "闷杀")]
    [InlineData(12, "二鬼拍门")]
    [InlineData(24, "炮碾丹砂")]
    [InlineData(0, "")]
    [InlineData(25, "")]
    public void Lesson_names(int lesson, string name) => Assert.Equal(name, Exchange.GetLayoutName(lesson));

    [Fact]
    public void Every_lesson_and_place_has_its_own_name()
    {
        var lessons = Enumerable.Range(1, 24).Select(Exchange.GetLayoutName).ToList();
        var places = Enumerable.Range(1, 20).Select(Exchange.GetPlayerName).ToList();
        Assert.All(lessons.Concat(places), name => Assert.NotEqual("", name));
        Assert.Equal(24, lessons.Distinct().Count());
        Assert.Equal(20, places.Distinct().Count());
    }

    [Fact]
    public void Mode_statics_start_at_their_defaults()
    {
        Assert.Equal((false, false, false, false, 1, 0, 0, 0, 0, false, VERSION.V550_ORIGIN),
            (Exchange.IsManual, Exchange.IsAuto, Exchange.IsDebug, Exchange.IsUploadStep, Exchange.Level, Exchange.Num,
                Exchange.CanJuNum, Exchange.CanJuMap, Exchange.LayoutNum, Exchange.IsTrain, Exchange.Version));
    }
}

public class RandomStringTests
{
    private const string Digits = "0123456789";
    private const string Punctuation = "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~";

    [Fact]
    public void Four_digits_for_device_identifiers()
    {
        var seen = new HashSet<char>();
        for (int k = 0; k < 400; k++)
        {
            string s = Exchange.GetRandomString(4, true, false, false, false, "");
            Assert.Equal(4, s.Length);
            Assert.All(s, c => Assert.Contains(c, Digits));
            seen.UnionWith(s);
        }
        Assert.Equal(10, seen.Count);
    }

    [Theory]
    [InlineData(false, false, false, true, "", Punctuation)]
    [InlineData(false, true, true, false, "", "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    [InlineData(true, false, false, false, "棋", "棋0123456789")]
    [InlineData(false, false, false, false, "xy", "xy")]
    public void Draws_only_from_the_chosen_pool_and_reach_all_of_it(bool num, bool low, bool upp, bool spe, string custom, string pool)
    {
        string s = Exchange.GetRandomString(3000, num, low, upp, spe, custom);
        Assert.Equal(3000, s.Length);
        Assert.Equal(pool.OrderBy(c => c), s.Distinct().OrderBy(c => c));
    }

    [Fact]
    public void Zero_length_is_empty_and_an_empty_pool_is_refused()
    {
        Assert.Equal("", Exchange.GetRandomString(0, true, true, true, true, "abc"));
        Assert.Equal("", Exchange.GetRandomString(0, false, false, false, false, ""));
        Assert.Throws<ArgumentException>(() => Exchange.GetRandomString(2, false, false, false, false, null));
    }
}
