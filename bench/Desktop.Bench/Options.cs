using System.Globalization;

/// <summary>The probe's command line: a mode, an optional number, then options.</summary>
sealed record ProbeOptions(string Mode, int Number, int Busy, string Program)
{
    static readonly string[] Modes = ["launch", "play", "soak"];

    /// <summary>The options, or null (after saying why) when they cannot be read.</summary>
    public static ProbeOptions? Parse(string[] args)
    {
        var mode = "launch";
        int number = 0, busy = 0;
        var program = AppContext.BaseDirectory;
        var rest = new Queue<string>(args);
        if (rest.TryPeek(out var first) && !first.StartsWith("--", StringComparison.Ordinal)) mode = rest.Dequeue();
        if (rest.TryPeek(out var second) && int.TryParse(second, NumberStyles.None, CultureInfo.InvariantCulture, out number)) rest.Dequeue();
        if (!Modes.Contains(mode)) return Fail($"unknown mode '{mode}' ({string.Join(", ", Modes)})");
        while (rest.TryDequeue(out var option))
        {
            if (!rest.TryDequeue(out var value)) return Fail($"{option} needs a value");
            switch (option)
            {
                case "--busy" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out busy): break;
                case "--busy": return Fail($"--busy takes a number of threads, not '{value}'");
                case "--program" when File.Exists(Path.Combine(value, "Xiangqi.dll")): program = Path.GetFullPath(value); break;
                case "--program": return Fail($"--program: no Xiangqi.dll in '{value}'");
                default: return Fail($"unknown option '{option}' (--busy N, --program DIR)");
            }
        }
        return new ProbeOptions(mode, number, busy, program);
    }

    static ProbeOptions? Fail(string message)
    {
        Console.Error.WriteLine(message);
        return null;
    }
}

/// <summary>Threads that spin for as long as the run lasts: a load of so many cores, the same on any machine.</summary>
sealed class BusyLoad : IDisposable
{
    volatile bool stop;
    readonly List<Thread> threads = [];

    public static BusyLoad Start(int count)
    {
        var load = new BusyLoad();
        for (var i = 0; i < count; i++)
        {
            var t = new Thread(load.Spin) { IsBackground = true, Name = "busy" };
            load.threads.Add(t);
            t.Start();
        }
        return load;
    }

    void Spin()
    {
        var x = 1UL;
        while (!stop)
            for (var i = 0; i < 1_000_000; i++) x = x * 6364136223846793005UL + 1442695040888963407UL;
        GC.KeepAlive(x);
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes.</summary>
    public static string Average() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    public void Dispose()
    {
        stop = true;
        foreach (var t in threads) t.Join();
    }
}
