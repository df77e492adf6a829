using Xiangqi.Engine;
using Xiangqi.Game.Account;

namespace Xiangqi.Game.Tests.Account;

/// <summary>A claim of beans whose reply was lost is sent again under its id and paid once.</summary>
[Collection(TransactionTests.Name)]
public sealed class ClaimIdTests
{
    static Action<GameObject, Action<bool>> Claim(UserInfo user, string kind, ClaimId claim) => kind switch
    {
        "sign" => (go, act) => user.GetSignDay(go, act, "1", true, claim),
        "box" => (go, act) => user.GetSignAdd(go, act, "3", true, claim),
        "paid draw" => (go, act) => user.GetSpinInfo(go, act, "1", "0", true, claim),
        "video draw" => (go, act) => user.GetSpinInfo(go, act, "1", "1", true, claim),
        "offline" => (go, act) => user.GetOffLineInfo(go, act, "100", "1", true, claim),
        "training" => (go, act) => user.PostAction(go, act, "train_win", "1", "0", true, "", claim: claim),
        "free beans" => (go, act) => user.PostAction(go, act, "video_free", "0", "0", true, "", claim: claim),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("sign")]
    [InlineData("box")]
    [InlineData("paid draw")]
    [InlineData("video draw")]
    [InlineData("offline")]
    [InlineData("training")]
    [InlineData("free beans")]
    public async Task A_claim_is_sent_again_under_its_id_until_a_reply_comes_and_paid_once(string kind)
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 14, 12, 0, 0, TimeSpan.Zero));
        await using var server = await LocalServer.StartAsync(clock);
        using var player = new AccountClient(server.Handle.BaseUrl);
        player.Register();
        var user = player.User;
        if (kind == "box")
        {
            Assert.True(player.Ask((go, act) => user.GetSignInfo(go, act, true)));
            clock.Advance(TimeSpan.FromDays(2));
            Assert.True(player.Ask((go, act) => user.GetSignDay(go, act, "0", true)));
        }
        clock.Advance(TimeSpan.FromHours(1));
        int before = user.entity.user.dou1;

        var claim = new ClaimId();
        string id = claim.Value;
        server.Handle.Switches.LoseReplies = true;
        Assert.False(player.Ask(Claim(user, kind, claim)));
        Assert.Equal(id, claim.Value);
        server.Handle.Switches.LoseReplies = false;

        Assert.True(player.Ask(Claim(user, kind, claim)));
        Assert.True(user.entity.paid > 0);
        Assert.Equal(before + user.entity.paid - (kind == "paid draw" ? 888 : 0), user.entity.user.dou1);
        // Answered: the next claim is one of its own.
        Assert.NotEqual(id, claim.Value);
    }
}
