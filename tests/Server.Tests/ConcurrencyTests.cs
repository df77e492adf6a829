using System.Globalization;

namespace Xiangqi.Server.Tests;

public class ConcurrencyTests
{
    /// <summary>
    /// 50 clients at once, each on its own account and all on one shared account, with a mix of paying,
    /// reading and scoring requests: every balance must come out as the sum of what was paid.
    /// </summary>
    [Fact]
    public async Task Fifty_concurrent_clients_lose_no_update()
    {
        const int clients = 50, rounds = 6;
        await using var server = await TestServer.StartAsync();
        await server.Register("shared");
        for (int c = 0; c < clients; c++)
            await server.Register("c" + c);

        var results = await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            string uid = "c" + c;
            var outcomes = new List<string>();
            for (int r = 0; r < rounds; r++)
            {
                outcomes.Add((await server.Action(uid, "train_win", "1")).Result());           // +600
                outcomes.Add((await server.Action("shared", "video_free")).Result());          // shared +2000
                outcomes.Add((await server.Lobby("/chess/signday", uid, ("video", "0"))).Result()); // once: +100
                outcomes.Add((await server.Post("/chess/userminigame", ("uid", uid), ("from", "app_dumeo"),
                    ("version", "1.0.9"), ("game", "1"), ("score", (c * 10 + r).ToString(CultureInfo.InvariantCulture)))).Result());
                outcomes.Add((await server.Lobby("/chess/usertoplist", uid)).Result());
                outcomes.Add((await server.Lobby("/chess/spininfo", "shared", ("video", "0"), ("prize", "0"))).Result());
            }
            return outcomes;
        }));

        Assert.All(results, outcomes => Assert.Equal(rounds * 6 - (rounds - 1), outcomes.Count(o => o == "ok")));
        Assert.Equal(5000 + clients * rounds * 2000, (await server.Register("shared")).Beans());
        for (int c = 0; c < clients; c++)
            Assert.Equal(5000 + rounds * 600 + 100, (await server.Register("c" + c)).Beans());
        var top = await server.Lobby("/chess/minigametoplist", "c0", ("game", "1"));
        Assert.Equal(clients * 10 - 10 + rounds - 1, top.GetProperty("minigame_toplist").GetProperty("day")[0].Int("score"));
    }

    /// <summary>The same paying request 50 times at once: paid once, the others refused or answered as replays.</summary>
    [Fact]
    public async Task Fifty_simultaneous_copies_of_a_paying_request_pay_once()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("racer");
        await server.Action("racer", "match_win", level: "1");
        var settles = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => server.Action("racer", "video_win", "1", "1")));
        var signs = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => server.Lobby("/chess/signday", "racer", ("video", "0"))));
        var registrations = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => server.Register("newcomer")));

        Assert.All(settles, r => Assert.Equal("ok", r.Result()));
        Assert.Single(signs, r => r.Result() == "ok");
        Assert.Equal(5000 + 1500 + 100, (await server.Register("racer")).Beans());
        Assert.Single(registrations.Select(r => r.User().Text("id")).Distinct());
    }
}
