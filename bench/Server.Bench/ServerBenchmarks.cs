using BenchmarkDotNet.Attributes;

namespace Xiangqi.Server.Bench;

/// <summary>
/// Loopback throughput: one operation is 50 clients sending one round of the mix each, so requests per
/// second = 50 × the mix length / the mean time. And the round trip of one sign-in calendar request.
/// </summary>
[MemoryDiagnoser]
public class ServerBenchmarks
{
    public const int Clients = 50;
    Load load = null!;
    int round;

    [GlobalSetup]
    public void Setup() => load = Load.StartAsync(Clients).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => load.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Clients * Load.MixLength)]
    public Task MixedRequestsFrom50Clients() => load.Run(Clients, Load.MixLength, Load.MixLength * round++);

    [Benchmark]
    public Task SignInRoundTrip() => load.SignInfo(0);
}
