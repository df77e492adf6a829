using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Account;

public sealed class RegistryTests : IDisposable
{
    private readonly AccountClient client = new("http://127.0.0.1:9");
    private readonly List<string> heard = new();

    private Action<bool> Hear(string who) => v => heard.Add(who + ":" + v);

    public void Dispose() => client.Dispose();

    [Fact]
    public void Persistent_entries_stay_and_a_twice_registered_owner_hears_twice_per_answer()
    {
        var user = client.User;
        user.bindAction("GetToplist", client.Panel, Hear("a"), false);
        user.bindAction("GetToplist", client.Panel, Hear("b"), false);

        user.sendAction("GetToplist", true);
        user.sendAction("GetToplist", false);

        Assert.Equal(["a:True", "b:True", "a:False", "b:False"], heard);
    }

    [Fact]
    public void Once_entries_hear_one_answer_and_never_again()
    {
        var user = client.User;
        user.bindAction("GetSignInfo", client.Panel, Hear("a"), true);
        user.bindAction("GetSignInfo", client.Panel, Hear("b"), true);

        user.sendAction("GetSignInfo", true);
        user.sendAction("GetSignInfo", true);

        Assert.Equal(["a:True", "b:True"], heard);
    }

    [Fact]
    public void A_once_entry_registered_during_its_own_answer_is_dropped_uncalled()
    {
        var user = client.User;
        user.bindAction("GetSignDay", client.Panel, v =>
        {
            heard.Add("first:" + v);
            user.bindAction("GetSignDay", client.Panel, Hear("again"), true);
        }, true);

        user.sendAction("GetSignDay", true);
        user.sendAction("GetSignDay", true);

        Assert.Equal(["first:True"], heard);
    }

    [Fact]
    public void A_destroyed_owner_is_never_called_and_others_still_are()
    {
        var user = client.User;
        var gone = new GameObject(client.Test.World, "gone");
        user.bindAction("GetToplist", gone, Hear("gone"), false);
        user.bindAction("GetToplist", client.Panel, Hear("panel"), false);
        GameObject.Destroy(gone);
        client.Test.World.Frame();

        user.sendAction("GetToplist", true);

        Assert.Equal(["panel:True"], heard);
    }

    [Fact]
    public void A_failing_callback_does_not_keep_the_next_owner_from_its_answer()
    {
        var user = client.User;
        var other = new GameObject(client.Test.World, "other");
        user.bindAction("PostAction", other, _ => throw new InvalidOperationException("broken screen"), true);
        user.bindAction("PostAction", client.Panel, Hear("panel"), true);
        using var log = new LogRecorder();

        user.sendAction("PostAction", true);

        Assert.Equal(["panel:True"], heard);
        Assert.Equal(1, log.Count("broken screen"));
    }

    [Fact]
    public void No_callback_registers_nothing_and_an_answer_without_registrations_does_nothing()
    {
        client.User.bindAction("GetOut", client.Panel, null, true);
        client.User.sendAction("GetOut", true);
        client.User.sendAction("Nobody", false);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData("u-1", "1", 1, "ClearADS")]
    [InlineData("u-1", "", 0, "RecoverADS")]
    [InlineData("", "1", 0, "RecoverADS")]
    public void Stored_identity_and_ads_follow_the_record(string unionid, string isBuy, int storedBuy, string ads)
    {
        var user = client.User;
        user.entity.user.unionid = unionid;
        user.entity.user.nickname = "棋友";
        user.entity.user.headimgurl = "7";
        user.entity.buy.isBuy = isBuy;

        user.setLocalInfo();

        var store = client.Store;
        bool known = unionid != "";
        Assert.Equal((unionid, known ? "棋友" : "", known ? "7" : ""),
            (store.GetString(ConstantValue.USER_UNIONID), store.GetString(ConstantValue.USER_NICKNAME), store.GetString(ConstantValue.USER_HEADIMGURL)));
        Assert.Equal(storedBuy, store.GetInt(ConstantValue.USER_BUY));
        Assert.Equal([ads], client.Ads);
        var onDisk = new KeyValueStore(store.FilePath);
        Assert.Equal((unionid, storedBuy), (onDisk.GetString(ConstantValue.USER_UNIONID), onDisk.GetInt(ConstantValue.USER_BUY)));
        Assert.True(store.WriteThrough);
    }

    [Theory]
    [InlineData("1", 1, true)]
    [InlineData("1", 0, false)]
    [InlineData("", 1, false)]
    public void Bought_only_when_record_and_store_agree(string isBuy, int stored, bool bought)
    {
        client.User.entity.buy.isBuy = isBuy;
        client.Store.SetInt(ConstantValue.USER_BUY, stored);
        Assert.Equal(bought, client.User.IsBuy());
    }
}
