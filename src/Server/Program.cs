using System.Globalization;
using System.Runtime.InteropServices;
using Xiangqi.Server;

// Standalone: dotnet run --project src/Server -- --urls http://127.0.0.1:PORT [--db FILE] [--log-requests]
//             [--patch-version N --patch-url URL --patch-sha256 HEX]
// Without --db the database is the game's own, server.db in the data directory ($XIANGQI_DATA_DIR, else
// $XDG_DATA_HOME/xiangqi or the platform's folder). Warnings are logged; --log-requests logs each request too.
string urls = "http://127.0.0.1:5080";
string? db = null;
bool logRequests = false;
int? patchVersion = null;
string? patchUrl = null, patchSha256 = null;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--urls" when value is not null: urls = value; i++; break;
        case "--db" when value is not null: db = value; i++; break;
        case "--log-requests": logRequests = true; break;
        case "--patch-url" when value is not null: patchUrl = value; i++; break;
        case "--patch-sha256" when value is not null: patchSha256 = value; i++; break;
        case "--patch-version" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v):
            patchVersion = v; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option {args[i]}");
            Console.Error.WriteLine("usage: --urls http://127.0.0.1:PORT [--db FILE] [--log-requests] [--patch-version N --patch-url URL --patch-sha256 HEX]");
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

if (db is null)
{
    string? chosen = Environment.GetEnvironmentVariable("XIANGQI_DATA_DIR");
    string folder = !string.IsNullOrEmpty(chosen) && Path.IsPathFullyQualified(chosen)
        ? chosen : DataFolder.Default(Environment.GetEnvironmentVariables());
    db = Path.Combine(folder, DataFolder.DatabaseFile);
}

await using var server = await GameServer.StartAsync(new GameServerOptions
{
    DatabasePath = db,
    LogRequests = logRequests,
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
