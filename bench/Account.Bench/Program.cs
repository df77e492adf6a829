using System.Diagnostics;
using BenchmarkDotNet.Running;
using Xiangqi.Account.Bench;

// dotnet run -c Release --project bench/Account.Bench                 BenchmarkDotNet
// dotnet run -c Release --project bench/Account.Bench -- --latency    a quick run: p50 and p99 of 2000 round trips
if (args.Contains("--latency"))
{
    await using var client = await SignInClient.StartAsync();
    for (int i = 0; i < 200; i++) client.SignIn(); // warm-up

    var latencies = new List<double>();
    for (int i = 0; i < 2000; i++)
    {
        long start = Stopwatch.GetTimestamp();
        if (!client.SignIn()) throw new InvalidOperationException("a sign-in request failed");
        latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    latencies.Sort();
    Console.WriteLine($"client sign-in round trip: p50 {latencies[latencies.Count / 2]:0.000} ms, p99 {latencies[latencies.Count * 99 / 100]:0.000} ms");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(SignInBenchmarks).Assembly).Run(args);
