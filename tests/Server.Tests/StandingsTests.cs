using System.Globalization;
using System.Text.Json;
using Xiangqi.Server.Features;

namespace Xiangqi.Server.Tests;

/// <summary>Period numbers, the chess toplists and the mini games' scores and toplists.</summary>
public class StandingsTests
{
    [Theory]
    [InlineData("2020-01-01", 1, 1, 1, "3,1")]
    [InlineData("2024-01-01", 1462, 210, 49, "1,1")]   // a Monday that is also the first of the month
    [InlineData("2026-12-18", 2544, 364, 84, "5,18")]
    [InlineData("2026-12-20", 2546, 364, 84, "7,20")]  // Sunday ends the week
    [InlineData("2026-12-21", 2547, 365, 84, "1,21")]
    public void Period_numbers_change_at_the_day_week_and_month(string date, int day, int week, int month, string dateNum)
    {
        var period = Period.Of(DateOnly.Parse(date, CultureInfo.InvariantCulture));
        Assert.Equal((day, week, month, dateNum), (period.Day, period.Week, period.Month, period.DateNum));
    }

    static async Task Win(TestServer server, string uid, int level, string video)
    {
        await server.Action(uid, "match_win", level: level.ToString(CultureInfo.InvariantCulture));
        await server.Action(uid, "video_win", video, level.ToString(CultureInfo.InvariantCulture));
        server.Clock.Advance(TimeSpan.FromMinutes(1));
    }

    static int[] Scores(JsonElement list) => [.. list.EnumerateArray().Select(r => r.Int("score"))];

    [Fact]
    public async Task Chess_toplists_rank_the_beans_won_per_day_week_and_month()
    {
        await using var server = await TestServer.StartAsync();
        foreach (string uid in new[] { "a", "b", "c", "idle" })
            await server.Register(uid);
        await Win(server, "a", 1, "0");   // 500
        await Win(server, "b", 2, "1");   // 3000
        await Win(server, "c", 1, "0");   // 500, later than a's
        await Win(server, "a", 1, "0");   // a: 1000

        var reply = await server.Lobby("/chess/usertoplist", "a");
        var day = reply.GetProperty("toplist").GetProperty("day");
        Assert.Equal([3000, 1000, 500], Scores(day));
        foreach (var row in day.EnumerateArray())
        {
            Assert.True(DateTime.TryParseExact(row.Text("date"), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
            Assert.InRange(int.Parse(row.Text("headimgurl"), CultureInfo.InvariantCulture), 1, 20);
            Assert.Equal(13, row.Text("id").Length);
        }
        var rank = reply.GetProperty("rank");
        Assert.Equal(("2", "1000"), (rank.Text("rank_day"), rank.Text("score_day")));
        Assert.Equal((2544, 364, 84, "5,18"), (rank.Int("day_num"), rank.Int("week_num"), rank.Int("month_num"), rank.Text("date_num")));
        Assert.Equal("1", rank.Text("day_span"));

        var idle = (await server.Lobby("/chess/usertoplist", "idle")).GetProperty("rank");
        Assert.Equal(("", ""), (idle.Text("rank_day"), idle.Text("score_day")));

        // Next day (Saturday): the day starts empty, the week and the month keep the scores.
        server.Clock.Advance(TimeSpan.FromDays(1));
        var next = await server.Lobby("/chess/usertoplist", "c");
        Assert.Equal(0, next.GetProperty("toplist").GetProperty("day").GetArrayLength());
        Assert.Equal([3000, 1000, 500], Scores(next.GetProperty("toplist").GetProperty("week")));
        Assert.Equal(("", "3", "3"), (next.GetProperty("rank").Text("rank_day"), next.GetProperty("rank").Text("rank_week"),
            next.GetProperty("rank").Text("rank_month")));
        Assert.Equal("6,19", next.GetProperty("rank").Text("date_num"));
    }

    [Fact]
    public async Task Toplists_hold_at_most_20_rows_and_spans_grow_with_the_players()
    {
        await using var server = await TestServer.StartAsync();
        for (int i = 0; i < 25; i++)
        {
            string uid = "p" + i;
            await server.Register(uid);
            await server.Post("/chess/userminigame", ("uid", uid), ("from", "app_dumeo"), ("version", "1.0.9"),
                ("game", "2"), ("score", (100 + i).ToString(CultureInfo.InvariantCulture)));
        }
        var reply = await server.Lobby("/chess/minigametoplist", "p0", ("game", "2"));
        var day = reply.GetProperty("minigame_toplist").GetProperty("day");
        Assert.Equal(20, day.GetArrayLength());
        Assert.Equal(124, Scores(day)[0]);
        var mine = reply.GetProperty("minigame");
        Assert.Equal(("25", "100", "2"), (mine.Text("rank_day"), mine.Text("score_day"), mine.Text("day_span")));
    }

    [Fact]
    public async Task Mini_game_scores_keep_the_best_per_period_and_ever()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("gamer");
        async Task<JsonElement> Post(string game, string score) => await server.Post("/chess/userminigame",
            ("uid", "gamer"), ("from", "app_dumeo"), ("version", "1.0.9"), ("game", game), ("score", score));

        var info = await server.Lobby("/chess/minigameinfo", "gamer", ("game", "1"));
        Assert.Equal(("", ""), (info.GetProperty("minigame").Text("score_all"), info.GetProperty("minigame").Text("rank_day")));
        Assert.Equal(5000, info.Beans());

        await Post("1", "300");
        var second = await Post("1", "120");
        var block = second.GetProperty("minigame");
        Assert.Equal(("300", "300", "1"), (block.Text("score_all"), block.Text("score_day"), block.Text("rank_day")));
        Assert.Equal([300], Scores(second.GetProperty("minigame_toplist").GetProperty("day")));
        Assert.Equal("gamer", second.User().Text("unionid"));

        server.Clock.Advance(TimeSpan.FromDays(40));
        var later = await Post("1", "150");
        Assert.Equal(("300", "150", "150"), (later.GetProperty("minigame").Text("score_all"),
            later.GetProperty("minigame").Text("score_day"), later.GetProperty("minigame").Text("score_month")));
        // Each game keeps its own lists.
        Assert.Equal("", (await server.Lobby("/chess/minigameinfo", "gamer", ("game", "3"))).GetProperty("minigame").Text("score_all"));
    }

    [Theory]
    [InlineData("0", "10")]
    [InlineData("4", "10")]
    [InlineData("1", "-1")]
    [InlineData("1", "ten")]
    public async Task Mini_game_posts_outside_the_games_or_scores_are_refused(string game, string score)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("gamer");
        var reply = await server.Post("/chess/userminigame",
            ("uid", "gamer"), ("from", "app_dumeo"), ("version", "1.0.9"), ("game", game), ("score", score));
        Assert.Equal("bad_request", reply.Result());
    }

