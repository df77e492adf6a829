namespace Xiangqi.Server.Tests;

/// <summary>Registration with its pending stake, profile changes, removal, event reports, update check.</summary>
public class AccountTests
{
    [Fact]
    public async Task Registration_creates_the_account_once_and_returns_it_again()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Register("device-1");
        var again = await server.Register("device-1");
        var other = await server.Register("device-2");

        Assert.Equal("ok", first.Result());
        var user = first.User();
        Assert.Equal("device-1", user.Text("unionid"));
        Assert.Equal(13, user.Text("id").Length);
        Assert.Equal(5000, user.Int("dou1"));
        Assert.Equal(1, user.Int("canju"));
        Assert.Equal(1, user.Int("rank"));
        Assert.InRange(int.Parse(user.Text("headimgurl")), 1, 20);
        Assert.NotEmpty(user.Text("nickname"));
        Assert.Equal(user.Text("id"), again.User().Text("id"));
        Assert.NotEqual(user.Text("id"), other.User().Text("id"));
        Assert.Equal(7, first.GetProperty("sign").GetArrayLength());
        Assert.Equal(100, first.GetProperty("actdata").Int("asset_verison"));
    }

    [Fact]
    public async Task Accounts_and_standings_survive_a_restart_of_the_server()
    {
        await using var server = await TestServer.StartAsync();
        string id = (await server.Register("keeper")).User().Text("id");
        await server.Action("keeper", "match_win", level: "2");
        await server.Action("keeper", "video_win", "1", "2");
        await server.Lobby("/chess/signday", "keeper", ("video", "0"));

        await server.RestartAsync();
        var reply = await server.Lobby("/chess/usertoplist", "keeper");
        Assert.Equal((id, 5000 + 3000 + 100, 1), (reply.User().Text("id"), reply.Beans(), reply.User().Int("win")));
        Assert.Equal("1", reply.GetProperty("sign")[0].Text("isSign"));
        Assert.Equal(3000, reply.GetProperty("toplist").GetProperty("day")[0].Int("score"));
        // The replay memory survives too: the settled win is not paid again.
        Assert.Equal(8100, (await server.Action("keeper", "video_win", "1", "2")).Beans());
    }

    /// <summary>A file whose accounts kept their latest result in the row itself, with a win left unsettled.</summary>
    [Fact]
    public async Task A_file_of_the_earlier_layout_keeps_its_accounts_and_their_open_result()
    {
        string folder = Path.Combine(Path.GetTempPath(), "xq-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "old.db");
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            command.CommandText = """
                CREATE TABLE accounts (number INTEGER PRIMARY KEY AUTOINCREMENT, uid TEXT NOT NULL UNIQUE, nickname TEXT NOT NULL,
                    headimgurl TEXT NOT NULL, dou1 INTEGER NOT NULL, dou2 INTEGER NOT NULL, win INTEGER NOT NULL, lose INTEGER NOT NULL,
                    draw INTEGER NOT NULL, canju INTEGER NOT NULL, ad_native_until INTEGER NOT NULL, created INTEGER NOT NULL,
                    offline_at INTEGER NOT NULL, sign_start INTEGER NOT NULL, sign_mask INTEGER NOT NULL, box_mask INTEGER NOT NULL,
                    match_kind TEXT NOT NULL, match_stake INTEGER NOT NULL, match_charged INTEGER NOT NULL, match_at INTEGER NOT NULL,
                    match_settled INTEGER NOT NULL, stake_amount INTEGER NOT NULL, stake_at INTEGER NOT NULL);
                INSERT INTO accounts VALUES (1, 'veteran', '老将', '3', 7000, 0, 4, 2, 0, 5, 0, 0, 0, 0, 0, 0, 'win', 1000, 0, 0, 0, 0, 0);
                """;
            command.ExecuteNonQuery();
        }
        try
        {
            await using (var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = path, Logging = _ => { } }))
            {
                using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
                using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["uid"] = "veteran", ["from"] = "app_dumeo" });
                using var reply = await http.PostAsync("/chess/regedit", form);
                var user = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("user");
                // The open win is paid its stake as the app starts again.
                Assert.Equal(("老将", 8000, 4, 5), (user.Text("nickname"), user.Int("dou1"), user.Int("win"), user.Int("canju")));
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Starting_on_a_port_in_use_fails_with_an_error()
    {
        await using var first = await TestServer.StartAsync();
        string path = Path.Combine(Path.GetTempPath(), "xq-busy-" + Guid.NewGuid().ToString("N") + ".db");
        await Assert.ThrowsAnyAsync<IOException>(() =>
            GameServer.StartAsync(new GameServerOptions { DatabasePath = path, Port = first.Handle.Port, Logging = _ => { } }));
        File.Delete(path);
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
    }

    [Fact]
    public async Task A_pending_stake_is_charged_once_however_often_the_registration_is_sent()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("stake");
        Assert.Equal(4500, (await server.Register("stake", -500)).Beans());
        // The same stake again: the first reply was lost and the client sent it once more.
        Assert.Equal(4500, (await server.Register("stake", -500)).Beans());
        Assert.Equal(4500, (await server.Register("stake", -500)).Beans());
        Assert.Contains(server.Log.Lines, l => l.Contains("already charged"));

        // Much later the same amount is a new unfinished match.
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(4000, (await server.Register("stake", -500)).Beans());
    }

    [Theory]
    // A stake sent again is charged once, however late it comes.
    [InlineData("s1:-500 +121s s1:-500 later s1:-500", 4500)]
    // Two stakes of the same amount, close together, are both charged.
    [InlineData("s1:-500 +60s s2:-500", 4000)]
    [InlineData("s1:-500,s2:-500", 4000)]
    // A registration whose reply was lost, sent again with a stake taken since, charges the new one only.
    [InlineData("s1:-500 s1:-500,s2:-1500", 3000)]
    [InlineData("s1:-3000,s2:-3000 later s2:-3000", 0)]
    public async Task A_pending_stake_is_charged_once_by_its_id(string script, int beans)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("stake");
        int seen = 0;
        foreach (string step in script.Split(' '))
        {
            if (!server.Pause(step))
                seen = (await server.RegisterWithStakes("stake", step)).Beans();
        }
        Assert.Equal(beans, seen);
    }

    public static TheoryData<string, string> UnreadablePendingAmounts => new()
    {
        { long.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture), "" },
        { long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), "" },
        { "-9223372036854775809", "" },
        { "-60001", "" },
        { "1e3", "" },
        { "-500", "s1:-9223372036854775808" },
        { "-500", "s1:500,s2:-1000" },
        { "-500", "s1:-400" },
        { "-1000", "s1:-500,s1:-500" },
        { "-500", "s1-500" },
        { "-500", "bad id:-500" },
    };

    /// <summary>Amounts out of range or unreadable refuse the registration; no balance wraps or goes below 0.</summary>
    [Theory]
    [MemberData(nameof(UnreadablePendingAmounts))]
    public async Task Pending_amounts_out_of_range_are_refused_and_change_nothing(string sum, string ids)
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("stake");
        var reply = await server.Post("/chess/regedit", ("uid", "stake"), ("from", "app_dumeo"), ("version", "1.0.9"),
            ("tempDouNum", sum), ("tempDouType", "dou1"), ("tempDouIds", ids));
        Assert.Equal("bad_request", reply.Result());
        Assert.Equal(5000, (await server.Register("stake")).Beans());
    }

    [Theory]
    [InlineData(-1500, 3500)]
    [InlineData(-9000, 0)]     // never below 0
    [InlineData(800, 5000)]    // the client never holds back positive amounts: nothing is credited
    [InlineData(-60000, 0)]
    public async Task A_pending_amount_changes_the_balance_within_bounds(int pending, int expected)
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal(expected, (await server.Register("fresh", pending)).Beans());
    }

    [Theory]
    [InlineData("uid", "")]
    [InlineData("uid", "has space")]
    [InlineData("tempDouNum", "12x")]
    public async Task Malformed_registrations_are_refused_with_a_log_line(string key, string value)
    {
        await using var server = await TestServer.StartAsync();
        var fields = new Dictionary<string, string> { ["uid"] = "okuid", ["from"] = "app_dumeo", ["tempDouNum"] = "-500" };
        fields[key] = value;
        var reply = await server.Post("/chess/regedit", [.. fields.Select(f => (f.Key, f.Value))]);
        Assert.Equal("bad_request", reply.Result());
        Assert.False(reply.TryGetProperty("user", out _));
        Assert.Contains(server.Log.Lines, l => l.StartsWith("refused /chess/regedit"));
    }

    [Theory]
    [InlineData("7", "", "ok", "7", null)]
    [InlineData("", "新名字", "ok", null, "新名字")]
    [InlineData("", "  ", "bad_request", null, null)]
    [InlineData("21", "", "bad_request", null, null)]
    [InlineData("07", "", "bad_request", null, null)]
    [InlineData("http://x/a.png", "", "bad_request", null, null)]
    [InlineData("", "一二三四五六七八九十一二三四五六七", "bad_request", null, null)]
    [InlineData("", "一二三四五六七八九十一二三四五六", "ok", null, "一二三四五六七八九十一二三四五六")]
    // Control, direction-override and zero-width characters are taken out before the name is measured.
    [InlineData("", "\u202E名字\u202C", "ok", null, "名字")]
    [InlineData("", "a\u200Bb\u200D\u2066c\u0007\n", "ok", null, "abc")]
    [InlineData("", "\u200B一二三四五六七八九十一二三四五六\uFEFF", "ok", null, "一二三四五六七八九十一二三四五六")]
    [InlineData("", "\u200B\u202E\u0000", "bad_request", null, null)]
    // Only what the game's font draws is taken: blank fillers, marks and symbols it lacks, zero-width
    // joiners, tags and emoji are refused, alone or beside letters.
    [InlineData("", "\u3164\u3164\u3164", "bad_request", null, null)]
    [InlineData("", "\u2800", "bad_request", null, null)]
    [InlineData("", " \u3164 \uFFA0\u115F", "bad_request", null, null)]
    [InlineData("", "a\u3164b", "bad_request", null, null)]
    [InlineData("", "\u034F\u034F", "bad_request", null, null)]
    [InlineData("", "\u3164\u034F", "bad_request", null, null)]
    [InlineData("", "\u2800\u200D\u2800", "bad_request", null, null)]
    [InlineData("", "\u2800\u0301", "bad_request", null, null)]
    [InlineData("", "\U0001D159\U0001D159", "bad_request", null, null)]
    [InlineData("", "\U000E0041\U000E0042", "bad_request", null, null)]
    [InlineData("", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "bad_request", null, null)]
    [InlineData("", "\U0001F468\u200D\U0001F469\u200D\U0001F467\U0001F44D\U0001F3FD", "bad_request", null, null)]
    [InlineData("", "\U0001F3F3\uFE0F\u200D\U0001F308\u68CB", "bad_request", null, null)]
    [InlineData("", "棋\U0001F600", "bad_request", null, null)]
    // Spaces the font holds may part words; letters with accents it draws are kept.
    [InlineData("", "楚河\u3000汉界", "ok", null, "楚河\u3000汉界")]
    [InlineData("", "Zoë ★", "ok", null, "Zoë ★")]
    // Sixteen letters with a mark each fit; with three marks each they pass the byte limit.
    [InlineData("", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "ok", null, "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    [InlineData("", "e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301e\u0301\u0301\u0301", "bad_request", null, null)]
    public async Task Profile_update_changes_only_the_field_sent(
        string avatar, string nickname, string result, string? newAvatar, string? newNickname)
    {
        await using var server = await TestServer.StartAsync();
        var before = (await server.Register("profile")).User();
        var reply = await server.Post("/chess/setuserinfo",
            ("uid", "profile"), ("from", "app_dumeo"), ("version", "1.0.9"), ("headimgurl", avatar), ("nickname", nickname));
        Assert.Equal(result, reply.Result());
        var after = (await server.Register("profile")).User();
        Assert.Equal(newAvatar ?? before.Text("headimgurl"), after.Text("headimgurl"));
        Assert.Equal(newNickname ?? before.Text("nickname"), after.Text("nickname"));
    }

    [Fact]
    public async Task A_letter_under_thousands_of_marks_is_refused_as_a_nickname()
    {
        await using var server = await TestServer.StartAsync();
        string before = (await server.Register("heavy")).User().Text("nickname");
        var reply = await server.Post("/chess/setuserinfo",
            ("uid", "heavy"), ("from", "app_dumeo"), ("version", "1.0.9"), ("headimgurl", ""), ("nickname", "a" + new string('\u0301', 10_000)));
        Assert.Equal("bad_request", reply.Result());
        Assert.Equal(before, (await server.Register("heavy")).User().Text("nickname"));
    }

    [Fact]
    public async Task Requests_for_an_unknown_account_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal("no_account", (await server.Lobby("/chess/signinfo", "nobody")).Result());
        Assert.Equal("no_account", (await server.Action("nobody", "video_free")).Result());
    }

    [Fact]
    public async Task Removal_deletes_the_account_and_its_scores()
    {
        await using var server = await TestServer.StartAsync();
        string oldId = (await server.Register("leaver")).User().Text("id");
        await server.Post("/chess/userminigame", ("uid", "leaver"), ("from", "app_dumeo"), ("version", "1.0.9"), ("game", "1"), ("score", "300"));

        Assert.Equal("ok", (await server.Lobby("/chess/userout", "leaver")).Result());
        Assert.Equal("no_account", (await server.Lobby("/chess/userout", "leaver")).Result());
        Assert.Equal("no_account", (await server.Lobby("/chess/signinfo", "leaver")).Result());

        await server.Register("other");
        var list = await server.Lobby("/chess/minigametoplist", "other", ("game", "1"));
        Assert.Equal(0, list.GetProperty("minigame_toplist").GetProperty("day").GetArrayLength());

        var again = await server.Register("leaver");
        Assert.NotEqual(oldId, again.User().Text("id"));
        Assert.Equal(5000, again.Beans());
    }

    [Fact]
    public async Task Event_reports_are_logged_and_answered()
    {
        await using var server = await TestServer.StartAsync();
        var reply = await server.Post("/app/userreport", ("tempid", "202612181000001234"), ("event_name", "open_app"),
            ("event_paras", "a\nforged line"), ("event_paras2", ""), ("from", "app_dumeo"), ("version", "1.0.9"));
        Assert.Equal("ok", reply.Result());
        string line = Assert.Single(server.Log.Lines, l => l.Contains("open_app"));
        Assert.Contains("aforged line", line);
    }

    [Theory]
    [InlineData(null, null, null, "103", 103, "", "")]
    [InlineData(104, "http://127.0.0.1:9/ALLFix_V104.zip", Digest, "103", 104, "http://127.0.0.1:9/ALLFix_V104.zip", Digest)]
    public async Task Update_check_answers_no_patch_unless_one_is_configured(
        int? patchVersion, string? patchUrl, string? sha256, string clientVersion, int version, string url, string digest)
    {
        await using var server = await TestServer.StartAsync(patchVersion: patchVersion, patchUrl: patchUrl, patchSha256: sha256);
        var reply = await server.Post("/chess/updateInfo", ("from", "app_dumeo"), ("version", "1.0.9"), ("channel", "tt1"),
            ("version_asset", clientVersion), ("version_code", "109"));
        Assert.Equal("ok", reply.Result());
        Assert.Equal(version, reply.GetProperty("actdata").Int("asset_verison"));
        Assert.Equal(url, reply.GetProperty("actdata").Text("asset_url"));
        Assert.Equal(digest, reply.GetProperty("actdata").Text("asset_sha256"));
    }

    const string Digest = "9F86D081884C7D659A2FEAA0C55AD015A3BF4F1B2B0B822CD15D6C15B0F00A08";
}
