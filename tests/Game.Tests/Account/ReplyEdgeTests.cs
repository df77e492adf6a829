using System.Globalization;
using System.Text;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Account.Http;

namespace Xiangqi.Game.Tests.Account;

/// <summary>Replies and settings at their edges: other number cultures, toplists with little in them.</summary>
[Collection(TransactionTests.Name)]
public sealed class ReplyEdgeTests : IAsyncLifetime, IDisposable
{
    private LoopbackServer server = null!;
    private AccountClient client = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        client = new AccountClient(server.BaseUrl);
        client.User.NameSource = () => App.Entity.Read("""{"names":[{"n":"甲"}]}""");
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => client.Dispose();

    private void Reply(string path, string json) => server.Replies[path] = Encoding.UTF8.GetBytes(json);

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    public void Numbers_go_out_and_come_back_the_same_in_any_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            client.User.LocalNow = () => new DateTime(2026, 12, 18, 12, 0, 0);
            client.User.SaveDou(-1500, "dou1", false);
            client.Store.SetString(ConstantValue.OFFLINE_DATE, "2026-12-18 11:59:00");
            Reply("/chess/regedit", """{"result":"ok","user":{"unionid":"u-1","dou1":-1500},"rank":{"day_span":"1.5"}}""");

            client.Register();

            Assert.Contains("&version_asset=100&version_code=109&tempDouNum=-1500&tempDouType=dou1", Assert.Single(server.Bodies));
            Assert.Equal(-1500, client.User.entity.user.dou1);
            Assert.Equal("0", client.Store.GetString(ConstantValue.TEMP_DOU1));
            Assert.Equal("60", client.Store.GetString(ConstantValue.OFFLINE_SECONDS));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_toplist_with_day_zero_no_rows_and_an_unranked_player_comes_back_empty()
    {
        Reply("/chess/usertoplist", """{"result":"ok","rank":{"rank_day":"150","score_day":"10","day_num":0},"toplist":{"day":[null]}}""");

        Assert.True(client.Ask(client.User.GetToplist));

        Assert.Empty(client.User.entity.toplist.day);
        Assert.Empty(client.User.entity.toplist.week);
        Assert.Equal("150", client.User.entity.rank.rank_day);
    }

    [Fact]
    public void Undated_and_badly_dated_rows_are_merged_behind_dated_ones_of_equal_score()
    {
        Reply("/chess/usertoplist", """
            {"result":"ok","rank":{"day_num":1,"date_num":"x"},
             "toplist":{"day":[{"score":99999,"id":"a","date":""},{"score":99999,"id":"b","date":"soon"},{"score":99999,"id":"c","date":"2026-12-18 08:00:00"}]}}
            """);

        Assert.True(client.Ask(client.User.GetToplist));

        var day = client.User.entity.toplist.day;
        Assert.Equal(["c", "a", "b"], day.Take(3).Select(row => row.id));
        Assert.Equal(20, day.Count);
        Assert.Equal(20, client.User.entity.toplist.month.Count);
    }
}
