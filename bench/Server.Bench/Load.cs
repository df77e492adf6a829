using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Xiangqi.Server.Features;

namespace Xiangqi.Server.Bench;

/// <summary>
/// A running server on a fresh database with one registered player per client, and the request mix a
/// session of the game sends: registration with a pending stake (and its resend), the sign-in calendar,
/// a won match with its video, a lost match, a training reward, the chess toplist and a mini-game score
/// and start. Every request is checked: an answer other than "ok" counts as an error, and what each
/// paying request should do to the balance is added up, so the balances can be checked at the end.
/// </summary>
public sealed class Load : IAsyncDisposable
{
    /// <summary>Requests in one round of the mix, and what one round does to a balance.</summary>
    public const int MixLength = 11;
    const int Stake = 500, RoundGain = -Stake + 3 * Stake - Stake + 600;

    readonly string folder = Path.Combine(Path.GetTempPath(), "xq-bench-" + Guid.NewGuid().ToString("N"));
    GameServerHandle? server;
    long expectedGain, errors;

    public HttpClient Http { get; private set; } = null!;
    public int Players { get; private set; }

    /// <summary>The database file of the server in this process; null for a server started apart.</summary>
    public string? DatabasePath => server is null ? null : Path.Combine(folder, "bench.db");

    public long Errors => Interlocked.Read(ref errors);

    /// <summary>
    /// A server of its own in this process, or, given <paramref name="serverUrl"/>, a server already running
    /// in another process on a fresh database, so the two sides' processor time can be told apart.
    /// </summary>
    /// <param name="seeded">Players who played before, written into the fresh database first (a server of its own only).</param>
    public static async Task<Load> StartAsync(int players, string? serverUrl = null, int seeded = 0)
    {
        var load = new Load { Players = players };
        if (serverUrl is null)
        {
            string database = Path.Combine(load.folder, "bench.db");
            if (seeded > 0)
                Seed.Players(database, seeded, new ServerClock(TimeProvider.System, TimeZoneInfo.Local).Today);
            load.server = await GameServer.StartAsync(new GameServerOptions
            {
                DatabasePath = database,
                Logging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            });
            serverUrl = load.server.BaseUrl;
        }
        load.Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
        {
            BaseAddress = new Uri(serverUrl),
        };
        for (int p = 0; p < players; p++)
            await load.Send(Register(Uid(p), null));
        return load;
    }

    static string Uid(int player) => "bench-" + player.ToString(CultureInfo.InvariantCulture);

    static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A request of the mix: path, query or form, and what it should add to the balance.</summary>
    readonly record struct Call(string Path, Dictionary<string, string>? Form, string? Query = null, int Gain = 0);

    static Call Register(string uid, string? stakeId) => new("/chess/regedit", new()
    {
        ["uid"] = uid, ["from"] = "app_dumeo", ["version"] = "1.0.9", ["channel"] = "tt1",
        ["version_asset"] = "100", ["version_code"] = "109",
        ["tempDouNum"] = stakeId is null ? "0" : Text(-Stake), ["tempDouType"] = "dou1",
        ["tempDouIds"] = stakeId is null ? "" : stakeId + ":" + Text(-Stake),
    });

    static Call Action(string uid, string type, string video, string level, string matchId, int gain, string claimId = "") => new("/chess/useraction", new()
    {
        ["uid"] = uid, ["from"] = "app_dumeo", ["version"] = "1.0.9", ["type"] = type, ["video"] = video,
        ["level"] = level, ["json"] = "", ["matchid"] = matchId, ["claimid"] = claimId,
    }, Gain: gain);

    static Call Get(string path, string uid, string pairs) => new(path, null, $"?uid={uid}&{pairs}from=app_dumeo&version=1.0.9");

    /// <summary>Request <paramref name="n"/> of one client's mix; <paramref name="round"/> names its ids.</summary>
    static Call Mixed(string uid, int client, int n)
    {
        string round = client.ToString(CultureInfo.InvariantCulture) + "-" + (n / MixLength).ToString(CultureInfo.InvariantCulture);
        return (n % MixLength) switch
        {
            0 => Register(uid, "s" + round) with { Gain = -Stake },
            1 => Register(uid, "s" + round),            // the same stake sent again: charged once
            2 => Get("/chess/signinfo", uid, ""),
            3 => Action(uid, "match_win", "0", "1", "w" + round, 0),
            4 => Action(uid, "video_win", "1", "1", "w" + round, 3 * Stake),
            5 => Get("/chess/usertoplist", uid, ""),
            6 => new Call("/chess/userminigame", new()
            {
                ["uid"] = uid, ["from"] = "app_dumeo", ["version"] = "1.0.9", ["game"] = "1", ["score"] = Text(n * 7 % 500),
            }),
            7 => Action(uid, "match_lose", "0", "1", "l" + round, -Stake),
            8 => Action(uid, "train_win", "1", "0", "", 600, "t" + round),
            9 => Get("/chess/minigameinfo", uid, "game=1&"),
            _ => Get("/chess/signinfo", uid, ""),
        };
    }

