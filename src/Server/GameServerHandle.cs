using Xiangqi.Server.Storage;

namespace Xiangqi.Server;

/// <summary>A server running in this process.</summary>
public sealed class GameServerHandle : IAsyncDisposable
{
    readonly WebApplication app;
    readonly Database database;
    bool stopped;

    internal GameServerHandle(WebApplication app, Database database, TestSwitches switches, int port)
    {
        this.app = app;
        this.database = database;
        Switches = switches;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Where the database file found broken at the start was kept, or null when it opened as it was.</summary>
    public string? DatabaseSetAside => database.SetAside;

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public TestSwitches Switches { get; }

    public async Task StopAsync()
    {
        if (stopped)
            return;
        stopped = true;
        await app.StopAsync();
        await app.DisposeAsync();
        database.Dispose();
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
