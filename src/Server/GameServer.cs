using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Xiangqi.Server.Features;
using Xiangqi.Server.Storage;
using Xiangqi.Contract;

namespace Xiangqi.Server;

/// <summary>The local game server: every request the client sends, and the two web pages, on loopback only.</summary>
public static class GameServer
{
    const string JsonType = "application/json; charset=utf-8";

    // Serialisation code made at build time for the reply types. The writer escapes the text, writing Chinese
    // as it is; the serializer's options leave the encoder out, so they match those the code was made for
    // and the made code writes the replies itself, without the serializer's general machinery.
    static readonly JavaScriptEncoder TextEncoder = JavaScriptEncoder.Create(UnicodeRanges.All);
    static readonly WireJson Json = new(new JsonSerializerOptions
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        IncludeFields = true,
    });
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = TextEncoder };

    // A reply cut off in the middle, for the malformed-reply switch.
    static readonly byte[] Malformed = "{\"result\":\"ok\",\"user\":{\"unionid\":"u8.ToArray();

    public static async Task<GameServerHandle> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var database = Database.Open(options.DatabasePath, options.SetAsideBroken);
        var switches = new TestSwitches();
        WebApplication? app = null;
        try
        {
            app = Build(options, database, switches);
            await app.StartAsync(cancel);
        }
        catch
        {
            if (app is not null)
                await app.DisposeAsync();
            database.Dispose();
            throw;
        }
        string address = app.Services.GetRequiredService<IServer>().Features
            .Get<IServerAddressesFeature>()!.Addresses.First();
        return new GameServerHandle(app, database, switches, new Uri(address).Port);
    }

    static WebApplication Build(GameServerOptions options, Database database, TestSwitches switches)
    {
        // No settings file is read, so none is watched: a watcher would follow every folder under the
        // program's own on a thread of its own.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = RequestLimits.Body;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = RequestLimits.Fields;
            form.KeyLengthLimit = RequestLimits.Key;
            form.ValueLengthLimit = RequestLimits.Value;
            form.MultipartBodyLengthLimit = RequestLimits.Body;
            form.BufferBodyLengthLimit = RequestLimits.Body;
        });
        // The process that runs the server owns its signals: the host's own console lifetime would take
        // Ctrl+C, TERM and QUIT ahead of the program's handlers and stop the server alone.
        builder.Services.AddSingleton<IHostLifetime, ProcessOwnedLifetime>();
        builder.Logging.ClearProviders();
        if (options.Logging is { } logging)
            logging(builder.Logging);
        else
            builder.Logging.AddSimpleConsole(c => c.SingleLine = true)
                .SetMinimumLevel(options.LogRequests ? LogLevel.Information : LogLevel.Warning)
                .AddFilter("Microsoft", LogLevel.Warning)
                // A start that fails is told by the program in one line, not as the host's stack trace.
                .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        var app = builder.Build();

        var server = new ServerContext(options, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer"));
        var claimed = new Claimed(server);
        var matches = new Matches(server, claimed);
        var identity = new Identity(server, matches);
        var lobby = new Lobby(server, claimed);
        var standings = new Standings(server);

        // Changes run on the writer and are committed before their reply is built on a reader; reads run on
        // the readers alone. A read that finds a change is due (a new sign-in calendar, a wheel draw) hands
        // over to its change.
        var changes = new Dictionary<string, Func<Session, Request, Func<Session, Entity>>>
        {
            [Routes.Register] = identity.Register,
            [Routes.SetUserInfo] = identity.UpdateProfile,
            [Routes.UserOut] = identity.Remove,
            [Routes.SignInfo] = lobby.SignInfo,
            [Routes.SignDay] = lobby.SignDay,
            [Routes.SignAdd] = lobby.SignAdd,
            [Routes.SpinInfo] = lobby.SpinInfo,
            [Routes.OfflineInfo] = lobby.OfflineInfo,
            [Routes.UserAction] = matches.Action,
            [Routes.UserMiniGame] = standings.PostMiniGame,
        };
        var reads = new Dictionary<string, Func<Session, Request, Entity?>>
        {
            [Routes.SignInfo] = lobby.ReadSignInfo,
            [Routes.SpinInfo] = lobby.ReadSpinInfo,
            [Routes.UserToplist] = standings.ChessToplist,
            [Routes.MiniGameInfo] = standings.MiniGameInfo,
            [Routes.MiniGameToplist] = standings.MiniGameInfo,
        };
        foreach (string path in changes.Keys.Union(reads.Keys))
        {
            var change = changes.GetValueOrDefault(path);
            var read = reads.GetValueOrDefault(path);
            Map(app, path, new Endpoint(server, switches, async (request, cancel) =>
            {
                if (read is not null && await database.ReadAsync(db => read(db, request), cancel) is { } answer)
                    return answer;
                if (switches.DiskFull)
                    throw new Microsoft.Data.Sqlite.SqliteException("SQLite Error 13: 'database or disk is full'.", SQLitePCL.raw.SQLITE_FULL);
                var reply = await database.WriteAsync(db => change!(db, request));
                return await database.ReadAsync(reply, CancellationToken.None);
            }));
        }

        var withoutData = new Dictionary<string, Func<Request, Entity>>
        {
            [Routes.UserReport] = identity.Report,
            [Routes.UpdateInfo] = identity.UpdateCheck,
        };
        foreach (var (path, handle) in withoutData)
            Map(app, path, new Endpoint(server, switches, (request, _) => Task.FromResult(handle(request))));

        Pages.Map(app);
        return app;
    }

    static void Map(WebApplication app, string path, Endpoint endpoint) =>
        app.MapMethods(path, ["GET", "POST"], endpoint.Invoke);

    sealed class Endpoint(ServerContext server, TestSwitches switches, Func<Request, CancellationToken, Task<Entity>> handle)
    {
        public Task Invoke(HttpContext http) => Dispatch(http, server, switches, handle);
    }

    static async Task Dispatch(
        HttpContext http, ServerContext server, TestSwitches switches, Func<Request, CancellationToken, Task<Entity>> handle)
    {
        string path = http.Request.Path.Value ?? "";
        Entity reply;
        Request? request = null;
        try
        {
            request = new Request(path, await Fields(http.Request));
            if (switches.ReplyDelay is { Ticks: > 0 } delay)
                await Task.Delay(delay, http.RequestAborted);
            await switches.WhileHeld(http.RequestAborted);
            if (switches.Fail)
            {
                switches.CountFailed();
                await Write(http, new Outcome("fail"));
                return;
            }
            if (switches.MalformedJson)
            {
                await WriteMalformed(http);
                return;
            }
            reply = await handle(request, http.RequestAborted);
            if (switches.LoseReplies)
            {
                await WriteMalformed(http);
                return;
            }
            if (switches.ErrorReplies)
            {
                http.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            }
            if (switches.CutReplies)
            {
                // More is promised than comes: the client sees the connection end in the middle of the body.
                http.Response.ContentType = JsonType;
                http.Response.ContentLength = Malformed.Length * 2;
                await http.Response.Body.WriteAsync(Malformed, http.RequestAborted);
                await http.Response.Body.FlushAsync(http.RequestAborted);
                http.Abort();
                return;
            }
        }
        catch (Refusal refusal)
        {
            server.Log.LogInformation("refused {Path} ({Uid}): {Result}, {Reason}",
                path, ServerContext.Clean(request?.Get("uid"), 64), refusal.Result, refusal.Message);
            await Write(http, new Outcome(refusal.Result));
            return;
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Microsoft.Data.Sqlite.SqliteException error) when (IsUnwritable(error))
        {
            server.Log.LogError("request {Path} failed: the database cannot be written: {Cause}", path, error.Message);
            server.Options.DatabaseUnwritable?.Invoke(Path.GetFullPath(server.Options.DatabasePath), error.Message);
            await Write(http, new Outcome("error"));
            return;
        }
        catch (Exception error)
        {
            server.Log.LogError(error, "request {Path} failed", path);
            await Write(http, new Outcome("error"));
            return;
        }
        if (switches.OmitUser)
            reply.user = null!;
        if (switches.OmitPaid)
            reply.paid = null;
        await Write(http, reply);
    }

    /// <summary>The machine's fault, not the request's: the file or its disk takes no more writes.</summary>
    static bool IsUnwritable(Microsoft.Data.Sqlite.SqliteException error) =>
        (error.SqliteErrorCode & 0xff) is SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_READONLY;

    static async Task<IReadOnlyDictionary<string, string>> Fields(HttpRequest request)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in request.Query)
            fields[key] = values.FirstOrDefault() ?? "";
        if (request.HasFormContentType)
        {
            IFormCollection form;
            try
            {
                form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
            }
            catch (Exception error) when (error is InvalidDataException or IOException or BadHttpRequestException)
            {
                throw Refusal.BadRequest("unreadable form");
            }
            foreach (var (key, values) in form)
                fields[key] = values.FirstOrDefault() ?? "";
        }
        return fields;
    }

    static async Task WriteMalformed(HttpContext http)
    {
        http.Response.ContentType = JsonType;
        await http.Response.Body.WriteAsync(Malformed, http.RequestAborted);
    }

    static Task Write(HttpContext http, Entity reply) => Write(http, reply, Json.Entity);

    static Task Write(HttpContext http, Outcome reply) => Write(http, reply, Json.Outcome);

    static Task Write<T>(HttpContext http, T reply, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        http.Response.ContentType = JsonType;
        // Written straight into the response's own buffers, without a copy of the whole text first.
        var body = http.Response.BodyWriter;
        using (var json = new Utf8JsonWriter(body, WriterOptions))
            JsonSerializer.Serialize(json, reply, type);
        return body.FlushAsync(http.RequestAborted).AsTask();
    }
}

/// <summary>
/// The most a request may bring. The largest real request is a won match's report with its moves, a few
/// kilobytes for a very long game; anything far beyond is refused at once (413, or "bad_request" for a
/// form that breaks a field limit) before it is held in memory.
/// </summary>
static class RequestLimits
{
    public const int Body = 64 * 1024;
    public const int Value = 32 * 1024;
    public const int Key = 64;
    public const int Fields = 32;
}

/// <summary>The reply to a request that changed nothing: its result alone.</summary>
sealed record Outcome(string result);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, IncludeFields = true)]
[JsonSerializable(typeof(Entity))]
[JsonSerializable(typeof(Outcome))]
sealed partial class WireJson : JsonSerializerContext
{
}

/// <summary>A host lifetime that takes no signals: the process that runs the server stops it.</summary>
sealed class ProcessOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
