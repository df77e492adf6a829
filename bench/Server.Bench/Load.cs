using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Xiangqi.Server.Bench;

/// <summary>
/// A running server on a fresh database with registered players, and the request mix the load uses:
/// the requests a session of the game sends most, reads and writes together.
/// </summary>
public sealed class Load : IAsyncDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "xq-bench-" + Guid.NewGuid().ToString("N"));
    GameServerHandle? server;

    public HttpClient Http { get; private set; } = null!;
    public int Players { get; private set; }

    public static async Task<Load> StartAsync(int players)
    {
        var load = new Load { Players = players };
        load.server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(load.folder, "bench.db"),
            Logging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        load.Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
        {
            BaseAddress = new Uri(load.server.BaseUrl),
        };
        for (int p = 0; p < players; p++)
            await load.Register(p);
        return load;
    }

    static string Uid(int player) => "bench-" + player.ToString(CultureInfo.InvariantCulture);

    public async Task Register(int player)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uid"] = Uid(player), ["from"] = "app_dumeo", ["version"] = "1.0.9", ["channel"] = "tt1",
            ["version_asset"] = "100", ["version_code"] = "109",
        });
        using var reply = await Http.PostAsync("/chess/regedit", form);
        reply.EnsureSuccessStatusCode();
    }

    public async Task SignInfo(int player)
    {
        using var reply = await Http.GetAsync($"/chess/signinfo?uid={Uid(player)}&from=app_dumeo&version=1.0.9");
        reply.EnsureSuccessStatusCode();
        await reply.Content.ReadAsByteArrayAsync();
    }

    /// <summary>Request number <paramref name="n"/> of one client's mix.</summary>
    public async Task Mixed(int player, int n)
    {
        string uid = Uid(player);
        HttpResponseMessage reply;
        switch (n % 5)
        {
            case 0:
                reply = await Http.GetAsync($"/chess/signinfo?uid={uid}&from=app_dumeo&version=1.0.9");
                break;
            case 1:
                reply = await Post(new() { ["uid"] = uid, ["type"] = "train_win", ["video"] = "1", ["level"] = "0", ["json"] = "" });
                break;
            case 2:
                reply = await Http.GetAsync($"/chess/usertoplist?uid={uid}&from=app_dumeo&version=1.0.9");
                break;
            case 3:
                reply = await Post(new() { ["uid"] = uid, ["game"] = "1", ["score"] = (n * 7 % 500).ToString(CultureInfo.InvariantCulture) },
                    "/chess/userminigame");
                break;
            default:
                reply = await Http.GetAsync($"/chess/spininfo?uid={uid}&video=1&prize=1&from=app_dumeo&version=1.0.9");
                break;
        }
        using (reply)
        {
            reply.EnsureSuccessStatusCode();
            await reply.Content.ReadAsByteArrayAsync();
        }
    }

    async Task<HttpResponseMessage> Post(Dictionary<string, string> fields, string path = "/chess/useraction")
    {
        fields["from"] = "app_dumeo";
        fields["version"] = "1.0.9";
        using var form = new FormUrlEncodedContent(fields);
        return await Http.PostAsync(path, form);
    }

    /// <summary><paramref name="clients"/> clients at once, each sending <paramref name="requests"/> of the mix in turn.</summary>
    public Task Run(int clients, int requests) =>
        Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            for (int n = 0; n < requests; n++)
                await Mixed(c % Players, n);
        }));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (server is not null)
            await server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
