using BenchmarkDotNet.Attributes;

namespace Xiangqi.Account.Bench;

/// <summary>The client's sign-in calendar request: form, transaction, loopback, decode, registry answer.</summary>
[MemoryDiagnoser]
public class SignInBenchmarks
{
    private SignInClient client = null!;

    [GlobalSetup]
    public void Setup() => client = SignInClient.StartAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => client.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark]
    public bool SignInRoundTrip() => client.SignIn();
}
