using System.Collections.Concurrent;
using System.Diagnostics;

namespace Xiangqi.Server.Tests;

/// <summary>The server program beside the tests, as its own process on a free loopback port.</summary>
sealed class ServerProcess : IDisposable
{
    readonly Process process;
    readonly ConcurrentQueue<string> output = new();

    public HttpClient Http { get; }

    /// <summary>The first line the program printed, naming its address and database.</summary>
    public string FirstLine { get; }

    /// <summary>The lines it printed after the first, so far.</summary>
    public IReadOnlyList<string> Output => [.. output];

    ServerProcess(Process process, string firstLine, string baseUrl)
    {
        this.process = process;
        FirstLine = firstLine;
        // The time-out only keeps a broken run from hanging; on a loaded machine replies may be slow.
        Http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };
    }

    public static Task<ServerProcess> StartAsync(string database) => StartAsync(["--db", database]);

    /// <summary>Starts the program with <paramref name="args"/> after its address, in <paramref name="folder"/> when given, with <paramref name="environment"/> set.</summary>
    public static async Task<ServerProcess> StartAsync(string[] args, string? folder = null, Dictionary<string, string>? environment = null)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Xiangqi.Server.dll");
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Every signal at its default: a test run started in the background (or under nohup) has INT,
        // QUIT and HUP ignored, and a program started so keeps ignoring them.
        start.ArgumentList.Add("--default-signal");
        start.ArgumentList.Add(host);
        if (folder is not null)
            start.WorkingDirectory = folder;
        foreach (var (key, value) in environment ?? [])
            start.Environment[key] = value;
        foreach (string arg in new[] { program, "--urls", "http://127.0.0.1:0" }.Concat(args))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // The program names its address on its first line: "game server on http://127.0.0.1:PORT, ...".
        var first = process.StandardOutput.ReadLineAsync();
        if (await Task.WhenAny(first, Task.Delay(TimeSpan.FromMinutes(2))) != first || first.Result is not { } line
            || !line.StartsWith("game server on ", StringComparison.Ordinal))
        {
            process.Kill();
            throw new InvalidOperationException("the server program did not start");
        }
        string url = line["game server on ".Length..line.IndexOf(',')];
        var server = new ServerProcess(process, line, url);
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } next)
                server.output.Enqueue(next);
        });
        return server;
    }

    /// <summary>Runs the program with <paramref name="args"/> alone to its end (at most a minute); its exit code and what it printed.</summary>
    public static (int Exit, string Output, string Errors) Run(params string[] args)
    {
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args.Prepend(Path.Combine(AppContext.BaseDirectory, "Xiangqi.Server.dll")))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill();
            throw new InvalidOperationException("the server program did not end: " + errors.Result);
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Sends the signal <paramref name="name"/> ("INT", "HUP") to the program.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {process.Id}") { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Waits for the end (at most <paramref name="limit"/>, which only guards against a hang); the exit code.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill();
            throw new InvalidOperationException($"the server program did not end within {limit.TotalSeconds} s");
        }
        return process.ExitCode;
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing the server could do on the way out.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Http.Dispose();
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }
}
