namespace Xiangqi.Server.Tests;

/// <summary>Match results: the stake escrowed by the reports and settled once, and the endgame progress.</summary>
public class MatchTests
{
    /// <summary>Sends a script of reports ("type:video", level 1 = stake 500) and returns the balances seen.</summary>
    static async Task<List<(string Result, int Beans, int Win, int Lose)>> Play(TestServer server, string uid, string script)
    {
        var seen = new List<(string, int, int, int)>();
        foreach (string step in script.Split(' '))
        {
            if (step == "later")
            {
                server.Clock.Advance(TimeSpan.FromMinutes(5));
                continue;
            }
            string[] parts = step.Split(':');
            var reply = await server.Action(uid, parts[0], parts.Length > 1 ? parts[1] : "0", "1");
            var user = (await server.Lobby("/chess/signinfo", uid)).User();
            seen.Add((reply.Result(), user.Int("dou1"), user.Int("win"), user.Int("lose")));
        }
        return seen;
    }

    [Theory]
    // A win pays the stake at settlement, three times with a video, once however the settlement is replayed.
    [InlineData("match_win video_win:0 video_win:0 video_win:1", 5500, 1, 0)]
    [InlineData("match_win video_win:1 video_win:1 video_win:0", 6500, 1, 0)]
    // The opening report replayed at once is the same match.
    [InlineData("match_win match_win video_win:0 match_win video_win:0", 5500, 1, 0)]
    // A loss charges the stake; a refund video gives it back once.
    [InlineData("match_lose", 4500, 0, 1)]
    [InlineData("match_lose match_lose match_lose", 4500, 0, 1)]
    [InlineData("match_lose video_lose:1 video_lose:1 video_lose:1", 5000, 0, 1)]
    // Two matches, later one after the other, are two results.
    [InlineData("match_lose later match_lose", 4000, 0, 2)]
    [InlineData("match_win video_win:0 later match_win video_win:1", 7000, 2, 0)]
    // A win never settled is paid its stake when the next result arrives.
    [InlineData("match_win later match_lose", 5000, 1, 1)]
    // A refund after a later match cannot reach back to an earlier loss.
    [InlineData("match_lose later match_win video_lose:1", 4500, 1, 1)]
    public async Task A_result_is_settled_once_however_the_reports_are_replayed(string script, int beans, int win, int lose)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        var last = (await Play(server, "player", script))[^1];
        Assert.Equal((beans, win, lose), (last.Beans, last.Win, last.Lose));
    }

    /// <summary>
    /// Sends a script of reports that carry match ids ("type:video#id", level 1 = stake 500; "later" is a
    /// day, "+4s" four seconds) and returns what the last report answered and the balances after it.
    /// </summary>
    static async Task<(string Result, int Beans, int Win, int Lose)> PlayById(TestServer server, string uid, string script)
    {
        string result = "";
        foreach (string step in script.Split(' '))
        {
            if (server.Pause(step))
                continue;
            string[] parts = step.Split('#');
            string[] report = parts[0].Split(':');
            result = (await server.Action(uid, report[0], report.Length > 1 ? report[1] : "0", "1", matchId: parts[1])).Result();
        }
        var user = (await server.Lobby("/chess/signinfo", uid)).User();
        return (result, user.Int("dou1"), user.Int("win"), user.Int("lose"));
    }

    [Theory]
    // An opening report sent again, however late, is the same match.
    [InlineData("match_win#a +4s match_win#a later match_win#a video_win:0#a", "ok", 5500, 1, 0)]
    [InlineData("match_lose#a +4s match_lose#a later match_lose#a", "ok", 4500, 0, 1)]
    // Two matches of the same tier at once are two results.
    [InlineData("match_lose#a match_lose#b", "ok", 4000, 0, 2)]
    // A closing report sent again pays nothing more, however late; a video watched after a lost reply
    // brings the win up to three times the stake, once.
    [InlineData("match_win#a video_win:0#a later video_win:0#a", "ok", 5500, 1, 0)]
    [InlineData("match_win#a video_win:0#a video_win:1#a video_win:1#a", "ok", 6500, 1, 0)]
    [InlineData("match_win#a video_win:1#a later video_win:0#a", "ok", 6500, 1, 0)]
    [InlineData("match_lose#a video_lose:1#a later video_lose:1#a", "ok", 5000, 0, 1)]
    // A late report of an earlier match reaches that match, not the latest one.
    [InlineData("match_lose#a match_win#b video_lose:1#a", "ok", 5000, 1, 1)]
    // A closing report whose opening report was lost is paid what it is owed, and counted once.
    [InlineData("match_win#a video_win:0#a later video_win:0#b", "ok", 6000, 2, 0)]
    [InlineData("video_win:1#a match_win#a", "ok", 6500, 1, 0)]
    [InlineData("video_lose:1#a match_lose#a", "ok", 5000, 0, 1)]
    // A report of the other kind than its match is refused and changes nothing.
    [InlineData("match_lose#a video_win:1#a", "no_match", 4500, 0, 1)]
    [InlineData("match_win#a match_lose#a", "no_match", 5000, 1, 0)]
    public async Task Every_report_finds_its_own_match_by_id_however_late(string script, string result, int beans, int win, int lose)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        Assert.Equal((result, beans, win, lose), await PlayById(server, "player", script));
    }

    [Theory]
    [InlineData("has space")]
    [InlineData("~a")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789")]
    public async Task Malformed_match_ids_are_refused(string id)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        Assert.Equal("bad_request", (await server.Action("player", "match_win", level: "1", matchId: id)).Result());
        Assert.Equal(0, (await server.Lobby("/chess/signinfo", "player")).User().Int("win"));
    }

    [Theory]
    [InlineData("video_win:0", "no_match")]
    [InlineData("video_lose:1", "no_match")]
    [InlineData("match_lose video_lose:0", "not_allowed")]
    [InlineData("match_lose video_win:1", "no_match")]
    [InlineData("match_win video_lose:1", "no_match")]
    public async Task A_settlement_without_its_result_is_refused_and_changes_nothing(string script, string result)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        var seen = await Play(server, "player", script);
        Assert.Equal(result, seen[^1].Result);
        Assert.Equal(seen.Count > 1 ? seen[^2].Beans : 5000, seen[^1].Beans);
    }

    [Fact]
    public async Task A_win_left_unsettled_is_paid_at_the_next_registration()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        await server.Action("player", "match_win", level: "4");
        Assert.Equal(8000, (await server.Register("player")).Beans());
        Assert.Equal(8000, (await server.Register("player")).Beans());
        // That win is closed: a late settlement finds nothing more to pay.
        Assert.Equal(8000, (await server.Action("player", "video_win", "1", "4")).Beans());
    }

    [Fact]
    public async Task A_loss_never_takes_the_balance_below_zero_and_refunds_only_what_it_took()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        server.SetBeans("player", 700);
        Assert.Equal(0, (await server.Action("player", "match_lose", level: "2")).Beans());
        Assert.Equal(700, (await server.Action("player", "video_lose", "1", "2")).Beans());
    }

    [Theory]
    [InlineData("1", 4500)]
    [InlineData("2", 4000)]
    [InlineData("3", 3500)]
    [InlineData("4", 2000)]
    public async Task A_loss_charges_the_stake_of_its_tier(string level, int beans)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        await server.Action("player", "match_lose", level: level);
        Assert.Equal(beans, (await server.Lobby("/chess/signinfo", "player")).User().Int("dou1"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("5")]
    [InlineData("x")]
    public async Task Unknown_tier_levels_are_refused(string level)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        Assert.Equal("bad_request", (await server.Action("player", "match_lose", level: level)).Result());
        Assert.Equal("bad_request", (await server.Action("player", "no_such_action")).Result());
    }

    [Fact]
    public async Task An_endgame_clear_opens_the_next_one_and_pays_once()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("solver");
        var first = await server.Action("solver", "canju_win", level: "1");
        Assert.Equal((2, 6000), (first.User().Int("canju"), first.Beans()));
        Assert.Equal("not_allowed", (await server.Action("solver", "canju_win", level: "1")).Result());
        Assert.Equal("not_allowed", (await server.Action("solver", "canju_win", level: "5")).Result());
        Assert.Equal("bad_request", (await server.Action("solver", "canju_win", level: "101")).Result());
        Assert.Equal(6000, (await server.Lobby("/chess/signinfo", "solver")).Beans());
    }

    [Theory]
    // What a settling report paid is in its reply, and a report sent again answers the same.
    [InlineData(5000, "4", "match_win#a video_win:1#a", 9000)]
    [InlineData(5000, "4", "match_win#a video_win:0#a", 3000)]
    [InlineData(5000, "4", "match_win#a video_win:1#a video_win:1#a", 9000)]
    [InlineData(5000, "4", "match_win video_win:1 video_win:1", 9000)]
    // A video watched after a lost reply pays the rest of the tripled win.
    [InlineData(5000, "4", "match_win#a video_win:0#a video_win:1#a", 6000)]
    [InlineData(5000, "3", "match_lose#a video_lose:1#a", 1500)]
    [InlineData(5000, "3", "match_lose#a video_lose:1#a video_lose:1#a", 1500)]
    // A loss that could take only part of the stake refunds that part.
    [InlineData(700, "3", "match_lose#a video_lose:1#a", 700)]
    [InlineData(5000, "1", "canju_win", 1000)]
    // A charge pays nothing.
    [InlineData(5000, "3", "match_lose#a", 0)]
    public async Task A_settling_report_answers_what_it_paid_and_the_request_log_has_it(int beans, string level, string script, int paid)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        server.SetBeans("player", beans);
        System.Text.Json.JsonElement reply = default;
        foreach (string step in script.Split(' '))
        {
            string[] parts = step.Split('#');
            string[] report = parts[0].Split(':');
            reply = await server.Action("player", report[0], report.Length > 1 ? report[1] : "0", level, matchId: parts.Length > 1 ? parts[1] : null);
            Assert.Equal("ok", reply.Result());
        }
        Assert.Equal(paid, reply.Int("paid"));
        if (paid > 0)
            Assert.Contains(server.Log.Lines, l => l.Contains($"of player moved {paid} beans", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_win_settlement_carries_the_chess_toplists()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("player");
        await server.Action("player", "match_win", level: "3");
        var reply = await server.Action("player", "video_win", "1", "3", "some moves");
        var rank = reply.GetProperty("rank");
        Assert.Equal(("1", "4500"), (rank.Text("rank_day"), rank.Text("score_day")));
        var row = Assert.Single(reply.GetProperty("toplist").GetProperty("day").EnumerateArray());
        Assert.Equal((4500, reply.User().Text("id")), (row.Int("score"), row.Text("id")));
    }
}
