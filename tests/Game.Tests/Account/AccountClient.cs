using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Server;

namespace Xiangqi.Game.Tests.Account;

/// <summary>The local game server on a fresh database of its own, quiet.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "xq-local-" + Guid.NewGuid().ToString("N"));

    public GameServerHandle Handle { get; private set; } = null!;

    /// <param name="clock">The server's calendar clock; the real one by default.</param>
    public static async Task<LocalServer> StartAsync(TimeProvider? clock = null)
    {
        var server = new LocalServer();
        server.Handle = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(server.folder, "server.db"),
            Clock = clock ?? TimeProvider.System,
            Logging = _ => { },
        });
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await Handle.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The account client on an "AppState" object of a headless world, pointed at a server, with the ad
/// switches and the offline beans recorded; <see cref="Panel"/> is the screen that asks.
/// </summary>
public sealed class AccountClient : IDisposable
{
    public readonly TestWorld Test;
    public readonly UserInfo User;
    public readonly GameObject Panel;
    public readonly List<string> Ads = new();
    public int OfflineSum = -1;

    public AccountClient(string server, RuntimePlatform platform = RuntimePlatform.Android)
    {
        Test = new TestWorld(platform);
        var appState = new GameObject(Test.World, "AppState");
        User = appState.AddComponent<UserInfo>();
        var links = User.Links;
        links.GameServer = server;
        // The desktop edition's values, so no test leans on the app state's shared ones.
        (links.FROM, links.VERSION, links.CHANNEL) = (() => "app_dumeo", () => "1.0.9", () => "tt1");
        (links.VERSION_ASSET, links.VERSION_CODE, links.OAID) = (() => 100, () => 109, () => "none");
        links.GetVeskerUID = () => null;
        links.TestUnionId = () => "o0000000000000000000000test1";
        User.Links.MuteNative = mute => Ads.Add("MuteNative " + mute);
        User.Links.ClearADS = () => Ads.Add("ClearADS");
        User.Links.RecoverADS = () => Ads.Add("RecoverADS");
        User.Links.SetOfflineSum = n => OfflineSum = n;
        Panel = new GameObject(Test.World, "panel");
    }

    public KeyValueStore Store => Test.World.Store;

    /// <summary>Sends a request from <see cref="Panel"/> and waits for its one answer.</summary>
    public bool Ask(Action<GameObject, Action<bool>> send)
    {
        var answers = new List<bool>();
        send(Panel, answers.Add);
        Test.RunUntil(() => answers.Count > 0, "the answer");
        Test.RunFor(0.1f);
        return Assert.Single(answers);
    }

    /// <summary>Registers as the start-up does and insists that it worked.</summary>
    public void Register() => Assert.True(Ask(User.Init));

    public void Dispose() => Test.Dispose();
}
