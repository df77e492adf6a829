using System.Diagnostics;
using System.Globalization;

/// <summary>The probe's command line: a mode, an optional number, then options.</summary>
sealed record ProbeOptions(string Mode, int Number, int Busy, string Program)
{
    static readonly string[] Modes = ["launch", "play", "soak"];

    public const string Usage = """
        Usage (in Release, under a display such as xvfb-run -a -s "-screen 0 1280x1024x24"):
          dotnet run -c Release --project bench/Desktop.Bench -- launch [runs]   first frame (from the start and from the window's showing), home, memory and idle CPU at home
          dotnet run -c Release --project bench/Desktop.Bench -- play            frame times entering and playing the match and each mini game, each scene's CPU a frame
                                                                                 (window thread, renderer threads) and own memory (RssAnon + RssShmem)
          dotnet run -c Release --project bench/Desktop.Bench -- soak [minutes]  resident memory once a minute over scripted play
        Options, after the mode:
          --busy N         N threads spin at full speed for the whole run, in a process (and session) of their own: a load of N cores on any machine
          --program DIR    measure the program built in DIR (another build's output folder) instead of the one beside the probe;
                           builds older than the probe's script steps and log lines are played too
          --help           show this text
        """;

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
                default: return Fail($"unknown option '{option}' (--busy N, --program DIR; --help lists them)");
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

/// <summary>
/// Threads that spin for as long as the run lasts: a load of so many cores, the same on any
/// machine. They run in a process of their own, in a session of its own where the system allows
/// (as a load started from another terminal would), so the program under measurement shares the
/// machine with them as it would with any other program; the process ends with the probe.
/// </summary>
sealed class BusyLoad : IDisposable
{
    /// <summary>The probe's hidden mode that spins: <c>spin N PARENT</c>.</summary>
    public const string SpinMode = "spin";

    readonly Process? spinner;

    BusyLoad(Process? spinner) => this.spinner = spinner;

    public static BusyLoad Start(int count)
    {
        if (count <= 0) return new BusyLoad(null);
        var probe = Path.Combine(AppContext.BaseDirectory, "Desktop.Bench.dll");
        var setsid = OperatingSystem.IsLinux() && File.Exists("/usr/bin/setsid");
        var start = new ProcessStartInfo(setsid ? "/usr/bin/setsid" : "dotnet") { UseShellExecute = false };
        if (setsid) start.ArgumentList.Add("dotnet");
        foreach (var a in new[] { probe, SpinMode, count.ToString(CultureInfo.InvariantCulture), Environment.ProcessId.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        return new BusyLoad(Process.Start(start));
    }

    /// <summary>Spins <paramref name="count"/> threads until the process <paramref name="parent"/> is gone.</summary>
    public static void Spin(int count, int parent)
    {
        for (var i = 0; i < count; i++)
            new Thread(() =>
            {
                var x = 1UL;
                while (true) x = x * 6364136223846793005UL + 1442695040888963407UL;
            }) { IsBackground = true, Name = "busy" }.Start();
        while (true)
        {
            Thread.Sleep(1000);
            try { using var p = Process.GetProcessById(parent); if (p.HasExited) return; }
            catch (ArgumentException) { return; }
        }
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes.</summary>
    public static string Average() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    public void Dispose()
    {
        if (spinner is null) return;
        try { spinner.Kill(); } catch (InvalidOperationException) { }
        spinner.WaitForExit();
        spinner.Dispose();
    }
}
