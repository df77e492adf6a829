using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using BenchmarkDotNet.Running;
using Xiangqi.Server.Bench;

const string Usage = """
    dotnet run -c Release --project bench/Server.Bench              BenchmarkDotNet, all benchmarks
    dotnet run -c Release --project bench/Server.Bench -- --load    one load run: requests per second, latency
                                                                     percentiles, errors and the balance check
      --players N                 N players who played before, seeded into the fresh database (own server only)
      --seconds S                 a sustained run of S seconds instead of a fixed count of requests; also
                                  prints the write-ahead log's peak size and the server's resident memory
    ... -- --load --server http://127.0.0.1:PORT [--server-db FILE] [--server-pid PID]
                                  the same against a server started apart on a fresh database; the processor
                                  time is the clients' alone; its log and memory are watched when named
    ... -- --seed FILE N          writes N seeded players into a new database FILE for a server started apart
    ... -- --help                 this text
    Other arguments go to BenchmarkDotNet, such as --filter PATTERN or --list flat.
    """;
if (args is ["--help" or "-h"])
{
    Console.WriteLine(Usage);
    return 0;
}
if (args.Length == 3 && args[0] == "--seed")
{
    Seed.Players(args[1], int.Parse(args[2], CultureInfo.InvariantCulture),
        new Xiangqi.Server.Features.ServerClock(TimeProvider.System, TimeZoneInfo.Local).Today);
    return 0;
}
if (args.Contains("--load"))
{
    const int clients = ServerBenchmarks.Clients, chunk = 10 * Load.MixLength, requests = 40 * Load.MixLength;
    string? Option(string name) => Array.IndexOf(args, name) is >= 0 and var at && at + 1 < args.Length ? args[at + 1] : null;
    string? serverUrl = Option("--server");
    int seeded = int.Parse(Option("--players") ?? "0", CultureInfo.InvariantCulture);
    int? seconds = Option("--seconds") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : null;

    var seeding = Stopwatch.StartNew();
    await using var load = await Load.StartAsync(clients, serverUrl, serverUrl is null ? seeded : 0);
    if (seeded > 0)
        Console.WriteLine($"{seeded} players seeded and {clients} registered in {seeding.Elapsed.TotalSeconds:0.0} s");
    var serverProcess = serverUrl is null ? Process.GetCurrentProcess()
        : Option("--server-pid") is { } pid ? Process.GetProcessById(int.Parse(pid, CultureInfo.InvariantCulture)) : null;
    await using var sampler = new Sampler(load.DatabasePath ?? Option("--server-db"), serverProcess);

    // The run measures a server that has been up for a while: the runtime optimises hot code in steps,
    // recompiling it with what it learnt on the way, and that work (and the slower code before it) would
    // otherwise be measured too. The warm-up goes on until a round of requests compiles next to nothing,
    // for two minutes at most.
    int warmUp = 0;
    var warmWatch = Stopwatch.StartNew();
    for (long compiled = -1; warmUp < 200 * Load.MixLength && warmWatch.Elapsed < TimeSpan.FromMinutes(2); warmUp += chunk)
    {
        await load.Run(clients, chunk, from: warmUp);
        long now = JitInfo.GetCompiledMethodCount();
        if (warmUp >= 20 * Load.MixLength && now - compiled < 10)
            break;
        compiled = now;
    }
    warmUp += chunk;
    Console.WriteLine($"warm-up: {warmUp * clients} requests in {warmWatch.Elapsed.TotalSeconds:0.0} s, until a round of " +
        $"{chunk * clients} compiled fewer than 10 methods ({JitInfo.GetCompiledMethodCount()} compiled in all)");

    sampler.Restart();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var watch = Stopwatch.StartNew();
    var times = seconds is int length
        ? await load.RunFor(clients, TimeSpan.FromSeconds(length), from: warmUp)
        : await load.Run(clients, requests, from: warmUp);
    watch.Stop();
    cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
    sampler.Sample();
    var (peakLog, peakResident, endResident) = (sampler.PeakLogBytes, sampler.PeakResidentBytes, sampler.ResidentBytes);
    var all = times.Select(t => t.Ms).Order().ToList();
    var changes = times.Where(t => Load.IsChange(t.N)).Select(t => t.Ms).Order().ToList();
    var reads = times.Where(t => !Load.IsChange(t.N)).Select(t => t.Ms).Order().ToList();
    static double Percentile(List<double> sorted, int p) => sorted[Math.Min(sorted.Count - 1, sorted.Count * p / 100)];
    Console.WriteLine($"{clients} clients, {all.Count} mixed requests in {watch.Elapsed.TotalSeconds:0} s: {all.Count / watch.Elapsed.TotalSeconds:0} requests/s, " +
        $"p50 {Percentile(all, 50):0.00} ms, p99 {Percentile(all, 99):0.00} ms, errors {load.Errors}; " +
        $"{cpu.TotalMilliseconds / all.Count:0.00} ms of processor time per request ({(serverUrl is null ? "clients and server" : "clients")}), " +
        $"{Environment.ProcessorCount} processors");
    Console.WriteLine($"changes p50 {Percentile(changes, 50):0.00} ms, p99 {Percentile(changes, 99):0.00} ms; " +
        $"reads p50 {Percentile(reads, 50):0.00} ms, p99 {Percentile(reads, 99):0.00} ms; " +
        $"{GC.CollectionCount(0)} collections, {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms paused in all");
    Console.WriteLine("p99 by request: " + string.Join(", ", times.GroupBy(t => Load.PathOf(t.N)).OrderBy(g => g.Key)
        .Select(g => $"{g.Key} {Percentile([.. g.Select(t => t.Ms).Order()], 99):0.00} ms")));
    if (seconds is not null)
    {
        // Once the load stops, the log should be cut back to nothing within a few of the server's idle rounds.
        await Task.Delay(TimeSpan.FromSeconds(5));
        sampler.Sample();
        Console.WriteLine($"write-ahead log: peak {(load.DatabasePath ?? Option("--server-db")) switch { null => "unknown", _ => Sampler.Megabytes(peakLog) }}, " +
            $"{Sampler.Megabytes(sampler.LogBytes)} 5 s after the load; resident memory: " +
            (serverProcess is null ? "unknown" : $"peak {Sampler.Megabytes(peakResident)}, {Sampler.Megabytes(endResident)} at the end, " +
                $"{Sampler.Megabytes(sampler.ResidentBytes)} 5 s later ({(serverUrl is null ? "clients and server" : "server")})"));
    }
    var (actual, expected) = await load.Balances();
    Console.WriteLine(actual == expected
        ? $"balances: sum {actual} as the answered requests made it, no update lost"
        : $"balances: sum {actual}, the answered requests made {expected}: {expected - actual} lost");
    return load.Errors == 0 && actual == expected ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(ServerBenchmarks).Assembly).Run(args);
return 0;
