using System.Diagnostics;
using BenchmarkDotNet.Running;
using Xiangqi.Server.Bench;

// dotnet run -c Release --project bench/Server.Bench              BenchmarkDotNet, all benchmarks
// dotnet run -c Release --project bench/Server.Bench -- --load    one load run: requests per second, latency
//                                                                  percentiles, errors and the balance check
if (args.Contains("--load"))
{
    const int clients = ServerBenchmarks.Clients, requests = 20 * Load.MixLength;
    await using var load = await Load.StartAsync(clients);
    await load.Run(clients, 2 * Load.MixLength); // warm-up

    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var watch = Stopwatch.StartNew();
    var times = await load.Run(clients, requests, from: 2 * Load.MixLength);
    watch.Stop();
    cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
    times.Sort();
    double Percentile(int p) => times[Math.Min(times.Count - 1, times.Count * p / 100)];
    Console.WriteLine($"{clients} clients, {times.Count} mixed requests: {times.Count / watch.Elapsed.TotalSeconds:0} requests/s, " +
        $"p50 {Percentile(50):0.00} ms, p99 {Percentile(99):0.00} ms, errors {load.Errors}; " +
        $"{cpu.TotalMilliseconds / times.Count:0.00} ms of processor time per request (clients and server), {Environment.ProcessorCount} processors");
    var (actual, expected) = await load.Balances();
    Console.WriteLine(actual == expected
        ? $"balances: sum {actual} as the answered requests made it, no update lost"
        : $"balances: sum {actual}, the answered requests made {expected}: {expected - actual} lost");
    return load.Errors == 0 && actual == expected ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(ServerBenchmarks).Assembly).Run(args);
return 0;
