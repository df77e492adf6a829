using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Account.Http;

namespace Xiangqi.Game.Tests.Account;

[Collection(TransactionTests.Name)]
public sealed class RegistrationTests : IAsyncLifetime, IDisposable
{
    private LocalServer server = null!;
    private AccountClient client = null!;

    public async Task InitializeAsync()
    {
        server = await LocalServer.StartAsync();
        client = new AccountClient(server.Handle.BaseUrl);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => client.Dispose();

    [Fact]
    public void A_first_start_registers_a_time_based_account_and_stores_it()
    {
        client.User.LocalNow = () => new DateTime(2026, 12, 18, 9, 8, 7);

        client.Register();

        string uid = client.Store.GetString(ConstantValue.USER_UNIONID);
        Assert.Matches("^20261218090807[0-9]{4}$", uid);
        Assert.Equal(uid, client.User.entity.user.unionid);
        Assert.NotEqual("", client.User.entity.user.id);
        Assert.Equal(client.User.entity.user.nickname, client.Store.GetString(ConstantValue.USER_NICKNAME));
        Assert.Matches("^[0-9]{18}$", client.Store.GetString(ConstantValue.USER_TEMPID));
        Assert.True(client.User.isInit);
    }

    [Fact]
    public void The_advertising_id_names_a_new_account_and_a_stored_id_wins_over_it()
    {
        client.User.Links.OAID = () => "oaid-1";
        client.Register();
        Assert.Equal("oaid-1", client.User.entity.user.unionid);

        client.Store.SetString(ConstantValue.USER_UNIONID, "kept-1");
        client.Register();
        Assert.Equal("kept-1", client.User.entity.user.unionid);
    }

    [Fact]
    public void A_pending_stake_is_charged_once_and_survives_a_failed_registration()
    {
        client.User.Links.OAID = () => "stake-1";
        client.Register();
        int beans = client.User.entity.user.dou1;

        client.Store.SetString(ConstantValue.TEMP_DOU1, "-1500");
        server.Handle.Switches.Fail = true;
        Assert.False(client.Ask(client.User.Init));
        Assert.Equal("-1500", client.Store.GetString(ConstantValue.TEMP_DOU1));

        server.Handle.Switches.Fail = false;
        client.Register();
        Assert.Equal("0", client.Store.GetString(ConstantValue.TEMP_DOU1));
        Assert.Equal(beans - 1500, client.User.entity.user.dou1);

        client.Register();
        Assert.Equal(beans - 1500, client.User.entity.user.dou1);
    }

    /// <summary>
    /// Two stakes taken (the app killed twice before a result) go with every registration under the ids
    /// they were given when taken, until a good reply says the server has them.
    /// </summary>
    [Fact]
    public async Task Pending_stakes_keep_their_own_ids_until_the_server_has_taken_them()
    {
        await using var loopback = await LoopbackServer.StartAsync();
        using var phone = new AccountClient(loopback.BaseUrl);
        loopback.Replies["/chess/regedit"] = """{"result":"fail"}"""u8.ToArray();
        phone.User.SaveDou(-500, "dou1", false);
        phone.User.SaveDou(-500, "dou1", false);

        Assert.False(phone.Ask(phone.User.Init));
        Assert.False(phone.Ask(phone.User.Init));
        var sent = loopback.Bodies.Select(b => System.Web.HttpUtility.ParseQueryString(b[(b.LastIndexOf(' ') + 1)..])).ToList();
        Assert.Equal(["-1000", "-1000"], sent.Select(f => f["tempDouNum"]));
        string ids = sent[0]["tempDouIds"]!;
        Assert.Equal(ids, sent[1]["tempDouIds"]);
        var stakes = ids.Split(',').Select(e => e.Split(':')).ToList();
        Assert.Equal(["-500", "-500"], stakes.Select(e => e[1]));
        Assert.NotEqual(stakes[0][0], stakes[1][0]);

        loopback.Replies["/chess/regedit"] = """{"result":"ok","user":{"unionid":"u"}}"""u8.ToArray();
        Assert.True(phone.Ask(phone.User.Init));
        Assert.Equal(("0", ""), (phone.Store.GetString(ConstantValue.TEMP_DOU1), phone.Store.GetString(ConstantValue.TEMP_DOU1_IDS)));

        // A stake taken later is a new one.
        phone.User.SaveDou(-500, "dou1", false);
        Assert.DoesNotContain(phone.Store.GetString(ConstantValue.TEMP_DOU1_IDS).Split(':')[0], ids);
    }

    [Fact]
    public async Task A_registration_that_times_out_answers_false_and_keeps_the_stake()
    {
        await using var silent = await LoopbackServer.StartAsync();
        silent.Hold = true;
        using var waiting = new AccountClient(silent.BaseUrl);
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        waiting.Test.UseRequestClock(clock);
        try
        {
            waiting.Store.SetString(ConstantValue.TEMP_DOU1, "-500");
            var answers = new List<bool>();
            waiting.User.Init(waiting.Panel, answers.Add);
            waiting.Test.RunUntil(() => silent.Bodies.Count == 1, "the request");

            clock.Advance(TimeSpan.FromSeconds(5));
            waiting.Test.RunFor(1);
            silent.Release();
            waiting.Test.RunFor(0.5f);

            Assert.Equal([false], answers);
            Assert.Equal("-500", waiting.Store.GetString(ConstantValue.TEMP_DOU1));
            Assert.Contains("tempDouNum=-500&tempDouType=dou1", silent.Bodies[0]);
        }
        finally { waiting.Test.UseRequestClock(null); }
    }

    [Fact]
    public void A_muted_native_ad_in_the_reply_mutes_it_and_an_unmuted_one_switches_nothing()
    {
        client.Register();
        Assert.DoesNotContain(client.Ads, a => a.StartsWith("MuteNative", StringComparison.Ordinal));

        Assert.True(client.Ask((go, act) => client.User.PostAction(go, act, "remove_native_1", "0", "0", true, "")));
        Assert.Equal("1", client.User.entity.buy.ad_native);
        client.Ads.Clear();
        client.Register();
        Assert.Equal(["MuteNative True"], client.Ads);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor)]
    [InlineData(RuntimePlatform.OSXEditor)]
    [InlineData(RuntimePlatform.Other)]
    public async Task Event_reports_go_only_from_the_phones(RuntimePlatform platform)
    {
        await using var loopback = await LoopbackServer.StartAsync();
        using var quiet = new AccountClient(loopback.BaseUrl, platform);
        quiet.User.Links.GetVeskerUID = () => "vesker";

        quiet.User.ReportEvent(Xiangqi.Game.Account.ReportValue.open_app, "a", "b");
        quiet.Test.RunFor(0.2f);

        Assert.Empty(loopback.Bodies);
    }

    [Fact]
    public async Task An_event_report_posts_its_fields_in_order_and_needs_the_host_id()
    {
        await using var loopback = await LoopbackServer.StartAsync();
        using var phone = new AccountClient(loopback.BaseUrl, RuntimePlatform.Android);

        phone.User.ReportEvent("open_app", "", "");
        phone.User.Links.GetVeskerUID = () => "vesker";
        phone.User.SetSex("男");
        phone.Test.RunUntil(() => loopback.Bodies.Count > 0, "the report");

        Assert.Equal("POST /app/userreport tempid=vesker&event_name=user_sex&event_paras=%E7%94%B7&event_paras2=&from=app_dumeo&version=1.0.9",
            Assert.Single(loopback.Bodies));
    }
}
