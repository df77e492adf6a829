using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Xiangqi.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Collects the server's log lines.</summary>
public sealed class LogLines : ILoggerProvider, ILogger
{
    readonly ConcurrentQueue<(LogLevel Level, string Text)> lines = new();

    public IReadOnlyList<string> Lines => [.. lines.Select(l => l.Text)];

    /// <summary>The lines logged at warning level and above.</summary>
    public IReadOnlyList<string> Warnings => [.. lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)];

    public ILogger CreateLogger(string categoryName) => this;
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        lines.Enqueue((logLevel, formatter(state, exception)));

    public void Dispose() { }
}

/// <summary>
/// A server of its own, on a fresh database and a hand-moved clock (UTC, starting Friday 2026-12-18
/// 10:00), with a client that speaks to it as the game does: GET with "?uid=" first, form POST.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 12, 18, 10, 0, 0, TimeSpan.Zero);

    readonly string folder;

    readonly int? patchVersion;
    readonly string? patchUrl;
    readonly string? patchSha256;

    TestServer(string folder, ManualClock clock, int? patchVersion, string? patchUrl, string? patchSha256 = null)
    {
        this.folder = folder;
        Clock = clock;
        this.patchVersion = patchVersion;
        this.patchUrl = patchUrl;
        this.patchSha256 = patchSha256;
    }

    public GameServerHandle Handle { get; private set; } = null!;
    public ManualClock Clock { get; }
    public LogLines Log { get; } = new();
    public HttpClient Http { get; private set; } = null!;
    public string DatabasePath => Path.Combine(folder, "server.db");

    public static async Task<TestServer> StartAsync(DateTimeOffset? start = null, int? patchVersion = null, string? patchUrl = null, string? patchSha256 = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "xq-server-" + Guid.NewGuid().ToString("N"));
        var server = new TestServer(folder, new ManualClock(start ?? Start), patchVersion, patchUrl, patchSha256);
        await server.Open();
        return server;
    }

    async Task Open()
    {
        Handle = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = DatabasePath,
            Clock = Clock,
            TimeZone = TimeZoneInfo.Utc,
            PatchVersion = patchVersion,
            PatchUrl = patchUrl,
            PatchSha256 = patchSha256,
            Logging = logging => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Information).AddFilter("Microsoft", LogLevel.Warning),
        });
        Http = new HttpClient { BaseAddress = new Uri(Handle.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    async Task Close()
    {
        Http.Dispose();
        await Handle.DisposeAsync();
    }

    /// <summary>Stops the server and starts a new one on the same database file.</summary>
    public async Task RestartAsync()
    {
        await Close();
        await Open();
    }

    public async Task<HttpResponseMessage> PostRaw(string path, params (string Key, string Value)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        return await Http.PostAsync(path, form);
    }

    public async Task<JsonElement> Post(string path, params (string Key, string Value)[] fields)
    {
        using var response = await PostRaw(path, fields);
        return await Read(response);
    }

    public async Task<JsonElement> Get(string path, string uid, params (string Key, string Value)[] pairs)
    {
        string query = "?uid=" + Uri.EscapeDataString(uid) +
            string.Concat(pairs.Select(p => "&" + p.Key + "=" + Uri.EscapeDataString(p.Value)));
        using var response = await Http.GetAsync(path + query);
        return await Read(response);
    }

    static async Task<JsonElement> Read(HttpResponseMessage response)
    {
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
        return document.RootElement.Clone();
    }

    /// <summary>Registers a device as the game does at start-up; the reply's record.</summary>
    public Task<JsonElement> Register(string uid, int? pendingBeans = null)
    {
        var fields = new List<(string, string)>
        {
            ("uid", uid), ("from", "app_dumeo"), ("version", "1.0.9"), ("channel", "tt1"),
            ("version_asset", "100"), ("version_code", "109"),
        };
        if (pendingBeans is int n)
        {
            fields.Add(("tempDouNum", n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            fields.Add(("tempDouType", "dou1"));
        }
        return Post("/chess/regedit", [.. fields]);
    }

    /// <summary>
    /// Registers with pending stakes that carry their ids, as the game sends them: "s1:-500,s2:-1000" goes as
    /// that list and their sum.
    /// </summary>
    public Task<JsonElement> RegisterWithStakes(string uid, string stakes)
    {
        long sum = stakes.Split(',').Sum(s => long.Parse(s[(s.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        return Post("/chess/regedit", ("uid", uid), ("from", "app_dumeo"), ("version", "1.0.9"), ("channel", "tt1"),
            ("version_asset", "100"), ("version_code", "109"),
            ("tempDouNum", sum.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("tempDouType", "dou1"), ("tempDouIds", stakes));
    }

    /// <summary>A "/chess/useraction" report; <paramref name="matchId"/>, when given, names the match its reports belong to.</summary>
    public Task<JsonElement> Action(string uid, string type, string video = "0", string level = "0", string json = "", string? matchId = null, string? claimId = null) =>
        Post("/chess/useraction", [("uid", uid), ("from", "app_dumeo"), ("version", "1.0.9"),
            ("type", type), ("video", video), ("level", level), ("json", json),
            .. matchId is null ? [] : new[] { ("matchid", matchId) }, .. claimId is null ? [] : new[] { ("claimid", claimId) }]);

    public Task<JsonElement> Lobby(string path, string uid, params (string Key, string Value)[] pairs) =>
        Get(path, uid, [.. pairs, ("from", "app_dumeo"), ("version", "1.0.9")]);

    /// <summary>
    /// Moves the clock when <paramref name="step"/> of a test script is a pause ("later": a day; "+4s": four
    /// seconds) and says whether it was one.
    /// </summary>
    public bool Pause(string step)
    {
        if (step != "later" && !step.StartsWith('+'))
            return false;
        Clock.Advance(step == "later" ? TimeSpan.FromDays(1) : TimeSpan.FromSeconds(int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)));
        return true;
    }

    /// <summary>Sets a balance behind the server's back, to reach states that would take many requests.</summary>
    public void SetBeans(string uid, long beans) =>
        Assert.Equal(1, Execute("UPDATE accounts SET dou1 = $b WHERE uid = $u", ("$b", beans), ("$u", uid)));

    /// <summary>Runs a statement on the database behind the server's back; the rows it changed.</summary>
    public int Execute(string sql, params (string Name, object Value)[] values)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False;Foreign Keys=True");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        await Close();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

public static class Json
{
    public static string Result(this JsonElement reply) => reply.GetProperty("result").GetString()!;
    public static JsonElement User(this JsonElement reply) => reply.GetProperty("user");
    public static int Beans(this JsonElement reply) => reply.GetProperty("user").GetProperty("dou1").GetInt32();
    public static string Text(this JsonElement element, string key) => element.GetProperty(key).GetString()!;
    public static int Int(this JsonElement element, string key) => element.GetProperty(key).GetInt32();
}
