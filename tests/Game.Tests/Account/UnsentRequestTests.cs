using System.Text;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Account.Http;

namespace Xiangqi.Game.Tests.Account;

/// <summary>The purchase, sign-in and refresh requests that no screen sends, against a scripted loopback server.</summary>
[Collection(TransactionTests.Name)]
public sealed class UnsentRequestTests : IAsyncLifetime, IDisposable
{
    private LoopbackServer server = null!;
    private AccountClient client = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        client = new AccountClient(server.BaseUrl);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => client.Dispose();

    private void Reply(string path, string json) => server.Replies[path] = Encoding.UTF8.GetBytes(json);

    private void SignedIn(string unionid)
    {
        client.User.entity.user.unionid = unionid;
        client.Store.SetString(ConstantValue.USER_UNIONID, unionid);
    }

    [Fact]
    public void A_sign_in_code_becomes_the_stored_account()
    {
        Reply("/seesionkey_xcx", """{"result":"ok","content":{"unionid":"wx-1","nickname":"棋手","headimgurl":"http://pic/1.png"}}""");
        Reply("/oauth_reg", """{"result":"ok"}""");

        Assert.True(client.Ask((go, act) => { client.User.bindAction("Login", go, act, true); client.User.loginCode("c 1"); }));

        var user = client.User.entity.user;
        Assert.Equal(("wx-1", "棋手", "http://pic/1.png"), (user.unionid, user.nickname, user.headimgurl));
        Assert.Equal(("wx-1", "棋手", "http://pic/1.png"),
            (client.Store.GetString(ConstantValue.USER_UNIONID), client.Store.GetString(ConstantValue.USER_NICKNAME), client.Store.GetString(ConstantValue.USER_HEADIMGURL)));
        Assert.Equal(
            [
                "GET /seesionkey_xcx?code=c%201&from=app_dumeo ",
                "POST /oauth_reg unionid=wx-1&nickname=%E6%A3%8B%E6%89%8B&headimgurl=http%3A%2F%2Fpic%2F1.png&from=app_dumeo&channel=tt1&version=1.0.9&imei=none&oaid=none",
            ], server.Bodies);
    }

    [Theory]
    [InlineData("", """{"result":"ok","content":{"unionid":"wx-1"}}""")]
    [InlineData("code", """{"result":"fail"}""")]
    [InlineData("code", """not json""")]
    public void A_sign_in_without_a_code_or_a_good_reply_answers_false(string code, string reply)
    {
        Reply("/seesionkey_xcx", reply);
        Assert.False(client.Ask((go, act) => { client.User.bindAction("Login", go, act, true); client.User.loginCode(code); }));
        Assert.Equal("", client.Store.GetString(ConstantValue.USER_UNIONID));
        Assert.DoesNotContain(server.Bodies, body => body.StartsWith("POST /oauth_reg", StringComparison.Ordinal));
    }

    [Fact]
    public void A_checked_payment_marks_the_purchase_and_clears_the_ads()
    {
        SignedIn("u-1");
        Reply("/app/pay_check", """{"result":"ok","isPaySuccess":"1"}""");

        Assert.True(client.Ask((go, act) => { client.User.bindAction("Pay", go, act, true); client.User.checkpay("u-1|item 9|BUNDLE|order-3"); }));

        Assert.Equal(("1", 1), (client.User.entity.buy.isBuy, client.Store.GetInt(ConstantValue.USER_BUY)));
        Assert.Equal(["ClearADS"], client.Ads);
        Assert.Equal("GET /app/pay_check?uid=u-1&itemid=item%209&type=BUNDLE&orderid=order-3 ", Assert.Single(server.Bodies));
        Assert.True(client.User.IsBuy());
    }

    [Theory]
    [InlineData("other|item|BUNDLE|order")]
    [InlineData("")]
    [InlineData("u-1|item")]
    public void A_payment_of_another_account_sends_nothing_and_answers_false(string answer)
    {
        SignedIn("u-1");
        Assert.False(client.Ask((go, act) => { client.User.bindAction("Pay", go, act, true); client.User.checkpay(answer); }));
        Assert.Empty(server.Bodies);
        Assert.Equal("", client.User.entity.buy.isBuy);
    }

    [Fact]
    public void Paying_needs_a_signed_in_account_and_an_order_from_the_server()
    {
        Assert.False(client.Ask((go, act) => client.User.Pay(go, act, "item", "wx")));
        Assert.Empty(server.Bodies);

        SignedIn("u-1");
        Reply("/app/pay_prepay", """{"result":"fail"}""");
        Assert.False(client.Ask((go, act) => client.User.Pay(go, act, "item", "wx")));
        Assert.Equal("POST /app/pay_prepay uid=u-1&itemid=item&type=BUNDLE&from=app_dumeo&paytype=wx&version=1.0.9&VeskerUID=", Assert.Single(server.Bodies));
    }

    [Fact]
    public void A_refresh_replaces_the_record_and_stores_its_identity()
    {
        Reply("/chess/userinfo", """{"result":"ok","user":{"unionid":"u-2","nickname":"甲","dou1":42},"buy":{"isBuy":"1"}}""");

        Assert.True(client.Ask(client.User.GetAllInfo));

        Assert.Equal(42, client.User.entity.user.dou1);
        Assert.Equal(("u-2", 1), (client.Store.GetString(ConstantValue.USER_UNIONID), client.Store.GetInt(ConstantValue.USER_BUY)));
        Assert.Equal("GET /chess/userinfo?uid=&from=app_dumeo&version=1.0.9 ", Assert.Single(server.Bodies));
    }
}
