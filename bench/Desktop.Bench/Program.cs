using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ProbeOptions.Usage);
    return 0;
}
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
        Run(data, [.. TapWhenShown("PanelPrivacy/content/buttonSure"), .. TapWhenShown("HostOverlay/identity/panel/yes"),
            .. TapWhenShown("PanelSign/content/buttonClose"), "frames 30"], out _);

    /// <summary>
    /// Waits for a button and taps it. Older builds' <c>until</c> does not wait for the button to come
    /// to rest, and a tap while its panel still slides in misses it: the second's wait serves both.
    /// </summary>
    static string[] TapWhenShown(string path) => [$"until {path}", "seconds 1", $"tap {path}"];

    public static void Launch(string data, int runs)
    {
        for (var i = 0; i < runs; i++)
        {
            var started = DateTime.Now;
            // The daily sign-in panel (its glow turns) shows at every start until signed; closed, the home screen is still.
            var log = Run(data, [.. TapWhenShown("PanelSign/content/buttonClose"), "seconds 16"], out var sample, sampleFrom: 12, sampleFor: 5);
            var first = Stamp(log, "first frame drawn") - started;
            // Older builds show the window at once and do not say when.
            var shown = log.Any(l => l.Contains("window shown"))
                ? $"window shown at {(Stamp(log, "window shown") - started).TotalMilliseconds:0} ms, first picture {(first - (Stamp(log, "window shown") - started)).TotalMilliseconds:0} ms after it"
                : "this build does not log the window's showing";
            var home = Stamp(log, "home scene") - started;
            Console.WriteLine($"run {i + 1}: first frame {first.TotalMilliseconds:0} ms ({shown}), home {home.TotalMilliseconds:0} ms "
                              + $"({home.TotalMilliseconds - SplashSeconds * 1000:0} ms without the splash); at home: resident {sample.ResidentMb} MB, "
                              + $"own {sample.OwnMb} MB, CPU {sample.CpuPercent:0.0} % of one core");
        }
    }

    /// <summary>Each scene in its own run from the home screen, so one that cannot be left does not hide the next.</summary>
    public static void Play(string data)
    {
        string[] toHome = [.. TapWhenShown("PanelSign/content/buttonClose")];
        string[] match =
        [
            "tap PanelHome/middle/quick", .. TapWhenShown("PanelTools/content/buttonClose"), "until PanelGame/content/board/7 7", "seconds 1",
            "tap PanelGame/content/board/7 7", "frames 5", "tap PanelGame/content/board/4 7", "seconds 6",
            "tap PanelGame/content/board/1 9", "frames 5", "tap PanelGame/content/board/2 7", "seconds 6",
        ];
        var runs = new List<string[]>();
        runs.Add([.. toHome, .. match]);
        foreach (var game in new[] { "mg1", "mg2", "mg3" })
            runs.Add([.. toHome, $"tap PanelHome/middle/{game}", "seconds 3", "drag 270 580 420 580", "seconds 1", "drag 270 480 270 630", "seconds 1",
                "tapat 270 530", "seconds 1", "tapat 320 430", "seconds 4", "drag 370 430 170 430", "seconds 3"]);
        var figures = new List<(string Scene, double P99, double Max, double Entry)>();
        var costs = new List<SceneCost>();
        foreach (var steps in runs)
        {
            var log = Run(data, steps, out _, out var readings);
            foreach (var cost in Costs(log, readings).Where(c => c.Scene != "boot"))
            {
                Console.WriteLine(cost.Line[cost.Line.IndexOf("frame ms", StringComparison.Ordinal)..]);
                Console.WriteLine($"  CPU a frame: window thread {cost.WindowMs:0.00} ms, renderer threads {cost.RendererMs:0.00} ms "
                                  + $"(seconds per 1,000 frames); own memory {cost.OwnMedianMb} MB (median), up to {cost.OwnMb} MB, resident up to {cost.ResidentMb} MB");
                costs.Add(cost);
                var m = Figures().Match(cost.Line);
                if (m.Success) figures.Add((m.Groups[1].Value, Ms(m.Groups[2]), Ms(m.Groups[3]), Ms(m.Groups[4])));
            }
        }
        if (figures.Count == 0) return;
        var own = costs.MaxBy(c => c.OwnMb)!;
        var median = costs.MaxBy(c => c.OwnMedianMb)!;
        Console.WriteLine($"most own memory {own.OwnMb} MB ('{own.Scene}'), highest median {median.OwnMedianMb} MB ('{median.Scene}'); window thread per frame "
                          + string.Join(", ", costs.Select(c => $"'{c.Scene}' {c.WindowMs:0.00}")) + " ms");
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
        var log = Run(data, steps, out _, out var readings);
        var lines = log.Where(l => l.Contains("resident memory")).ToArray();
        // The program's own memory at each of its lines, read by the probe: older builds log only the resident size.
        foreach (var line in lines) Console.WriteLine(line + (Own(readings, StampOf(line)) is { } mb ? $"; own memory {mb} MB" : ""));
        var ownPerMinute = lines.Where(l => l.Contains(" s: resident memory")).Select(l => Own(readings, StampOf(l))).OfType<long>().ToArray();
        if (ownPerMinute.Length > 1)
            Console.WriteLine($"own memory once a minute: {string.Join(" ", ownPerMinute)} MB; from the first minute to the last {ownPerMinute[^1] - ownPerMinute[0]:+0;-0;0} MB, "
                              + $"range {ownPerMinute.Min()}-{ownPerMinute.Max()} MB");
        var perMinute = lines.Where(l => l.Contains(" s: resident memory")).Select(l => long.Parse(Resident().Match(l).Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        if (perMinute.Length > 1)
            Console.WriteLine($"resident memory once a minute: {string.Join(" ", perMinute)} MB; from the first minute to the last {perMinute[^1] - perMinute[0]:+0;-0;0} MB, "
                              + $"range {perMinute.Min()}-{perMinute.Max()} MB");
    }

    public readonly record struct Sample(long ResidentMb, long OwnMb, double CpuPercent);

    /// <summary>One scene's frame line and what its frames cost: CPU milliseconds a frame, the most memory seen.</summary>
    readonly record struct SceneCost(string Scene, string Line, double WindowMs, double RendererMs, long OwnMedianMb, long OwnMb, long ResidentMb);

    /// <summary>
    /// Each scene's cost, from the readings between its frame line and the one before (a scene's
    /// line is written as it is left). A build that does not count its frames is left out.
    /// </summary>
    static IEnumerable<SceneCost> Costs(string[] log, ProcSampler.Reading[] readings)
    {
        if (readings.Length == 0) yield break;
        var from = readings[0];
        foreach (var line in log.Where(l => l.Contains("frame ms in")))
        {
            var until = StampOf(line);
            var m = FrameCount().Match(line);
            var span = readings.Where(r => r.At > from.At && r.At <= until).ToArray();
            if (!m.Success || span.Length == 0) continue;
            var to = span[^1];
            var frames = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            yield return new SceneCost(m.Groups[1].Value, line, (to.WindowSeconds - from.WindowSeconds) * 1000 / frames,
                (to.RendererSeconds - from.RendererSeconds) * 1000 / frames, span.Select(r => r.OwnMb).Order().ElementAt(span.Length / 2),
                span.Max(r => r.OwnMb), span.Max(r => r.ResidentMb));
            from = to;
        }
    }

    static long? Own(ProcSampler.Reading[] readings, DateTime at) =>
        readings.LastOrDefault(r => r.At <= at) is { At.Ticks: > 0 } r ? r.OwnMb : null;

    static string[] Run(string data, IEnumerable<string> steps, out Sample sample, int sampleFrom = 0, int sampleFor = 0) =>
        Run(data, steps, out sample, out _, sampleFrom, sampleFor);

    /// <summary>
    /// Runs the program with <paramref name="steps"/> and frame statistics; gives the lines it logged
    /// and what /proc said of it while it ran.
    /// </summary>
    static string[] Run(string data, IEnumerable<string> steps, out Sample sample, out ProcSampler.Reading[] readings, int sampleFrom = 0, int sampleFor = 0)
    {
        var logFile = Path.Combine(data, "xiangqi.log");
        var before = File.Exists(logFile) ? File.ReadAllLines(logFile).Length : 0;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(Program, "Xiangqi.dll"), "--data-dir", data, "--frame-stats", "--script", string.Join(';', steps) })
            start.ArgumentList.Add(a);
        using var program = Process.Start(start)!;
        using var sampler = new ProcSampler(program.Id);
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
            sample = new Sample(program.WorkingSet64 / (1024 * 1024), sampler.Now()?.OwnMb ?? 0, cpu);
        }
        program.WaitForExit();
        sampler.Dispose();
        readings = sampler.Readings;
        _ = output.Result;
        if (program.ExitCode != 0) throw new InvalidOperationException($"the program ended with {program.ExitCode}: {errors.Result}");
        return File.ReadAllLines(logFile)[before..];
    }

    static double CpuSeconds(Process p)
    {
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    }

    static DateTime Stamp(string[] log, string what) =>
        StampOf(log.FirstOrDefault(l => l.Contains(what)) ?? throw new InvalidOperationException($"no '{what}' in the log"));

    static DateTime StampOf(string line) =>
        DateTime.Today + TimeOnly.ParseExact(TimeStamp().Match(line).Value, "HH:mm:ss.fff", CultureInfo.InvariantCulture).ToTimeSpan();

    static double Ms(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"frame ms in '([^']+)': .* p99 ([\d.]+) max ([\d.]+); entry max ([\d.]+)")]
    private static partial Regex Figures();

    [GeneratedRegex(@"frame ms in '([^']+)': (\d+) frames")]
    private static partial Regex FrameCount();

    [GeneratedRegex(@"resident memory (\d+) MB")]
    private static partial Regex Resident();

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d")]
    private static partial Regex TimeStamp();
}
