using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Xiangqi.Host.Tests;

/// <summary>How the loopback server answers a download.</summary>
public enum Serving
{
    /// <summary>A range request gets 206 with the rest of the file.</summary>
    HonoursRange,
    /// <summary>Every request gets 200 with the whole file.</summary>
    IgnoresRange,
    /// <summary>Announces the whole length, sends half of what was asked for, then hangs up.</summary>
    Truncates,
}

/// <summary>
/// A small HTTP/1.1 server on a loopback port, written on a raw socket so a test decides exactly
/// what goes on the wire: the archive at "/patch.zip" and the update check at "/chess/updateInfo".
/// </summary>
public sealed class PatchServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<string> requests = [];
    readonly Task loop;

    public PatchServer(byte[] archive)
    {
        Archive = archive;
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public byte[] Archive { get; set; }
    public Serving Mode { get; set; } = Serving.HonoursRange;

    /// <summary>The update check's reply text.</summary>
    public string UpdateReply { get; set; } = "{\"result\":\"ok\"}";

    public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    public string PatchUrl => Root + "/patch.zip";

    /// <summary>Each request as "METHOD PATH | Range header | body".</summary>
    public IReadOnlyList<string> Requests { get { lock (requests) return [.. requests]; } }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (line, headers, body) = await ReadRequest(stream);
                var parts = line.Split(' ');
                headers.TryGetValue("range", out var range);
                lock (requests) requests.Add($"{parts[0]} {parts[1]} | {range} | {body}");
                if (parts[1] == "/chess/updateInfo") await Send(stream, "200 OK", Encoding.UTF8.GetBytes(UpdateReply), "application/json");
                else if (parts[1] == "/patch.zip") await SendArchive(stream, range);
                else await Send(stream, "404 Not Found", [], "text/plain");
            }
            catch (IOException) { }
        }
    }

    async Task SendArchive(NetworkStream stream, string? range)
    {
        long from = 0;
        if (Mode != Serving.IgnoresRange && range is { } r && r.StartsWith("bytes=") && r.EndsWith('-'))
            from = long.Parse(r[6..^1]);
        if (from >= Archive.Length && from > 0)
        {
            await Send(stream, "416 Range Not Satisfiable", [], "text/plain");
            return;
        }
        var rest = Archive.AsMemory((int)from);
        var head = from > 0
            ? $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes {from}-{Archive.Length - 1}/{Archive.Length}\r\n"
            : "HTTP/1.1 200 OK\r\n";
        head += $"Content-Type: application/zip\r\nContent-Length: {rest.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (Mode == Serving.Truncates) rest = rest[..(rest.Length / 2)];
        await stream.WriteAsync(rest);
        await stream.FlushAsync();
    }

    static async Task Send(NetworkStream stream, string status, byte[] body, string type)
    {
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    static async Task<(string line, Dictionary<string, string> headers, string body)> ReadRequest(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(bytes))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed");
            bytes.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. bytes]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        var body = "";
        if (headers.TryGetValue("content-length", out var n) && int.Parse(n) is > 0 and var length)
        {
            var buffer = new byte[length];
            await stream.ReadExactlyAsync(buffer);
            body = Encoding.UTF8.GetString(buffer);
        }
        return (lines[0], headers, body);
    }

    static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
