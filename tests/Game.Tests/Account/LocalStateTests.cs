/*
 * Checks the player state kept in the local store: tool counters, stakes of unfinished matches,
 * offline earnings, the restored identity and the counts behind pushes and videos. Each test puts
 * raw values into the store, calls the user object of an AccountClient and then looks at both the
 * answer and what was written back. The local time is replaced by a fixed moment, so time away can
 * be worked out exactly; tests that need time to pass replace it again.
 */
using System.Globalization;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Account;

public sealed class LocalStateTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 18, 12, 0, 0);

    private readonly AccountClient client = new("http://127.0.0.1:9", RuntimePlatform.OSXEditor);

    /// <summary>
    /// LocalNow is a delegate asked anew at each use, so a test can move the time by assigning
    /// another one.
    /// </summary>
    public LocalStateTests() => client.User.LocalNow = () => Now;

    public void Dispose() => client.Dispose();

    private KeyValueStore Store => client.Store;

    /// <summary>
    /// Both directions are held to the range: a stored 12 reads as 9 and is written back as 9, 7 +
    /// 5 ends at 9, and 0 - 1 stays 0. Kind 3 uses the counter ending in 1, so the one ending in 0
    /// must remain untouched.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 9, 9)]
    [InlineData(-3, 0, 0, 0)]
    [InlineData(0, -1, 0, 0)]
    [InlineData(7, 5, 7, 9)]
    [InlineData(4, -1, 4, 3)]
    public void Tool_counters_stay_within_nought_and_nine(int stored, int add, int read, int after)
    {
        Store.SetInt("GAME_HINT1", stored);
        Assert.Equal(read, client.User.GetGameTool(ConstantValue.GAME_HINT, 3));
        client.User.SaveGameTool(ConstantValue.GAME_HINT, add, 3);
        Assert.Equal(after, Store.GetInt("GAME_HINT1"));
        Assert.Equal(0, Store.GetInt("GAME_HINT0"));
    }

    [Fact]
    public void Matches_use_the_nought_counters_and_endgames_the_one_counters()
    {
        Store.SetInt("GAME_RETRY0", 2);
        Store.SetInt("GAME_RETRY1", 5);
        // Only kind 0 reads the first counter; 1 and 100 share the second.
        Assert.Equal((2, 5, 5), (client.User.GetGameTool("GAME_RETRY", 0), client.User.GetGameTool("GAME_RETRY", 1), client.User.GetGameTool("GAME_RETRY", 100)));
    }

    [Fact]
    public void Stakes_of_two_unfinished_matches_add_up_and_clearing_reads_then_empties()
    {
        var user = client.User;
        user.SaveDou(-500, "dou1", false);
        user.SaveDou(-1500, "dou1", false);
        Assert.Equal("-2000", Store.GetString(ConstantValue.TEMP_DOU1));

        // With true the sum is returned first and then reset to 0, so a second read would not pay
        // it out again.
        Assert.Equal(-2000, user.GetDou("dou1", true));
        Assert.Equal("0", Store.GetString(ConstantValue.TEMP_DOU1));

        user.SaveDou(-3000, "dou1", false);
        // With true the stored -3000 is dropped rather than added to.
        user.SaveDou(0, "dou1", true);
        Assert.Equal(0, user.GetDou("dou1", false));
        user.SaveDou(7, "dou2", false);
        // A name other than dou1 and dou2 serves as the store key itself.
        user.SaveDou(9, "other", false);
        Assert.Equal(("7", "9"), (Store.GetString(ConstantValue.TEMP_DOU2), Store.GetString("other")));
    }

    /// <summary>
    /// Eight seconds earn one bean, rounded down: 60 give 7. In the second case 1000 + 3600 = 4600
    /// is cut to 4000, worth 500. A mark in the future adds nothing but keeps the 15 seconds
    /// already there, while an empty or unreadable date, or unreadable seconds, resets the sum to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("2026-12-18 11:59:00", "0", "60", 7)]
    [InlineData("2026-12-18 11:00:00", "1000", "4000", 500)]
    [InlineData("", "3000", "0", 0)]
    [InlineData("2026-12-18 13:00:00", "15", "15", 1)]
    [InlineData("2026-12-18 12:00:00", "7", "7", 0)]
    [InlineData("2026-12-18 11:59:50", "junk", "0", 0)]
    [InlineData("18.12.2026 11:59", "100", "0", 0)]
    public void Offline_time_adds_the_time_away_capped_at_4000(string date, string seconds, string stored, int beans)
    {
        Store.SetString(ConstantValue.OFFLINE_DATE, date);
        Store.SetString(ConstantValue.OFFLINE_SECONDS, seconds);

        client.User.setOffline(false);

        Assert.Equal(stored, Store.GetString(ConstantValue.OFFLINE_SECONDS));
        Assert.Equal(beans, client.OfflineSum);
        Assert.Equal(date, Store.GetString(ConstantValue.OFFLINE_DATE));
    }

    /// <summary>
    /// The numbers are read out of the displayed text, so changing the text or the calculation
    /// alone fails here.
    /// </summary>
    [Fact]
    public void The_offline_panel_tells_the_rate_and_the_cap_the_time_is_counted_at()
    {
        var tip = System.Text.RegularExpressions.Regex.Match(Xiangqi.Game.Scenes.LobbyTemplates.OfflineTip, @"每(\d+)秒收益1金豆，最多(\d+)金豆");
        Assert.True(tip.Success, Xiangqi.Game.Scenes.LobbyTemplates.OfflineTip);
        var (rate, cap) = (int.Parse(tip.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(tip.Groups[2].Value, CultureInfo.InvariantCulture));
        // Three times the rate gives 3 beans, one second less gives 2, and twice the capped time
        // gives the cap. At 8 seconds and 500 beans these are 24, 23 and 8000 seconds.
        foreach (var (seconds, beans) in new[] { (rate * 3, 3), (rate * 3 - 1, 2), (rate * cap * 2, cap) })
        {
            // The mark equals the fixed present, so no time is added and the stored seconds alone
            // decide.
            Store.SetString(ConstantValue.OFFLINE_DATE, "2026-12-18 12:00:00");
            Store.SetString(ConstantValue.OFFLINE_SECONDS, seconds.ToString(CultureInfo.InvariantCulture));
            client.User.setOffline(false);
            Assert.Equal(beans, client.OfflineSum);
        }
    }

    [Fact]
    public void Pause_marks_the_time_and_resume_adds_it_but_answers_only_after_registration()
    {
        var world = client.Test.World;
        var user = client.User;
        var heard = new List<bool>();
        user.bindAction("GetOffLineTime", client.Panel, heard.Add, false);

        world.NotifyPause(true);
        Assert.Equal("2026-12-18 12:00:00", Store.GetString(ConstantValue.OFFLINE_DATE));
        user.LocalNow = () => Now.AddSeconds(80);
        world.NotifyPause(false);
        // 80 seconds away make 10 beans, but the listener is not called before registration.
        Assert.Equal((10, 0), (client.OfflineSum, heard.Count));

        client.Register();
        user.LocalNow = () => Now.AddSeconds(160);
        world.NotifyPause(false);
        // The pause mark stays, so the start and the resume each count from it: 80 + 80 + 160 seconds.
        Assert.Equal(40, client.OfflineSum);
        Assert.Equal([true], heard);

        user.LocalNow = () => Now.AddHours(1);
        // Quitting moves the mark to the present, as a pause does.
        world.Quit();
        Assert.Equal(Now.AddHours(1).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), Store.GetString(ConstantValue.OFFLINE_DATE));
    }

    [Fact]
    public void A_restored_identity_comes_from_the_store_without_a_request()
    {
        Store.SetString(ConstantValue.USER_UNIONID, "u-9");
        // Stored as a number, but the entity carries it as the text 1.
        Store.SetInt(ConstantValue.USER_BUY, 1);

        client.Register();

        var user = client.User.entity;
        Assert.Equal(("u-9", "苹果用户", client.User.Links.DefaultHeadImage, "1"), (user.user.unionid, user.user.nickname, user.user.headimgurl, user.buy.isBuy));
        Assert.True(client.User.isInit);
    }

    [Fact]
    public void A_first_start_without_a_stored_identity_keeps_it_empty_and_still_answers()
    {
        client.Register();

        Assert.Equal("", client.User.entity.user.unionid);
        Assert.Equal(("", 0), (Store.GetString(ConstantValue.USER_UNIONID), Store.GetInt(ConstantValue.USER_BUY)));
        // Without a stored identity a temporary id of 18 characters is made and saved, while the
        // real id stays empty.
        Assert.Equal(18, Store.GetString(ConstantValue.USER_TEMPID).Length);
    }

    /// <summary>
    /// Each call advances its own count, so the expected values hold only for a fresh client and in
    /// this order: pushes 3 and 7 are ads, push 5 is a pay one, and videos 3 and 6 show.
    /// </summary>
    [Fact]
    public void Push_kinds_and_every_third_video_follow_their_counts()
    {
        var user = client.User;
        Assert.Equal(["normal", "normal", "ad", "normal", "pay", "normal", "ad", "normal"], Enumerable.Range(0, 8).Select(_ => user.GetPushType()));
        Assert.Equal([false, false, true, false, false, true], Enumerable.Range(0, 6).Select(_ => user.IsShowAutoVideo()));
        Assert.Equal([true, false], new[] { user.IsShowAutoGame2(), user.IsShowAutoGame2() });
    }
}
