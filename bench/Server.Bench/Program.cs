using System.Diagnostics;
using System.Runtime;
using BenchmarkDotNet.Running;
using Xiangqi.Server.Bench;

// dotnet run -c Release --project bench/Server.Bench              BenchmarkDotNet, all benchmarks
// dotnet run -c Release --project bench/Server.Bench -- --load    one load run: requests per second, latency
//                                                                  percentiles, errors and the balance check
// ... -- --load --server http://127.0.0.1:PORT                      the same against a server started apart on a
//                                                                  fresh database; the processor time is the clients' alone
if (args.Contains("--load"))
{
    const int clients = ServerBenchmarks.Clients, chunk = 10 * Load.MixLength, requests = 40 * Load.MixLength;
    int at = Array.IndexOf(args, "--server");
    string? serverUrl = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    await using var load = await Load.StartAsync(clients, serverUrl);

    // The run measures a server that has been up for a while: the runtime optimises hot code in steps,
    // recompiling it with what it learnt on the way, and that work (and the slower code before it) would
    // otherwise be measured too. The warm-up goes on until a round of requests compiles next to nothing.
    int warmUp = 0;
    var warmWatch = Stopwatch.StartNew();
    for (long compiled = -1; warmUp < 200 * Load.MixLength; warmUp += chunk)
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

    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var watch = Stopwatch.StartNew();
    var times = await load.Run(clients, requests, from: warmUp);
    watch.Stop();
    cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
    var all = times.Select(t => t.Ms).Order().ToList();
    var changes = times.Where(t => Load.IsChange(t.N)).Select(t => t.Ms).Order().ToList();
    var reads = times.Where(t => !Load.IsChange(t.N)).Select(t => t.Ms).Order().ToList();
    static double Percentile(List<double> sorted, int p) => sorted[Math.Min(sorted.Count - 1, sorted.Count * p / 100)];
    Console.WriteLine($"{clients} clients, {all.Count} mixed requests: {all.Count / watch.Elapsed.TotalSeconds:0} requests/s, " +
        $"p50 {Percentile(all, 50):0.00} ms, p99 {Percentile(all, 99):0.00} ms, errors {load.Errors}; " +
        $"{cpu.TotalMilliseconds / all.Count:0.00} ms of processor time per request ({(serverUrl is null ? "clients and server" : "clients")}), " +
        $"{Environment.ProcessorCount} processors");
    Console.WriteLine($"changes p50 {Percentile(changes, 50):0.00} ms, p99 {Percentile(changes, 99):0.00} ms; " +
        $"reads p50 {Percentile(reads, 50):0.00} ms, p99 {Percentile(reads, 99):0.00} ms; " +
        $"{GC.CollectionCount(0)} collections, {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms paused in all");
    var (actual, expected) = await load.Balances();
    Console.WriteLine(actual == expected
        ? $"balances: sum {actual} as the answered requests made it, no update lost"
        : $"balances: sum {actual}, the answered requests made {expected}: {expected - actual} lost");
    return load.Errors == 0 && actual == expected ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(ServerBenchmarks).Assembly).Run(args);
return 0;
