using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Account;

public sealed class SignInTests
{
    [Fact]
    public void Without_a_host_sign_in_takes_the_test_identity()
    {
        using var desk = new AccountClient("http://127.0.0.1:9", RuntimePlatform.Other);
        Assert.True(desk.Ask(desk.User.Login));
        Assert.Equal(("o0000000000000000000000test1", "测试用户", ""), (desk.User.entity.user.unionid, desk.User.entity.user.nickname, desk.User.entity.user.headimgurl));
        Assert.Equal(("o0000000000000000000000test1", "test"), (desk.Store.GetString(ConstantValue.USER_UNIONID), desk.Store.GetString(ConstantValue.USER_NICKNAME)));
        Assert.True(desk.User.IsLogin());
    }

    [Fact]
    public void Sign_out_forgets_the_identity_and_sign_off_every_key()
    {
        using var client = new AccountClient("http://127.0.0.1:9", RuntimePlatform.Other);
        client.Ask(client.User.Login);
        client.Store.SetInt(ConstantValue.USER_BUY, 1);
        client.Store.SetInt("GAME_HINT0", 4);

        client.User.Logout();
        Assert.Equal("", client.User.entity.user.unionid);
        Assert.Equal(("", 0, 4), (client.Store.GetString(ConstantValue.USER_UNIONID), client.Store.GetInt(ConstantValue.USER_BUY), client.Store.GetInt("GAME_HINT0")));
        Assert.Equal(["RecoverADS"], client.Ads);

        client.User.Logoff();
        Assert.False(client.Store.HasKey("GAME_HINT0"));
        Assert.False(client.Store.HasKey(ConstantValue.USER_SEX));
        Assert.True(client.Test.World.QuitRequested);
    }
}
