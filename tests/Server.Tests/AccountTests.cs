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
    [InlineData(-1500, 3500)]
    [InlineData(-9000, 0)]     // never below 0
    [InlineData(800, 5000)]    // the client never holds back positive amounts: nothing is credited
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
