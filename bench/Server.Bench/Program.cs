using System.Diagnostics;
using BenchmarkDotNet.Running;
using Xiangqi.Server.Bench;

// dotnet run -c Release --project bench/Server.Bench              BenchmarkDotNet, all benchmarks
// dotnet run -c Release --project bench/Server.Bench -- --load    a quick load run: requests per second
//                                                                  and sign-in latency percentiles
if (args.Contains("--load"))
{
    await using var load = await Load.StartAsync(ServerBenchmarks.Clients);
    await load.Run(ServerBenchmarks.Clients, 20); // warm-up

    const int requests = 200;
    var watch = Stopwatch.StartNew();
    await load.Run(ServerBenchmarks.Clients, requests);
    watch.Stop();
    double total = ServerBenchmarks.Clients * requests;
    Console.WriteLine($"{ServerBenchmarks.Clients} clients, {total:0} mixed requests: {total / watch.Elapsed.TotalSeconds:0} requests/s");

    var latencies = new List<double>();
    for (int i = 0; i < 2000; i++)
    {
        long start = Stopwatch.GetTimestamp();
        await load.SignInfo(i % ServerBenchmarks.Clients);
        latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    latencies.Sort();
    Console.WriteLine($"sign-in round trip: p50 {latencies[latencies.Count / 2]:0.000} ms, p99 {latencies[latencies.Count * 99 / 100]:0.000} ms");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(ServerBenchmarks).Assembly).Run(args);
