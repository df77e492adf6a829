using System.Text.Json;

namespace Xiangqi.Server.Tests;

/// <summary>Every request that pays or charges beans moves them once per claim id, however often it is sent.</summary>
public class ClaimTests
{
    /// <summary>Brings the player to where <paramref name="kind"/> can pay, then sends it with <paramref name="claimId"/>.</summary>
    static Func<string?, Task<JsonElement>> Claim(TestServer server, string uid, string kind) => kind switch
    {
        "sign" => id => server.Lobby("/chess/signday", uid, [("video", "1"), .. With(id)]),
        "box" => id => server.Lobby("/chess/signadd", uid, [("add", "3"), .. With(id)]),
        "paid draw" => id => server.Lobby("/chess/spininfo", uid, [("video", "0"), ("prize", "1"), .. With(id)]),
        "video draw" => id => server.Lobby("/chess/spininfo", uid, [("video", "1"), ("prize", "1"), .. With(id)]),
        "offline" => id => server.Lobby("/chess/offlineinfo", uid, [("num", "100"), ("video", "1"), .. With(id)]),
        "training" => id => server.Action(uid, "train_win", "1", claimId: id),
        "free beans" => id => server.Action(uid, "video_free", claimId: id),
        _ => throw new ArgumentException(kind),
    };

    static (string, string)[] With(string? id) => id is null ? [] : [("claimid", id)];

    static async Task Prepare(TestServer server, string uid, string kind)
    {
        await server.Register(uid);
        if (kind == "box")
        {
            // Day 3 signed: its box is open to take.
            await server.Lobby("/chess/signinfo", uid);
            server.Clock.Advance(TimeSpan.FromDays(2));
            Assert.Equal("ok", (await server.Lobby("/chess/signday", uid, ("video", "0"))).Result());
        }
        if (kind == "offline")
            server.Clock.Advance(TimeSpan.FromHours(1));
    }

    static int Balance(TestServer server, string uid) => server.Lobby("/chess/signinfo", uid).Result.Beans();

    [Theory]
    [InlineData("sign")]
    [InlineData("box")]
    [InlineData("paid draw")]
    [InlineData("video draw")]
    [InlineData("offline")]
    [InlineData("training")]
    [InlineData("free beans")]
    public async Task A_claim_sent_again_is_answered_as_the_first_time_and_moves_nothing(string kind)
    {
        await using var server = await TestServer.StartAsync();
        await Prepare(server, "claimer", kind);
        int before = Balance(server, "claimer");
        var send = Claim(server, "claimer", kind);

        var first = await send("c1");
        Assert.Equal("ok", first.Result());
        int paid = first.Int("paid");
        Assert.True(paid > 0);
        // The lost reply's resends, one after another and several at once.
        var again = new List<JsonElement> { await send("c1") };
        again.AddRange(await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => send("c1"))));

        Assert.All(again, reply =>
        {
            Assert.Equal("ok", reply.Result());
            Assert.Equal(paid, reply.Int("paid"));
            Assert.Equal(first.Beans(), reply.Beans());
            Assert.Equal(Prize(first), Prize(reply));
        });
        Assert.Equal(first.Beans(), Balance(server, "claimer"));
        Assert.Equal(before + paid - (kind == "paid draw" ? 888 : 0), first.Beans());
        // The paying request has its line in the request log, its resends lines of their own.
        Assert.Single(server.Log.Lines, l => l.Contains($"claim c1 of claimer paid {paid}", StringComparison.Ordinal));
    }

    static string? Prize(JsonElement reply) =>
        reply.GetProperty("spin").EnumerateArray().Where(s => s.Text("isPrize") == "1").Select(s => s.Text("pos")).SingleOrDefault();

    [Theory]
    [InlineData("paid draw")]
    [InlineData("video draw")]
    [InlineData("training")]
    [InlineData("free beans")]
    public async Task Claims_of_their_own_ids_or_without_ids_each_pay(string kind)
    {
        await using var server = await TestServer.StartAsync();
        await Prepare(server, "claimer", kind);
        var send = Claim(server, "claimer", kind);
        int balance = Balance(server, "claimer");
        foreach (string? id in new[] { "c1", "c2", null, null })
        {
            var reply = await send(id);
            Assert.Equal("ok", reply.Result());
            balance += reply.Int("paid") - (kind == "paid draw" ? 888 : 0);
            Assert.Equal(balance, reply.Beans());
        }
    }

    [Fact]
    public async Task A_sign_in_without_an_id_sent_again_is_refused_as_before()
    {
        await using var server = await TestServer.StartAsync();
        await Prepare(server, "old", "sign");
        var send = Claim(server, "old", "sign");
        Assert.Equal("ok", (await send(null)).Result());
        Assert.Equal("already_signed", (await send(null)).Result());
        // A new claim of the same day is refused too: only the resend of the paid one is answered "ok".
        Assert.Equal("already_signed", (await send("other")).Result());
    }

    [Fact]
    public async Task A_refused_claim_records_nothing_and_an_id_never_serves_another_kind()
    {
        await using var server = await TestServer.StartAsync();
        await Prepare(server, "poor", "paid draw");
        server.SetBeans("poor", 100);
        var draw = Claim(server, "poor", "paid draw");
        Assert.Equal("no_beans", (await draw("d1")).Result());
        server.SetBeans("poor", 1000);
        var paid = await draw("d1");
        Assert.Equal("ok", paid.Result());

        Assert.Equal("bad_request", (await Claim(server, "poor", "free beans")("d1")).Result());
        Assert.Equal("bad_request", (await Claim(server, "poor", "free beans")("not an id!")).Result());
        Assert.Equal(paid.Beans(), Balance(server, "poor"));
    }

    [Fact]
    public async Task A_closing_win_report_without_its_opening_report_is_counted_and_paid_once_with_one_warning()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("orphan");
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => server.Action("orphan", "video_win", "1", "1", matchId: "m1")));
        Assert.All(replies, r => Assert.Equal("ok", r.Result()));
        var user = (await server.Lobby("/chess/signinfo", "orphan")).User();
        Assert.Equal((1, 5000 + 3 * 500), (user.Int("win"), user.Int("dou1")));
        Assert.Single(server.Log.Warnings, line => line.Contains("m1", StringComparison.Ordinal));
    }
}
