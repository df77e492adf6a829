using System.Text.Json;

namespace Xiangqi.Server.Tests;

/// <summary>Sign-in calendar and boxes, prize wheel, offline earnings, free beans, ad removal.</summary>
public class LobbyTests
{
    static JsonElement Today(JsonElement reply) =>
        Assert.Single(reply.GetProperty("sign").EnumerateArray(), d => d.Text("isToday") == "1");

    static JsonElement Day(JsonElement reply, int day) =>
        reply.GetProperty("sign").EnumerateArray().Single(d => d.Int("days") == day);

    [Fact]
    public async Task Calendar_has_seven_days_and_today_moves_with_the_clock()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("cal");
        var reply = await server.Lobby("/chess/signinfo", "cal");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], reply.GetProperty("sign").EnumerateArray().Select(d => d.Int("days")));
        Assert.All(reply.GetProperty("sign").EnumerateArray(), d => Assert.Equal("dou1", d.Text("type")));
        Assert.Equal(1, Today(reply).Int("days"));

        server.Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(3, Today(await server.Lobby("/chess/signinfo", "cal")).Int("days"));
        // After the seventh day a new calendar starts.
        server.Clock.Advance(TimeSpan.FromDays(5));
        Assert.Equal(1, Today(await server.Lobby("/chess/signinfo", "cal")).Int("days"));
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("1", 5)]
    public async Task Signing_pays_the_day_once(string video, int factor)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("signer");
        var signed = await server.Lobby("/chess/signday", "signer", ("video", video));
        Assert.Equal("ok", signed.Result());
        Assert.Equal("1", Today(signed).Text("isSign"));
        int paid = signed.Beans() - 5000;
        Assert.Equal(Day(signed, 1).Int("num") * factor, paid);

        var again = await server.Lobby("/chess/signday", "signer", ("video", video));
        Assert.Equal("already_signed", again.Result());
        Assert.Equal(5000 + paid, (await server.Lobby("/chess/signinfo", "signer")).Beans());
    }

    [Fact]
    public async Task A_box_opens_once_after_its_day_is_signed()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("boxer");
        // Days 1 and 3 signed, day 2 missed.
        await server.Lobby("/chess/signday", "boxer", ("video", "0"));
        Assert.Equal("not_allowed", (await server.Lobby("/chess/signadd", "boxer", ("add", "3"))).Result());
        server.Clock.Advance(TimeSpan.FromDays(2));
        var day3 = await server.Lobby("/chess/signday", "boxer", ("video", "0"));
        Assert.Equal("1", Day(day3, 3).Text("isSign"));
        Assert.Equal("0", Day(day3, 2).Text("isSign"));

        int before = day3.Beans();
        var box = await server.Lobby("/chess/signadd", "boxer", ("add", "3"));
        Assert.Equal("ok", box.Result());
        Assert.Equal("1", Day(box, 3).Text("isAdd"));
        Assert.Equal(before + 2 * Day(box, 3).Int("num"), box.Beans());

        Assert.Equal("not_allowed", (await server.Lobby("/chess/signadd", "boxer", ("add", "3"))).Result());
        Assert.Equal("not_allowed", (await server.Lobby("/chess/signadd", "boxer", ("add", "1"))).Result());
        Assert.Equal("not_allowed", (await server.Lobby("/chess/signadd", "boxer", ("add", "5"))).Result());
        Assert.Equal("bad_request", (await server.Lobby("/chess/signadd", "boxer", ("add", "day3"))).Result());
        Assert.Equal(box.Beans(), (await server.Lobby("/chess/signinfo", "boxer")).Beans());
    }

    [Fact]
    public async Task Wheel_shows_sectors_unmarked_and_a_draw_marks_and_pays_exactly_one()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("spinner");
        var wheel = await server.Lobby("/chess/spininfo", "spinner", ("video", "0"), ("prize", "0"));
        Assert.Equal(8, wheel.GetProperty("spin").GetArrayLength());
        Assert.All(wheel.GetProperty("spin").EnumerateArray(), s => Assert.Equal("0", s.Text("isPrize")));
        Assert.Equal(5000, wheel.Beans());

        int balance = 5000;
        foreach (string video in new[] { "0", "1", "0", "1" })
        {
            var draw = await server.Lobby("/chess/spininfo", "spinner", ("video", video), ("prize", "1"));
            var prize = Assert.Single(draw.GetProperty("spin").EnumerateArray(), s => s.Text("isPrize") == "1");
            Assert.StartsWith("p", prize.Text("pos"));
            balance += prize.Int("num") - (video == "0" ? 888 : 0);
            Assert.Equal(balance, draw.Beans());
        }
    }

    [Theory]
    [InlineData(887, "no_beans", 887)]
    [InlineData(888, "ok", -1)]
    public async Task A_paid_draw_needs_888_beans(int beans, string result, int after)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("poor");
        server.SetBeans("poor", beans);
        var draw = await server.Lobby("/chess/spininfo", "poor", ("video", "0"), ("prize", "1"));
        Assert.Equal(result, draw.Result());
        if (after >= 0)
            Assert.Equal(after, (await server.Lobby("/chess/signinfo", "poor")).Beans());
    }

    [Fact]
    public async Task Offline_earnings_are_bounded_by_the_time_since_the_last_claim()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("sleeper");
        // Nothing can have been earned yet.
        Assert.Equal(5000, (await server.Lobby("/chess/offlineinfo", "sleeper", ("num", "500"), ("video", "0"))).Beans());

        server.Clock.Advance(TimeSpan.FromSeconds(960)); // 120 beans' worth
        Assert.Equal(5000 + 360, (await server.Lobby("/chess/offlineinfo", "sleeper", ("num", "120"), ("video", "1"))).Beans());
        // The same claim replayed at once earns nothing more.
        Assert.Equal(5360, (await server.Lobby("/chess/offlineinfo", "sleeper", ("num", "120"), ("video", "1"))).Beans());

        server.Clock.Advance(TimeSpan.FromDays(3)); // far more than the cap
        Assert.Equal(5360 + 500, (await server.Lobby("/chess/offlineinfo", "sleeper", ("num", "500"), ("video", "0"))).Beans());
        Assert.Equal("bad_request", (await server.Lobby("/chess/offlineinfo", "sleeper", ("num", "501"), ("video", "0"))).Result());
        Assert.Equal("bad_request", (await server.Lobby("/chess/offlineinfo", "sleeper", ("num", "-5"), ("video", "0"))).Result());
    }

    [Theory]
    [InlineData("train_win", "0", 200)]
    [InlineData("train_win", "1", 600)]
    [InlineData("video_free", "0", 2000)]
    public async Task Rewards_are_paid(string type, string video, int paid)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("rewarded");
        Assert.Equal(5000 + paid, (await server.Action("rewarded", type, video)).Beans());
    }

    [Fact]
    public async Task Ad_removal_lasts_24_hours_or_for_good_for_a_million_beans_charged_once()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("quiet");
        var day = await server.Action("quiet", "remove_native_1");
        Assert.Equal("1", day.GetProperty("buy").Text("ad_native"));
        server.Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal("0", (await server.Lobby("/chess/signinfo", "quiet")).GetProperty("buy").Text("ad_native"));

        Assert.Equal("no_beans", (await server.Action("quiet", "remove_native_2")).Result());
        server.SetBeans("quiet", 1_200_000);
        var forGood = await server.Action("quiet", "remove_native_2");
        Assert.Equal(200_000, forGood.Beans());
        Assert.Equal(200_000, (await server.Action("quiet", "remove_native_2")).Beans());
        server.Clock.Advance(TimeSpan.FromDays(400));
        Assert.Equal("1", (await server.Action("quiet", "remove_native_1")).GetProperty("buy").Text("ad_native"));
        Assert.Equal("1", (await server.Lobby("/chess/signinfo", "quiet")).GetProperty("buy").Text("ad_native"));
    }
}
