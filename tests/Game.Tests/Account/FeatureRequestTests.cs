using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Account;

[Collection(TransactionTests.Name)]
public sealed class FeatureRequestTests : IAsyncLifetime, IDisposable
{
    private LocalServer server = null!;
    private AccountClient client = null!;
    private UserInfo User => client.User;
    private KeyValueStore Store => client.Store;

    public async Task InitializeAsync()
    {
        server = await LocalServer.StartAsync();
        client = new AccountClient(server.Handle.BaseUrl);
        client.User.NameSource = () => App.Entity.Read("""{"names":[{"n":"甲"},{"n":"乙"},{"n":"丙"}]}""");
        client.User.Links.OAID = () => "player-" + Guid.NewGuid().ToString("N");
        client.Register();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => client.Dispose();

    private bool Ask(Action<GameObject, Action<bool>> send) => client.Ask(send);

    [Fact]
    public void Profile_changes_set_only_the_field_sent_and_store_it()
    {
        Assert.True(Ask((go, act) => User.UpdateInfo(go, act, "12", "")));
        Assert.Equal("12", User.entity.user.headimgurl);
        string nickname = User.entity.user.nickname;

        Assert.True(Ask((go, act) => User.UpdateInfo(go, act, "", "新名字")));
        Assert.Equal(("12", "新名字"), (User.entity.user.headimgurl, User.entity.user.nickname));
        Assert.NotEqual(nickname, User.entity.user.nickname);
        Assert.Equal(("新名字", "12"), (Store.GetString(ConstantValue.USER_NICKNAME), Store.GetString(ConstantValue.USER_HEADIMGURL)));
    }

    [Fact]
    public void Signing_in_pays_today_once_and_the_calendar_comes_back()
    {
        Assert.True(Ask((go, act) => User.GetSignInfo(go, act, true)));
        Assert.Equal(7, User.entity.sign.Count);
        var today = Assert.Single(User.entity.sign, day => day.isToday == "1");
        int beans = User.entity.user.dou1;

        Assert.True(Ask((go, act) => User.GetSignDay(go, act, "0", true)));
        Assert.Equal(beans + today.num, User.entity.user.dou1);
        Assert.Equal("1", Assert.Single(User.entity.sign, day => day.isToday == "1").isSign);

        Assert.False(Ask((go, act) => User.GetSignDay(go, act, "0", true)));
        Assert.Equal(beans + today.num, User.entity.user.dou1);
    }

    [Fact]
    public async Task A_signed_box_day_opens_its_box_once_for_twice_the_day()
    {
        var calendar = new ManualClock(new DateTimeOffset(2026, 12, 14, 12, 0, 0, TimeSpan.Zero));
        await using var dated = await LocalServer.StartAsync(calendar);
        using var player = new AccountClient(dated.Handle.BaseUrl);
        player.Register();
        var user = player.User;

        for (int day = 0; ; day++)
        {
            Assert.True(day < 7, "no box day within a week");
            Assert.True(player.Ask((go, act) => user.GetSignDay(go, act, "0", true)));
            var today = Assert.Single(user.entity.sign, d => d.isToday == "1");
            if (today.days is 3 or 5 or 7)
            {
                string box = InvariantNumber.Format(today.days);
                int beans = user.entity.user.dou1;
                Assert.True(player.Ask((go, act) => user.GetSignAdd(go, act, box, true)));
                Assert.Equal(beans + 2 * today.num, user.entity.user.dou1);
                Assert.Equal("1", user.entity.sign[today.days - 1].isAdd);
                Assert.False(player.Ask((go, act) => user.GetSignAdd(go, act, box, true)));
                Assert.Equal(beans + 2 * today.num, user.entity.user.dou1);
                break;
            }
            Assert.False(player.Ask((go, act) => user.GetSignAdd(go, act, InvariantNumber.Format(today.days), true)));
            calendar.Advance(TimeSpan.FromDays(1));
        }
    }

    [Fact]
    public void The_wheel_shows_its_slots_and_a_draw_marks_exactly_one()
    {
        Assert.True(Ask((go, act) => User.GetSpinInfo(go, act, "0", "0", true)));
        Assert.NotEmpty(User.entity.spin);
        Assert.DoesNotContain(User.entity.spin, slot => slot.isPrize == "1");

        Assert.True(Ask((go, act) => User.GetSpinInfo(go, act, "1", "1", true)));
        Assert.Single(User.entity.spin, slot => slot.isPrize == "1");
    }

    [Fact]
    public void An_offline_claim_empties_the_offline_seconds_but_keeps_the_date()
    {
        Store.SetString(ConstantValue.OFFLINE_SECONDS, "800");
        Store.SetString(ConstantValue.OFFLINE_DATE, "2026-12-18 09:00:00");

        Assert.True(Ask((go, act) => User.GetOffLineInfo(go, act, "100", "0", true)));

        Assert.Equal(("0", 0), (Store.GetString(ConstantValue.OFFLINE_SECONDS), client.OfflineSum));
        Assert.Equal("2026-12-18 09:00:00", Store.GetString(ConstantValue.OFFLINE_DATE));
    }

    [Fact]
    public void Toplists_mix_the_server_rows_with_the_rivals_and_a_twice_registered_owner_hears_twice()
    {
        var answers = new List<bool>();
        User.GetToplist(client.Panel, answers.Add);
        User.GetToplist(client.Panel, answers.Add);
        client.Test.RunUntil(() => answers.Count == 4, "both replies to both registrations");

        Assert.Equal([true, true, true, true], answers);
        Assert.NotEqual(0, User.entity.rank.day_num);
        foreach (var period in new[] { User.entity.toplist.day, User.entity.toplist.week, User.entity.toplist.month })
        {
            Assert.Equal(20, period.Count);
            Assert.Contains(period, row => row.date == GeneratedToplists.GeneratedDate);
            Assert.Equal(period.OrderByDescending(row => row.score).Select(row => row.score), period.Select(row => row.score));
        }
    }

    [Fact]
    public void A_won_match_counts_and_settles_once_with_the_native_ad_switch_applied()
    {
        int beans = User.entity.user.dou1;
        Assert.True(Ask((go, act) => User.PostAction(go, act, "match_win", "0", "1", true, "")));
        Assert.Equal(1, User.entity.user.win);

        client.Ads.Clear();
        Assert.True(Ask((go, act) => User.PostAction(go, act, "video_win", "0", "1", true, "")));
        Assert.Equal(["MuteNative False", "RecoverADS"], client.Ads);
        Assert.True(User.entity.user.dou1 > beans);
        int settled = User.entity.user.dou1;

        // Sent again after a lost reply: answered, not paid again.
        Ask((go, act) => User.PostAction(go, act, "video_win", "0", "1", true, ""));
        Assert.Equal(settled, User.entity.user.dou1);
    }

    [Fact]
    public void A_lost_match_takes_the_stake_and_a_training_win_pays()
    {
        int beans = User.entity.user.dou1;
        Assert.True(Ask((go, act) => User.PostAction(go, act, "match_lose", "0", "1", true, "")));
        Assert.Equal((1, beans - 500), (User.entity.user.lose, User.entity.user.dou1));

        Assert.True(Ask((go, act) => User.PostAction(go, act, "train_win", "1", "0", true, "")));
        Assert.Equal(beans - 500 + 600, User.entity.user.dou1);
    }

    [Fact]
    public void Mini_game_scores_are_kept_as_the_best_and_their_lists_come_back()
    {
        Assert.True(Ask((go, act) => User.GetMiniGameInfo(go, act, 1)));
        Assert.NotEqual("", User.entity.user.unionid);

        Assert.True(Ask((go, act) => User.PostMiniGame(go, act, 1, 120)));
        Assert.Equal("120", User.entity.minigame.score_all);
        Assert.True(Ask((go, act) => User.PostMiniGame(go, act, 1, 80)));
        Assert.Equal("120", User.entity.minigame.score_all);

        Assert.True(Ask((go, act) => User.GetMiniGameToplist(go, act, 1)));
        var day = User.entity.minigame_toplist.day;
        Assert.Equal(20, day.Count);
        Assert.Equal(day.OrderByDescending(row => row.score).Select(row => row.score), day.Select(row => row.score));
        Assert.Equal("120", User.entity.minigame.score_all);
    }

    [Fact]
    public void Account_removal_resets_the_store_and_leaves_the_record_until_quit()
    {
        string unionid = User.entity.user.unionid;
        Store.SetInt("GAME_HINT0", 3);
        Store.SetInt(ConstantValue.APP_BG, 0);

        Assert.True(Ask((go, act) => User.GetOut(go, act, true)));

        Assert.Equal(unionid, User.entity.user.unionid);
        Assert.Equal(("", "", "none"), (Store.GetString(ConstantValue.USER_UNIONID), Store.GetString(ConstantValue.OFFLINE_DATE), Store.GetString(ConstantValue.USER_SEX)));
        Assert.Equal((0, 1, "0"), (Store.GetInt("GAME_HINT0"), Store.GetInt(ConstantValue.APP_BG), Store.GetString(ConstantValue.TEMP_DOU1)));
    }

    [Fact]
    public void A_good_reply_without_the_user_record_keeps_the_identity()
    {
        string unionid = User.entity.user.unionid;
        int beans = User.entity.user.dou1;
        server.Handle.Switches.OmitUser = true;

        Assert.True(Ask((go, act) => User.GetSignInfo(go, act, true)));

        Assert.Equal((unionid, beans), (User.entity.user.unionid, User.entity.user.dou1));
        Assert.Equal(unionid, Store.GetString(ConstantValue.USER_UNIONID));
        Assert.Equal(7, User.entity.sign.Count);
    }

    /// <summary>Every request a screen sends, by its answer name.</summary>
    public static TheoryData<string> Requests => new(Sends.Keys);

    private static readonly Dictionary<string, Action<UserInfo, GameObject, Action<bool>>> Sends = new()
    {
        ["UpdateInfo"] = (u, go, act) => u.UpdateInfo(go, act, "3", ""),
        ["GetSignInfo"] = (u, go, act) => u.GetSignInfo(go, act, true),
        ["GetSignDay"] = (u, go, act) => u.GetSignDay(go, act, "0", true),
        ["GetSignAdd"] = (u, go, act) => u.GetSignAdd(go, act, "3", true),
        ["GetSpinInfo"] = (u, go, act) => u.GetSpinInfo(go, act, "0", "0", true),
        ["GetOffLineInfo"] = (u, go, act) => u.GetOffLineInfo(go, act, "10", "0", true),
        ["GetToplist"] = (u, go, act) => u.GetToplist(go, act),
        ["PostAction"] = (u, go, act) => u.PostAction(go, act, "match_win", "0", "1", true, ""),
        ["GetOut"] = (u, go, act) => u.GetOut(go, act, true),
        ["GetMiniGameInfo"] = (u, go, act) => u.GetMiniGameInfo(go, act, 2),
        ["GetMiniGameToplist"] = (u, go, act) => u.GetMiniGameToplist(go, act, 2),
        ["PostMiniGame"] = (u, go, act) => u.PostMiniGame(go, act, 2, 50),
    };

    /// <summary>The user record and the store's file, once everything the store was handed is written.</summary>
    private string Snapshot()
    {
        Store.Flush();
        return JsonMapper.ToJson(User.entity) + "|" + File.ReadAllText(Store.FilePath);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_failing_server_answers_false_and_changes_nothing(string request)
    {
        Store.SetString(ConstantValue.OFFLINE_SECONDS, "800");
        Store.Save();
        string before = Snapshot();

        server.Handle.Switches.Fail = true;
        Assert.False(Ask((go, act) => Sends[request](User, go, act)));
        server.Handle.Switches.Fail = false;
        server.Handle.Switches.MalformedJson = true;
        using (var log = new LogRecorder())
        {
            Assert.False(Ask((go, act) => Sends[request](User, go, act)));
            Assert.Equal(1, log.Count($"\"{request}\": the reply is not a user record"));
        }
        server.Handle.Switches.MalformedJson = false;

        Store.Save();
        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_stopped_server_answers_false_and_changes_nothing(string request)
    {
        Store.Save();
        string before = Snapshot();
        await server.Handle.StopAsync();

        Assert.False(Ask((go, act) => Sends[request](User, go, act)));

        Store.Save();
        Assert.Equal(before, Snapshot());
    }
}
