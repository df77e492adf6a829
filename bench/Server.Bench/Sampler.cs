using System.Diagnostics;

namespace Xiangqi.Server.Bench;

/// <summary>
/// Samples, ten times a second, the size of the server's write-ahead log (the "-wal" file beside its
/// database) and the server's resident memory, keeping the peaks and the latest values.
/// </summary>
public sealed class Sampler : IAsyncDisposable
{
    readonly string? log;
    readonly Process? process;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public long PeakLogBytes { get; private set; }
    public long LogBytes { get; private set; }
    public long PeakResidentBytes { get; private set; }
    public long ResidentBytes { get; private set; }

    /// <param name="database">The server's database file; null when it is not known.</param>
    /// <param name="process">The server's process; this one for a server in this process.</param>
    public Sampler(string? database, Process? process)
    {
        log = database is null ? null : database + "-wal";
        this.process = process;
        loop = Task.Run(Loop);
    }

    /// <summary>Forgets the peaks, so they cover what follows.</summary>
    public void Restart()
    {
        Sample();
        (PeakLogBytes, PeakResidentBytes) = (LogBytes, ResidentBytes);
    }

    public void Sample()
    {
        if (log is not null)
        {
            var file = new FileInfo(log);
            LogBytes = file.Exists ? file.Length : 0;
            PeakLogBytes = Math.Max(PeakLogBytes, LogBytes);
        }
        if (process is not null)
        {
            process.Refresh();
            ResidentBytes = process.WorkingSet64;
            PeakResidentBytes = Math.Max(PeakResidentBytes, ResidentBytes);
        }
    }

    async Task Loop()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
                Sample();
        }
        catch (OperationCanceledException)
        {
        }
    }

    public static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        await loop;
        stop.Dispose();
    }
}
