namespace Tarp;

/// <summary>
/// The one HTTP client of the game: the transfers, the patch download and the in-app page viewer share
/// its connections. It has no time-out of its own; each caller bounds its requests as its screen needs.
/// </summary>
internal static class SharedHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
