using System.Globalization;
using System.Runtime.InteropServices;
using Xiangqi.Server;

// Standalone: dotnet run --project src/Server -- --urls http://127.0.0.1:PORT [--db FILE] [--log-requests]
//             [--patch-version N --patch-url URL --patch-sha256 HEX]
// Without --db the database is the game's own, server.db in the data directory ($XIANGQI_DATA_DIR, else
// $XDG_DATA_HOME/xiangqi or the platform's folder). Warnings are logged; --log-requests logs each request too.
StandardStreams.Take();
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
        case "--help" or "-h":
            Console.WriteLine(Help);
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option {args[i]}");
            Console.Error.WriteLine(Usage + " (--help lists the options)");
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

GameServerHandle started;
try
{
    started = await GameServer.StartAsync(new GameServerOptions
    {
        DatabasePath = db,
        LogRequests = logRequests,
        Port = uri.Port,
        PatchVersion = patchVersion,
        PatchUrl = patchUrl,
        PatchSha256 = patchSha256,
    });
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    // One line names what cannot be used and why: a stack trace would bury it.
    Console.Error.WriteLine(ex.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException
        ? $"cannot listen on {urls}: the port is already in use"
        : ex is Xiangqi.Server.Storage.DatabaseFileException ? $"cannot use the database: {ex.Message}"
        : $"cannot use the database '{Path.GetFullPath(db)}': {(FileInPlaceOfFolder(db) is { } file ? $"'{file}' is a file, not a folder" : ex.Message)}");
    return 2;
}
await using var server = started;
Console.WriteLine($"game server on {server.BaseUrl}, database {Path.GetFullPath(db)}");

var stop = new TaskCompletionSource();
// A closed terminal (HUP) and QUIT end it in order too: by their default action they would kill it
// with the write-ahead log not folded back into the database.
PosixSignalRegistration[] quitSignals = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT }
    .Select(signal => PosixSignalRegistration.Create(signal, Stop))];
await stop.Task;
await server.StopAsync();
GC.KeepAlive(quitSignals);
return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}

partial class Program
{
    /// <summary>The file that stands where a folder of <paramref name="path"/> goes, or null.</summary>
    static string? FileInPlaceOfFolder(string path)
    {
        for (var folder = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
            if (File.Exists(folder)) return folder;
        return null;
    }

    const string Usage = "usage: --urls http://127.0.0.1:PORT [--db FILE] [--log-requests] [--patch-version N --patch-url URL --patch-sha256 HEX]";

    const string Help = Usage + """


          --urls URL            where to listen: http://127.0.0.1:PORT (loopback only) default: http://127.0.0.1:5080
          --db FILE             the SQLite database default: server.db in the game's data directory
                                ($XIANGQI_DATA_DIR, else $XDG_DATA_HOME/xiangqi or the platform's folder)
          --log-requests        log a line for each paying or refused request (warnings are always logged)
          --patch-version N     offer a patch of asset version N to clients older than it,
          --patch-url URL       downloaded from URL (http or https),
          --patch-sha256 HEX    whose archive has this SHA-256
          --help                show this text

        Ctrl+C, SIGTERM, SIGQUIT and the SIGHUP of a closed terminal each stop the server in order
        (requests under way answered, the database closed).

        Exit codes: 0 stopped by one of those signals; 2 a bad option, a port already in use or a database
        that cannot be used (named on stderr).
        """;
}
