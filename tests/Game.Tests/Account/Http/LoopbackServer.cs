using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Xiangqi.Game.Tests.Account.Http;

/// <summary>A loopback HTTP server that answers each path as a test tells it; a reply can be held back until released.</summary>
/// <remarks>Held replies wait until <see cref="Release"/>, which lets them go for good.</remarks>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<string> Bodies { get; } = new();
    public Dictionary<string, byte[]> Replies { get; } = new();
    public int Status { get; set; } = 200;
    public bool Hold { get; set; }
    public string BaseUrl { get; private set; } = "";

    private LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.Run(Answer);
    }

    public static async Task<LoopbackServer> StartAsync()
    {
        var server = new LoopbackServer();
        await server.app.StartAsync();
        server.BaseUrl = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return server;
    }

    /// <summary>Lets every held reply go, and every later one through at once.</summary>
    public void Release() => release.TrySetResult();

    private async Task Answer(HttpContext http)
    {
        using var reader = new StreamReader(http.Request.Body);
        string body = await reader.ReadToEndAsync();
        lock (Bodies) Bodies.Add(http.Request.Method + " " + http.Request.Path + http.Request.QueryString + " " + body);
        if (Hold) await release.Task;
        http.Response.StatusCode = Status;
        byte[] reply = Replies.GetValueOrDefault(http.Request.Path.Value ?? "", "pong"u8.ToArray());
        await http.Response.Body.WriteAsync(reply);
    }

    public async ValueTask DisposeAsync()
    {
        Release();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
