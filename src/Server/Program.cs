using System.Globalization;
using System.Runtime.InteropServices;
using Xiangqi.Server;

// Standalone: dotnet run --project src/Server -- --urls http://127.0.0.1:PORT [--db FILE]
//             [--patch-version N --patch-url URL --patch-sha256 HEX]
string urls = "http://127.0.0.1:5080", db = "xiangqi-server.db";
int? patchVersion = null;
string? patchUrl = null, patchSha256 = null;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--urls" when value is not null: urls = value; i++; break;
        case "--db" when value is not null: db = value; i++; break;
        case "--patch-url" when value is not null: patchUrl = value; i++; break;
        case "--patch-sha256" when value is not null: patchSha256 = value; i++; break;
        case "--patch-version" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v):
            patchVersion = v; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option {args[i]}");
            Console.Error.WriteLine("usage: --urls http://127.0.0.1:PORT [--db FILE] [--patch-version N --patch-url URL --patch-sha256 HEX]");
            return 2;
    }
}

// The server serves loopback only: any other host is refused rather than silently narrowed.
if (!Uri.TryCreate(urls, UriKind.Absolute, out var uri) || uri.Scheme != "http"
    || uri.Host is not ("127.0.0.1" or "localhost"))
{
    Console.Error.WriteLine($"--urls must be http://127.0.0.1:PORT, not {urls}");
    return 2;
}

await using var server = await GameServer.StartAsync(new GameServerOptions
{
    DatabasePath = db,
    Port = uri.Port,
    PatchVersion = patchVersion,
    PatchUrl = patchUrl,
    PatchSha256 = patchSha256,
});
Console.WriteLine($"game server on {server.BaseUrl}, database {Path.GetFullPath(db)}");

var stop = new TaskCompletionSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stop.Task;
await server.StopAsync();
return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}