    static readonly MediaTypeHeaderValue FormType = new("application/x-www-form-urlencoded");

    /// <summary>
    /// Sends one request and checks its answer: a success status and a well-formed JSON text, read to its
    /// end, whose "result" is "ok". Hands back the answer's balance ("dou1" of "user"; 0 without one), or
    /// null when the request failed.
    /// </summary>
    async Task<long?> Send(Call call)
    {
        using var request = new HttpRequestMessage(call.Form is null ? HttpMethod.Get : HttpMethod.Post, call.Path + call.Query);
        if (call.Form is not null)
        {
            // The bytes a form content would send, built in one go.
            var body = new StringBuilder();
            foreach (var (key, value) in call.Form)
                body.Append(body.Length == 0 ? "" : "&").Append(Escape(key)).Append('=').Append(Escape(value));
            request.Content = new ByteArrayContent(Encoding.ASCII.GetBytes(body.ToString()));
            request.Content.Headers.ContentType = FormType;
        }
        try
        {
            using var reply = await Http.SendAsync(request);
            byte[] body = await reply.Content.ReadAsByteArrayAsync();
            if (reply.IsSuccessStatusCode && Answer(body) is ("ok", var balance))
            {
                Interlocked.Add(ref expectedGain, call.Gain);
                return balance;
            }
        }
        catch (Exception error) when (error is HttpRequestException or JsonException or InvalidOperationException)
        {
        }
        Interlocked.Increment(ref errors);
        return null;
    }

    static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

    /// <summary>The top-level "result" and the "dou1" of the top-level "user" of a JSON text, read whole.</summary>
    static (string? Result, long Balance) Answer(byte[] body)
    {
        var json = new Utf8JsonReader(body);
        string? result = null;
        long balance = 0;
        bool inUser = false;
        while (json.Read())
        {
            if (json.TokenType != JsonTokenType.PropertyName)
                continue;
            if (json.CurrentDepth == 1)
            {
                inUser = json.ValueTextEquals("user"u8);
                if (json.ValueTextEquals("result"u8) && json.Read())
                    result = json.GetString();
            }
            else if (json.CurrentDepth == 2 && inUser && json.ValueTextEquals("dou1"u8) && json.Read())
                balance = json.GetInt64();
        }
        return (result, balance);
    }

    /// <summary>Whether request <paramref name="n"/> of the mix changes the data (and so goes through the writer).</summary>
    public static bool IsChange(int n) => (n % MixLength) is not (2 or 5 or 9 or 10);

    /// <summary>
    /// <paramref name="clients"/> clients at once, each on its own player sending <paramref name="requests"/>
    /// of the mix in turn from request <paramref name="from"/> on; the round trip of every request, in ms,
    /// with its place in the mix.
    /// </summary>
    public async Task<List<(int N, double Ms)>> Run(int clients, int requests, int from = 0)
    {
        var times = await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = new List<(int, double)>(requests);
            for (int n = from; n < from + requests; n++)
            {
                long start = Stopwatch.GetTimestamp();
                await Send(Mixed(Uid(c % Players), c, n));
                mine.Add((n, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            }
            return mine;
        }));
        return [.. times.SelectMany(t => t)];
    }

    /// <summary>
    /// <paramref name="clients"/> clients at once, as <see cref="Run"/>, each sending the mix until
    /// <paramref name="length"/> has passed.
    /// </summary>
    public async Task<List<(int N, double Ms)>> RunFor(int clients, TimeSpan length, int from = 0)
    {
        long end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var times = await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = new List<(int, double)>();
            for (int n = from; Stopwatch.GetTimestamp() < end; n++)
            {
                long start = Stopwatch.GetTimestamp();
                await Send(Mixed(Uid(c % Players), c, n));
                mine.Add((n, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            }
            return mine;
        }));
        return [.. times.SelectMany(t => t)];
    }

    /// <summary>The path of request <paramref name="n"/> of the mix.</summary>
    public static string PathOf(int n) => Mixed("", 0, n).Path;

    /// <summary>The sum of the balances and the sum the answered requests should have made.</summary>
    public async Task<(long Actual, long Expected)> Balances()
    {
        long actual = 0;
        for (int p = 0; p < Players; p++)
            if (await Send(Get("/chess/signinfo", Uid(p), "")) is { } balance)
                actual += balance;
        return (actual, (long)Players * 5000 + Interlocked.Read(ref expectedGain));
    }

    public Task SignInfo(int player) => Send(Get("/chess/signinfo", Uid(player), ""));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (server is not null)
            await server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
