using System.Globalization;

/// <summary>
/// Reads the program under measurement from /proc a few times a second: the CPU time of its window
/// thread (the process's first thread, which opens the window) and of the software renderer's
/// threads together, and its own memory (anonymous and shared pages, RssAnon + RssShmem) beside the
/// resident size, which also counts the libraries' code mapped from their files. Per-thread CPU time
/// is what a busy machine barely moves, where wall-clock frame times swing with its load.
/// </summary>
sealed class ProcSampler : IDisposable
{
    public readonly record struct Reading(DateTime At, double WindowSeconds, double RendererSeconds, long OwnMb, long ResidentMb);

    /// <summary>The kernel's clock ticks a second, as /proc counts CPU time (USER_HZ, 100 on Linux).</summary>
    const double TicksPerSecond = 100;

    readonly int pid;
    readonly List<Reading> readings = [];
    readonly Dictionary<int, bool> isRenderer = [];
    readonly Thread thread;
    volatile bool stopped;

    public ProcSampler(int pid)
    {
        this.pid = pid;
        thread = new Thread(Loop) { IsBackground = true, Name = "sampler" };
        if (OperatingSystem.IsLinux()) thread.Start();
    }

    /// <summary>The readings so far, oldest first.</summary>
    public Reading[] Readings
    {
        get { lock (readings) return [.. readings]; }
    }

    /// <summary>The last reading taken at or before <paramref name="at"/>, or the first one.</summary>
    public Reading? At(DateTime at)
    {
        var all = Readings;
        if (all.Length == 0) return null;
        var found = all[0];
        foreach (var r in all)
            if (r.At <= at) found = r;
        return found;
    }

    /// <summary>A reading now (null once the process is gone).</summary>
    public Reading? Now() => Read();

    void Loop()
    {
        while (!stopped)
        {
            if (Read() is not { } r) return;
            lock (readings) readings.Add(r);
            Thread.Sleep(100);
        }
    }

    Reading? Read()
    {
        try
        {
            var at = DateTime.Now;
            double window = 0, renderer = 0;
            foreach (var dir in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                var tid = int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture);
                // A thread that ends between the listing and the reading counts no more.
                if (tid != pid && Renderer(tid, dir) != true) continue;
                if (CpuSeconds(dir) is not { } seconds) continue;
                if (tid == pid) window = seconds;
                else renderer += seconds;
            }
            long own = 0, resident = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal) || line.StartsWith("RssShmem:", StringComparison.Ordinal)) own += Kb(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kb(line);
            }
            return new Reading(at, window, renderer, own / 1024, resident / 1024);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The process is gone.
            return null;
        }
    }

    bool? Renderer(int tid, string dir)
    {
        if (isRenderer.TryGetValue(tid, out var yes)) return yes;
        if (ReadOrNull(Path.Combine(dir, "comm")) is not { } name) return null;
        // Mesa's software renderer names its pixel-filling threads so.
        return isRenderer[tid] = name.StartsWith("llvmpipe", StringComparison.Ordinal);
    }

    static string? ReadOrNull(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>User and system time of one thread: the 14th and 15th fields of its stat line, counted after its name's closing bracket.</summary>
    static double? CpuSeconds(string dir)
    {
        if (ReadOrNull(Path.Combine(dir, "stat")) is not { } stat) return null;
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    public void Dispose()
    {
        stopped = true;
        if (thread.IsAlive) thread.Join();
    }
}
