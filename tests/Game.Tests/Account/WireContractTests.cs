using System.Text.Json.Nodes;
using Xiangqi.Engine;
using Xiangqi.Game.Account;

namespace Xiangqi.Game.Tests.Account;

/// <summary>
/// What the game server writes is what the client reads: every reply, decoded by the client and written
/// out again, is the same JSON the server sent, so no key the server writes is unknown to the client and
/// no value changes its meaning on the way.
/// </summary>
public sealed class WireContractTests
{
    private static readonly (string Method, string Path, (string Key, string Value)[] Fields)[] Session =
    [
        ("POST", "/chess/regedit", [("uid", "wire"), ("from", "app_dumeo"), ("version", "1.0.9"), ("channel", "tt1"),
            ("version_asset", "100"), ("version_code", "109"), ("tempDouNum", "-500"), ("tempDouType", "dou1")]),
        ("POST", "/app/userreport", [("tempid", "device"), ("event_name", "open_app"), ("event_paras", ""),
            ("event_paras2", ""), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("POST", "/chess/updateInfo", [("from", "app_dumeo"), ("version", "1.0.9"), ("channel", "tt1"),
            ("version_asset", "100"), ("version_code", "109")]),
        ("POST", "/chess/setuserinfo", [("uid", "wire"), ("from", "app_dumeo"), ("version", "1.0.9"),
            ("headimgurl", ""), ("nickname", "棋手")]),
        ("POST", "/chess/setuserinfo", [("uid", "wire"), ("from", "app_dumeo"), ("version", "1.0.9"),
            ("headimgurl", "7"), ("nickname", "")]),
        ("GET", "/chess/signinfo", [("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/signday", [("video", "1"), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/signday", [("video", "0"), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/signadd", [("add", "3"), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/spininfo", [("video", "0"), ("prize", "0"), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/spininfo", [("video", "1"), ("prize", "1"), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/offlineinfo", [("num", "120"), ("video", "1"), ("from", "app_dumeo"), ("version", "1.0.9")]),
        ("POST", "/chess/useraction", Action("match_win", "0", "1", "")),
        ("POST", "/chess/useraction", Action("video_win", "1", "1", "")),
        ("POST", "/chess/useraction", Action("match_lose", "0", "2", "")),
        ("POST", "/chess/useraction", Action("video_lose", "1", "2", "")),
        ("POST", "/chess/useraction", Action("canju_win", "0", "1", "")),
        ("POST", "/chess/useraction", Action("train_win", "1", "0", "")),
        ("POST", "/chess/useraction", Action("video_free", "0", "0", "")),
        ("POST", "/chess/useraction", Action("remove_native_1", "0", "0", "")),
        ("GET", "/chess/usertoplist", [("from", "app_dumeo"), ("version", "1.0.9")]),
        ("POST", "/chess/userminigame", [("uid", "wire"), ("from", "app_dumeo"), ("version", "1.0.9"), ("game", "2"), ("score", "340")]),
        ("GET", "/chess/minigameinfo", [("from", "app_dumeo"), ("game", "2"), ("version", "1.0.9")]),
        ("GET", "/chess/minigametoplist", [("from", "app_dumeo"), ("game", "2"), ("version", "1.0.9")]),
        ("GET", "/chess/userout", [("from", "app_dumeo"), ("version", "1.0.9")]),
        ("GET", "/chess/signinfo", [("from", "app_dumeo"), ("version", "1.0.9")]),
    ];

    private static (string, string)[] Action(string type, string video, string level, string json) =>
        [("uid", "wire"), ("from", "app_dumeo"), ("version", "1.0.9"), ("type", type), ("video", video), ("level", level), ("json", json)];

    [Fact]
    public async Task Every_reply_the_server_writes_reads_back_whole_in_the_client()
    {
        await using var server = await LocalServer.StartAsync(new ManualClock(new DateTimeOffset(2026, 3, 4, 9, 30, 0, TimeSpan.FromHours(8))));
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        var results = new List<string>();
        foreach (var (method, path, fields) in Session)
        {
            string text = await Send(http, method, path, fields);
            string step = $"{method} {path} {string.Join("&", fields.Select(f => f.Key + "=" + f.Value))}";

            var read = UserInfo.Entity.FromReply(text);
            Assert.True(read is not null, $"{step}: the client cannot read {text}");
            string again = JsonMapper.ToJson(read);
            Assert.True(Holds(JsonNode.Parse(again), JsonNode.Parse(text)), $"{step}: the server wrote\n{text}\nthe client read\n{again}");
            // A whole record leaves out at most its user, never another part.
            if (read.result == "ok")
                Assert.All(JsonNode.Parse(again)!.AsObject().Select(p => p.Key).Except(["user"]),
                    key => Assert.True(JsonNode.Parse(text)!.AsObject().ContainsKey(key), $"{step}: the reply has no \"{key}\""));
            results.Add(read.result);
        }
        // The session reaches both kinds of reply: whole records and refusals.
        Assert.Contains("ok", results);
        Assert.Contains(results, r => r != "ok");
    }

    /// <summary>
    /// Whether <paramref name="read"/> holds every key of <paramref name="sent"/> with the same value; keys the
    /// server left out read as the client's defaults, so the client may hold more.
    /// </summary>
    private static bool Holds(JsonNode? read, JsonNode? sent) => (read, sent) switch
    {
        (JsonObject r, JsonObject s) => s.All(pair => r.ContainsKey(pair.Key) && Holds(r[pair.Key], pair.Value)),
        (JsonArray r, JsonArray s) => r.Count == s.Count && r.Zip(s).All(pair => Holds(pair.First, pair.Second)),
        _ => JsonNode.DeepEquals(read, sent),
    };

    private static async Task<string> Send(HttpClient http, string method, string path, (string Key, string Value)[] fields)
    {
        using var response = method == "GET"
            ? await http.GetAsync(path + "?uid=wire&" + string.Join("&", fields.Select(f => f.Key + "=" + Uri.EscapeDataString(f.Value))))
            : await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))));
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync();
    }
}
