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

    /// <summary>Every kind of claim with a reply cut off in its body; the GET and the POST kinds with every other way a reply is lost.</summary>
    public static TheoryData<string, string> Losses()
    {
        var cases = new TheoryData<string, string>();
        foreach (var kind in new[] { "sign", "box", "paid draw", "video draw", "offline", "training", "free beans" }) cases.Add(kind, "unreadable");
        foreach (var kind in new[] { "sign", "training" })
            foreach (var loss in new[] { "refused", "time-out", "cut off", "server error" }) cases.Add(kind, loss);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Losses))]
    public async Task A_claim_is_sent_again_under_its_id_until_a_reply_comes_and_paid_once(string kind, string loss)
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
        var switches = server.Handle.Switches;
        var timeouts = new ManualClock(DateTimeOffset.UtcNow);
        try
        {
            switch (loss)
            {
                case "unreadable": switches.LoseReplies = true; break;
                case "cut off": switches.CutReplies = true; break;
                case "server error": switches.ErrorReplies = true; break;
                // Nothing listens there: the connection is refused.
                case "refused": user.Links.GameServer = "http://127.0.0.1:9"; break;
                case "time-out":
                    switches.Hold = true;
                    player.Test.UseRequestClock(timeouts);
                    break;
            }
            var answers = new List<bool>();
            Claim(user, kind, claim)(player.Panel, answers.Add);
            if (loss == "time-out")
            {
                // The request waits at the server until the client has given up on it, then goes through.
                player.Test.RunFor(0.2f);
                timeouts.Advance(TimeSpan.FromSeconds(10));
                player.Test.RunFor(2);
                Assert.Equal(new[] { false }, answers);
                switches.Hold = false;
            }
            player.Test.RunUntil(() => answers.Count > 0, "the lost reply");
            Assert.Equal(new[] { false }, answers);
            Assert.Equal(id, claim.Value);
        }
        finally
        {
            player.Test.UseRequestClock(null);
            switches.Reset();
            user.Links.GameServer = server.Handle.BaseUrl;
        }

        Assert.True(player.Ask(Claim(user, kind, claim)));
        Assert.True(user.entity.paid > 0);
        Assert.Equal(before + user.entity.paid - (kind == "paid draw" ? 888 : 0), user.entity.user.dou1);
        // Answered: the next claim is one of its own.
        Assert.NotEqual(id, claim.Value);
    }
}
