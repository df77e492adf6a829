using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Account;
using Xiangqi.Server;

namespace Xiangqi.Account.Bench;

/// <summary>
/// The game's account client registered with a local server on loopback, in a headless world whose
/// frames run back to back, so a round trip is measured without the wait for the next drawn frame.
/// </summary>
public sealed class SignInClient : IAsyncDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "xq-account-bench-" + Guid.NewGuid().ToString("N"));
    private GameServerHandle server = null!;
    private World world = null!;
    private UserInfo user = null!;
    private GameObject panel = null!;

    public static async Task<SignInClient> StartAsync()
    {
        var client = new SignInClient();
        client.server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(client.folder, "bench.db"),
            Logging = _ => { },
        });
        (client.world, _) = HeadlessWorld.Create();
        client.world.DataDirectory = client.folder;
        client.world.Platform = RuntimePlatform.Android;
        client.user = new GameObject(client.world, "AppState").AddComponent<UserInfo>();
        client.user.Links.GameServer = client.server.BaseUrl;
        client.user.Links.OAID = () => "bench-player";
        client.panel = new GameObject(client.world, "panel");
        if (!client.Answer(client.user.Init)) throw new InvalidOperationException("the bench player could not register");
        return client;
    }

    /// <summary>One sign-in calendar request, from the call to its answer.</summary>
    public bool SignIn() => Answer((go, act) => user.GetSignInfo(go, act, true));

    private bool Answer(Action<GameObject, Action<bool>> send)
    {
        bool? answer = null;
        send(panel, v => answer = v);
        while (answer is null) world.Frame();
        return answer.Value;
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
