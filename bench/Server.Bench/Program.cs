using System.Diagnostics;
using BenchmarkDotNet.Running;
using Xiangqi.Server.Bench;

// dotnet run -c Release --project bench/Server.Bench              BenchmarkDotNet, all benchmarks
// dotnet run -c Release --project bench/Server.Bench -- --load    one load run: requests per second, latency
//                                                                  percentiles, errors and the balance check
// ... -- --load --server http://127.0.0.1:PORT                      the same against a server started apart on a
//                                                                  fresh database; the processor time is the clients' alone
if (args.Contains("--load"))
{
    const int clients = ServerBenchmarks.Clients, warmUp = 20 * Load.MixLength, requests = 40 * Load.MixLength;
    int at = Array.IndexOf(args, "--server");
    string? serverUrl = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    await using var load = await Load.StartAsync(clients, serverUrl);
    // Long enough for the runtime to finish optimising the hot code, so the run measures a server that
    // has been up for a while.
    await load.Run(clients, warmUp);

    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    var watch = Stopwatch.StartNew();
    var times = await load.Run(clients, requests, from: warmUp);
    watch.Stop();
    cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
    times.Sort();
    double Percentile(int p) => times[Math.Min(times.Count - 1, times.Count * p / 100)];
    Console.WriteLine($"{clients} clients, {times.Count} mixed requests: {times.Count / watch.Elapsed.TotalSeconds:0} requests/s, " +
        $"p50 {Percentile(50):0.00} ms, p99 {Percentile(99):0.00} ms, errors {load.Errors}; " +
        $"{cpu.TotalMilliseconds / times.Count:0.00} ms of processor time per request ({(serverUrl is null ? "clients and server" : "clients")}), {Environment.ProcessorCount} processors");
    var (actual, expected) = await load.Balances();
    Console.WriteLine(actual == expected
        ? $"balances: sum {actual} as the answered requests made it, no update lost"
        : $"balances: sum {actual}, the answered requests made {expected}: {expected - actual} lost");
    return load.Errors == 0 && actual == expected ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(ServerBenchmarks).Assembly).Run(args);
return 0;
