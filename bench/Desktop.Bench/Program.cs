using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Usage (in Release, under a display such as xvfb-run -a -s "-screen 0 1280x1024x24"):
//   dotnet run -c Release --project bench/Desktop.Bench -- launch [runs]   first frame (from the start and from the window's showing), home, memory and idle CPU at home
//   dotnet run -c Release --project bench/Desktop.Bench -- play            frame times entering and playing the match and each mini game
//   dotnet run -c Release --project bench/Desktop.Bench -- soak [minutes]  resident memory once a minute over scripted play
// Options, after the mode:
//   --busy N         N threads spin at full speed for the whole run, in a process (and session) of their own: a load of N cores on any machine
//   --program DIR    measure the program built in DIR (another build's output folder) instead of the one beside the probe
if (args is [BusyLoad.SpinMode, var spinners, var parent])
{
    BusyLoad.Spin(int.Parse(spinners, CultureInfo.InvariantCulture), int.Parse(parent, CultureInfo.InvariantCulture));
    return 0;
}
var options = ProbeOptions.Parse(args);
if (options is null) return 2;
var data = Directory.CreateTempSubdirectory("xq-probe-").FullName;
using var load = BusyLoad.Start(options.Busy);
try
{
    Probe.Program = options.Program;
    Probe.Setup(data);
    Console.WriteLine($"{options.Mode}: {options.Busy} busy threads, load average {BusyLoad.Average()}");
    switch (options.Mode)
    {
        case "launch": Probe.Launch(data, options.Number > 0 ? options.Number : 5); break;
        case "play": Probe.Play(data); break;
        case "soak": Probe.Soak(data, options.Number > 0 ? options.Number : 5); break;
    }
    Console.WriteLine($"load average at the end {BusyLoad.Average()}");
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

static partial class Probe
{
    /// <summary>The folder of the program under measurement.</summary>
    public static string Program = AppContext.BaseDirectory;

    /// <summary>The stand-in host's splash, not counted in the launch-to-home figure.</summary>
    const double SplashSeconds = 1.5;

    /// <summary>A returning player: consent given, the identity notice answered and today's sign-in shown.</summary>
    public static void Setup(string data) =>
        Run(data, ["until PanelPrivacy/content/buttonSure", "tap PanelPrivacy/content/buttonSure", "until HostOverlay/identity/panel/yes",
            "tap HostOverlay/identity/panel/yes", "until PanelSign/content/buttonClose", "tap PanelSign/content/buttonClose", "frames 30"], out _);

    public static void Launch(string data, int runs)
    {
        for (var i = 0; i < runs; i++)
        {
            var started = DateTime.Now;
            // The daily sign-in panel (its glow turns) shows at every start until signed; closed, the home screen is still.
            var log = Run(data, ["until PanelSign/content/buttonClose", "tap PanelSign/content/buttonClose", "seconds 16"], out var sample, sampleFrom: 12, sampleFor: 5);
            var first = Stamp(log, "first frame drawn") - started;
            var shown = Stamp(log, "window shown") - started;
            var home = Stamp(log, "home scene") - started;
            Console.WriteLine($"run {i + 1}: first frame {first.TotalMilliseconds:0} ms (window shown at {shown.TotalMilliseconds:0} ms, "
                              + $"first picture {(first - shown).TotalMilliseconds:0} ms after it), home {home.TotalMilliseconds:0} ms "
                              + $"({home.TotalMilliseconds - SplashSeconds * 1000:0} ms without the splash); at home: resident {sample.ResidentMb} MB, "
                              + $"CPU {sample.CpuPercent:0.0} % of one core");
        }
    }

    /// <summary>Each scene in its own run from the home screen, so one that cannot be left does not hide the next.</summary>
    public static void Play(string data)
    {
        string[] toHome = ["until PanelSign/content/buttonClose", "tap PanelSign/content/buttonClose", "seconds 1"];
        string[] match =
        [
            "tap PanelHome/middle/quick", "until PanelTools/content/buttonClose", "tap PanelTools/content/buttonClose", "until PanelGame/content/board/7 7", "seconds 1",
            "tap PanelGame/content/board/7 7", "frames 5", "tap PanelGame/content/board/4 7", "seconds 6",
            "tap PanelGame/content/board/1 9", "frames 5", "tap PanelGame/content/board/2 7", "seconds 6",
        ];
        var runs = new List<string[]>();
        runs.Add([.. toHome, .. match]);
        foreach (var game in new[] { "mg1", "mg2", "mg3" })
            runs.Add([.. toHome, $"tap PanelHome/middle/{game}", "seconds 3", "drag 270 580 420 580", "seconds 1", "drag 270 480 270 630", "seconds 1",
                "tapat 270 530", "seconds 1", "tapat 320 430", "seconds 4", "drag 370 430 170 430", "seconds 3"]);
        var figures = new List<(string Scene, double P99, double Max, double Entry)>();
        foreach (var steps in runs)
            foreach (var line in Run(data, steps, out _).Where(l => l.Contains("frame ms in") && !l.Contains("'boot'")))
            {
                Console.WriteLine(line[line.IndexOf("frame ms", StringComparison.Ordinal)..]);
                var m = Figures().Match(line);
                if (m.Success) figures.Add((m.Groups[1].Value, Ms(m.Groups[2]), Ms(m.Groups[3]), Ms(m.Groups[4])));
            }
        if (figures.Count == 0) return;
        var p99 = figures.MaxBy(f => f.P99);
        var longest = figures.MaxBy(f => f.Max);
        var entry = figures.MaxBy(f => f.Entry);
        Console.WriteLine($"worst p99 {p99.P99:0.0} ms ('{p99.Scene}'), longest frame {longest.Max:0.0} ms ('{longest.Scene}'), "
                          + $"longest entering frame {entry.Entry:0.0} ms ('{entry.Scene}'); load average {BusyLoad.Average()}");
    }

    /// <summary>
    /// One run going from the home screen to the first mini game and to the toplist, again and
    /// again; its memory once a minute and the growth from the first minute on. Only the first
    /// visit plays (and so takes the game's first-play hint): a game played on across visits
    /// would end on its own and cover the buttons the script taps.
    /// </summary>
    public static void Soak(string data, int minutes)
    {
        string[] home = ["until PanelSign/content/buttonClose", "tap PanelSign/content/buttonClose", "seconds 1"];
        string[] firstPlay = ["seconds 3", "drag 270 580 420 580", "seconds 1", "drag 270 480 270 630", "seconds 1", "tapat 270 530", "seconds 6"];
        List<string> steps = [.. home];
        // A round takes about 25 s.
        for (var round = 0; round < minutes * 12 / 5 + 1; round++)
        {
            steps.Add("tap PanelHome/middle/mg1");
            steps.AddRange(round == 0 ? firstPlay : ["seconds 11"]);
            steps.AddRange(["tap PanelMG1/content/up/buttonQuit", "seconds 1", "tap PanelMGQuit/content/buttonQuit", .. home,
                "tap PanelHome/down/toplist", "seconds 6", "key Escape", .. home]);
        }
        var lines = Run(data, steps, out _).Where(l => l.Contains("resident memory")).ToArray();
        foreach (var line in lines) Console.WriteLine(line);
        var perMinute = lines.Where(l => l.Contains(" s: resident memory")).Select(l => long.Parse(Resident().Match(l).Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        if (perMinute.Length > 1)
            Console.WriteLine($"resident memory once a minute: {string.Join(" ", perMinute)} MB; from the first minute to the last {perMinute[^1] - perMinute[0]:+0;-0;0} MB, "
                              + $"range {perMinute.Min()}-{perMinute.Max()} MB");
    }

    public readonly record struct Sample(long ResidentMb, double CpuPercent);

    /// <summary>Runs the program with <paramref name="steps"/> and frame statistics; gives the lines it logged.</summary>
    static string[] Run(string data, IEnumerable<string> steps, out Sample sample, int sampleFrom = 0, int sampleFor = 0)
    {
        var logFile = Path.Combine(data, "xiangqi.log");
        var before = File.Exists(logFile) ? File.ReadAllLines(logFile).Length : 0;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(Program, "Xiangqi.dll"), "--data-dir", data, "--frame-stats", "--script", string.Join(';', steps) })
            start.ArgumentList.Add(a);
        using var program = Process.Start(start)!;
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();
        sample = default;
        if (sampleFor > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(sampleFrom));
            var cpu0 = CpuSeconds(program);
            var t0 = Stopwatch.GetTimestamp();
            Thread.Sleep(TimeSpan.FromSeconds(sampleFor));
            var cpu = (CpuSeconds(program) - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds * 100;
            program.Refresh();
            sample = new Sample(program.WorkingSet64 / (1024 * 1024), cpu);
        }
        program.WaitForExit();
        _ = output.Result;
        if (program.ExitCode != 0) throw new InvalidOperationException($"the program ended with {program.ExitCode}: {errors.Result}");
        return File.ReadAllLines(logFile)[before..];
    }

    static double CpuSeconds(Process p)
    {
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    }

    static DateTime Stamp(string[] log, string what)
    {
        var line = log.FirstOrDefault(l => l.Contains(what)) ?? throw new InvalidOperationException($"no '{what}' in the log");
        var time = TimeOnly.ParseExact(TimeStamp().Match(line).Value, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return DateTime.Today + time.ToTimeSpan();
    }

    static double Ms(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"frame ms in '([^']+)': .* p99 ([\d.]+) max ([\d.]+); entry max ([\d.]+)")]
    private static partial Regex Figures();

    [GeneratedRegex(@"resident memory (\d+) MB")]
    private static partial Regex Resident();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d")]
    private static partial Regex TimeStamp();
}
