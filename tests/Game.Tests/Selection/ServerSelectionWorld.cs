using Xiangqi.Engine;
using Xiangqi.Game.Tests.Account;
using Xiangqi.Server;

namespace Xiangqi.Game.Tests.Selection;

/// <summary>A <see cref="SelectionWorld"/> whose player is registered with a local game server of its own.</summary>
sealed class ServerSelectionWorld : IAsyncDisposable
{
    public readonly SelectionWorld W;
    readonly LocalServer server;

    ServerSelectionWorld(LocalServer server)
    {
        this.server = server;
        W = new SelectionWorld(server.Handle.BaseUrl);
    }

    public TestSwitches Switches => server.Handle.Switches;

    public static async Task<ServerSelectionWorld> StartAsync()
    {
        var s = new ServerSelectionWorld(await LocalServer.StartAsync());
        var answers = new List<bool>();
        s.W.User.Init(new GameObject(s.W.World, "register"), answers.Add);
        s.W.RunUntil(() => answers.Count > 0, "the registration");
        Assert.True(answers[0]);
        return s;
    }

    public async ValueTask DisposeAsync()
    {
        W.Dispose();
        await server.DisposeAsync();
    }
}