    [Fact]
    public async Task Ranks_past_the_cap_and_period_counts_cost_the_same_however_many_play()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("me");
        // 1,500 players who won more today, this week and this month, written straight into the file.
        var today = Period.Of(DateOnly.FromDateTime(TestServer.Start.UtcDateTime));
        server.Execute("""
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 1500)
            INSERT INTO accounts (uid, nickname, headimgurl, dou1, dou2, win, lose, draw, canju, ad_native_until, created,
                offline_at, sign_start, sign_mask, box_mask, match_id, stake_amount, stake_at)
            SELECT 'seed-' || i, 'seed', '1', 5000, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, '', 0, 0 FROM n
            """);
        server.Execute("""
            INSERT INTO standings (game, span, period, number, total, last)
            SELECT 0, p.span, p.period, a.number, 1000 + a.number, 0 FROM accounts a
            CROSS JOIN (SELECT 'day' AS span, $day AS period UNION ALL SELECT 'week', $week UNION ALL SELECT 'month', $month) p
            WHERE a.uid LIKE 'seed-%'
            """, ("$day", today.Day), ("$week", today.Week), ("$month", today.Month));
        await Win(server, "me", 1, "0");

        async Task<(string Rank, string Span)> Mine()
        {
            var rank = (await server.Lobby("/chess/usertoplist", "me")).GetProperty("rank");
            Assert.Equal(rank.Text("rank_day"), rank.Text("rank_month"));
            return (rank.Text("rank_day"), rank.Text("day_span"));
        }
        // 1,500 ahead: the place is sent as one past the cap; the crowd is 1,501 players, 20 to a span.
        Assert.Equal(((Toplists.RankCap + 1).ToString(CultureInfo.InvariantCulture), "76"), await Mine());

        // Players removed take their standings with them.
        for (int i = 1; i <= 41; i++)
            Assert.Equal("ok", (await server.Lobby("/chess/userout", "seed-" + i.ToString(CultureInfo.InvariantCulture))).Result());
        Assert.Equal("73", (await Mine()).Span);

        // A file from before the kept counts has them counted when it is opened.
        await server.RestartAsync();
        server.Execute("DROP TABLE standing_counts");
        await server.RestartAsync();
        Assert.Equal("73", (await Mine()).Span);
    }
}
