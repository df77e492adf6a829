using System.Globalization;
using System.Text.Json;

namespace Xiangqi.Server.Tests;

/// <summary>The server as its own process, killed outright while it is under load.</summary>
public class KillTests
{
    static async Task<JsonElement?> Post(HttpClient http, string path, params (string Key, string Value)[] fields)
    {
        try
        {
            using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
            using var reply = await http.PostAsync(path, form);
            using var json = JsonDocument.Parse(await reply.Content.ReadAsByteArrayAsync());
            return json.RootElement.GetProperty("result").GetString() == "ok" ? json.RootElement.Clone() : null;
        }
        catch (Exception error) when (error is HttpRequestException or IOException or TaskCanceledException or JsonException)
        {
            return null;
        }
    }

    static Task<JsonElement?> Register(HttpClient http, string uid, string? stake = null) =>
        Post(http, "/chess/regedit", ("uid", uid), ("from", "app_dumeo"), ("version", "1.0.9"), ("channel", "tt1"),
            ("version_asset", "100"), ("version_code", "109"), ("tempDouNum", stake is null ? "0" : "-500"),
            ("tempDouType", "dou1"), ("tempDouIds", stake is null ? "" : stake + ":-500"));

    static Task<JsonElement?> Action(HttpClient http, string uid, string type, string video, string level, string id) =>
        Post(http, "/chess/useraction", ("uid", uid), ("from", "app_dumeo"), ("version", "1.0.9"), ("type", type),
            ("video", video), ("level", level), ("json", ""), ("matchid", id));

    /// <summary>
    /// Eight clients, each on its own account, send paying requests until the server is killed in the
    /// middle of them. After a restart on the same file every account holds what its acknowledged requests
    /// made, plus at most the one request that was on its way when the server died.
    /// </summary>
    [Fact]
    public async Task A_killed_server_keeps_every_acknowledged_change()
    {
        const int clients = 8, maxRequests = 400, killAfter = 300;
        string folder = Path.Combine(Path.GetTempPath(), "xq-kill-" + Guid.NewGuid().ToString("N"));
        string database = Path.Combine(folder, "server.db");
        try
        {
            var acknowledged = new long[clients];
            var onTheWay = new long[clients];
            int answered = 0;
            using (var server = await ServerProcess.StartAsync(database))
            {
                for (int c = 0; c < clients; c++)
                    Assert.NotNull(await Register(server.Http, "k" + c));
                var killed = new TaskCompletionSource();
                var load = Enumerable.Range(0, clients).Select(async c =>
                {
                    string uid = "k" + c.ToString(CultureInfo.InvariantCulture);
                    for (int n = 0; n < maxRequests && !killed.Task.IsCompleted; n++)
                    {
                        string id = uid + "-" + (n / 4).ToString(CultureInfo.InvariantCulture);
                        // A stake charged, a win paid three times its stake, a training reward.
                        long gain = (n % 4) switch { 0 => -500, 1 => 0, 2 => 1500, _ => 600 };
                        onTheWay[c] = gain;
                        var sent = (n % 4) switch
                        {
                            0 => Register(server.Http, uid, "s" + id),
                            1 => Action(server.Http, uid, "match_win", "0", "1", "w" + id),
                            2 => Action(server.Http, uid, "video_win", "1", "1", "w" + id),
                            _ => Action(server.Http, uid, "train_win", "1", "0", ""),
                        };
                        if (await sent is null)
                            break;
                        acknowledged[c] += gain;
                        onTheWay[c] = 0;
                        if (Interlocked.Increment(ref answered) == killAfter)
                        {
                            server.Kill();
                            killed.SetResult();
                        }
                    }
                }).ToArray();
                await Task.WhenAll(load);
                Assert.True(killed.Task.IsCompleted, "the load ended before the server was killed");
            }

            using var restarted = await ServerProcess.StartAsync(database);
            for (int c = 0; c < clients; c++)
            {
                // Read without settling anything: a registration would pay a win left open by the kill.
                using var reply = await restarted.Http.GetAsync($"/chess/signinfo?uid=k{c}&from=app_dumeo&version=1.0.9");
                using var record = JsonDocument.Parse(await reply.Content.ReadAsByteArrayAsync());
                long beans = record.RootElement.GetProperty("user").GetProperty("dou1").GetInt64();
                long expected = 5000 + acknowledged[c];
                // The request on its way may or may not have been committed; nothing acknowledged is missing.
                Assert.Contains(beans, new[] { expected, expected + onTheWay[c] });
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
