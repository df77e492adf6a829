using System.Text.Json;

namespace Xiangqi.Server.Tests;

/// <summary>The reply's shape and encoding as the client decodes them, and the two web pages.</summary>
public class WireTests
{
    static readonly Dictionary<string, string[]> Keys = new()
    {
        [""] = ["result", "user", "buy", "sign", "spin", "minigame", "minigame_toplist", "actdata", "rank", "toplist", "paid"],
        ["user"] = ["id", "unionid", "nickname", "headimgurl", "dou1", "dou2", "win", "lose", "draw", "rank", "canju"],
        ["buy"] = ["isBuy", "end_time", "ad_native"],
        ["sign"] = ["days", "isSign", "num", "type", "isAdd", "isToday"],
        ["spin"] = ["pos", "isPrize", "num", "type"],
        ["actdata"] = ["steps", "asset_verison", "asset_url", "asset_sha256"],
        ["rank"] = ["rank_day", "rank_week", "rank_month", "score_day", "score_week", "score_month", "score_all",
            "day_num", "week_num", "month_num", "day_span", "week_span", "month_span", "date_num"],
        ["toplist"] = ["day", "week", "month"],
        ["row"] = ["score", "nickname", "id", "headimgurl", "date"],
    };

    static void AssertKeys(string part, JsonElement element) =>
        Assert.Equal(Keys[part].Order(), element.EnumerateObject().Select(p => p.Name).Order());

    [Fact]
    public async Task Reply_uses_the_record_field_names_as_UTF8_JSON_without_BOM()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("wire1");
        await server.Action("wire1", "match_win", level: "1");
        using var response = await server.PostRaw("/chess/useraction",
            ("uid", "wire1"), ("from", "app_dumeo"), ("version", "1.0.9"), ("type", "video_win"), ("video", "0"), ("level", "1"), ("json", ""));

        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        byte[] body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal((byte)'{', body[0]);
        var reply = JsonDocument.Parse(body).RootElement;
        AssertKeys("", reply);
        AssertKeys("user", reply.User());
        AssertKeys("buy", reply.GetProperty("buy"));
        AssertKeys("actdata", reply.GetProperty("actdata"));
        AssertKeys("rank", reply.GetProperty("rank"));
        AssertKeys("rank", reply.GetProperty("minigame"));
        AssertKeys("toplist", reply.GetProperty("toplist"));
        AssertKeys("toplist", reply.GetProperty("minigame_toplist"));
        foreach (var day in reply.GetProperty("sign").EnumerateArray())
            AssertKeys("sign", day);
        foreach (var sector in reply.GetProperty("spin").EnumerateArray())
            AssertKeys("spin", sector);
        var row = Assert.Single(reply.GetProperty("toplist").GetProperty("day").EnumerateArray());
        AssertKeys("row", row);
    }

    [Fact]
    public async Task Chinese_text_travels_as_UTF8()
    {
        await using var server = await TestServer.StartAsync();
        await server.Register("wire2");
        var reply = await server.Post("/chess/setuserinfo",
            ("uid", "wire2"), ("from", "app_dumeo"), ("version", "1.0.9"), ("headimgurl", ""), ("nickname", "楚河汉界"));
        Assert.Equal("楚河汉界", reply.User().Text("nickname"));
    }

    [Theory]
    [InlineData("/app/privacy.html?pkname=com.tavin.dumeo", "隐私政策", "com.tavin.dumeo", false)]
    [InlineData("/app/privacy.html?pkname=com.tavin.felan&webview=true", "隐私政策", "com.tavin.felan", true)]
    [InlineData("/app/user.html?webview=true", "用户协议", "金豆", true)]
    [InlineData("/app/user.html", "用户协议", "注销", false)]
    public async Task Pages_are_served_in_Chinese_with_a_close_message_inside_the_app(
        string address, string title, string text, bool inApp)
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Http.GetAsync(address);
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        string page = await response.Content.ReadAsStringAsync();
        Assert.Contains($"<title>{title}</title>", page);
        Assert.Contains(text, page);
        Assert.Equal(inApp, page.Contains("href=\"webview://action?button=close\""));
    }

    [Fact]
    public async Task Privacy_page_never_echoes_a_malformed_package_name()
    {
        await using var server = await TestServer.StartAsync();
        string page = await server.Http.GetStringAsync(
            "/app/privacy.html?pkname=" + Uri.EscapeDataString("<script>alert(1)</script>"));
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("本应用", page);
    }
}
