using BenchmarkDotNet.Attributes;

namespace Xiangqi.Server.Bench;

/// <summary>
/// Loopback throughput: one operation is 50 clients sending 20 mixed requests each (1000 requests),
/// so requests per second = 1000 / the mean time. And the round trip of one sign-in calendar request.
/// </summary>
[MemoryDiagnoser]
public class ServerBenchmarks
{
    public const int Clients = 50, RequestsPerClient = 20;
    Load load = null!;

    [GlobalSetup]
    public void Setup() => load = Load.StartAsync(Clients).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => load.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task MixedRequestsFrom50Clients() => load.Run(Clients, RequestsPerClient);

    [Benchmark]
    public Task SignInRoundTrip() => load.SignInfo(0);
}
