using System.Collections.Concurrent;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Account;

/// <summary>The tests that drive the transaction layer share its wall clock, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class TransactionTests
{
    public const string Name = "transactions";
}

/// <summary>
/// Request time-outs in this test run are measured on a clock that stands still unless a test moves a
/// clock of its own, so how fast the machine answers never decides whether a request times out.
/// </summary>
static class StillRequestClock
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install() => Tarp.BaseProtocol.DefaultClock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
}

/// <summary>
/// Many tests wait for replies by stepping their world and sleeping, each holding a thread, while
/// the requests and the loopback servers answer on the thread pool. As the run starts they all begin
/// at once, and a pool that adds a thread or two a second can leave a reply waiting past a test's bound:
/// the pool starts with enough threads for all of them.
/// </summary>
static class EnoughPoolThreads
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 8 * Environment.ProcessorCount), ports);
    }
}

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>The log lines written while it is open.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> lines = new();

    public LogRecorder() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string text) => lines.Enqueue((level, text));

    public IReadOnlyList<string> Lines => lines.Select(l => l.Text).ToList();

    public int Count(string part) => lines.Count(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>A headless world with its own data directory, stepped frame by frame against real sockets.</summary>
public sealed class TestWorld : IDisposable
{
    public readonly World World;
    public readonly HeadlessBackend Backend;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "xq-account-" + Guid.NewGuid().ToString("N"));

    public TestWorld(RuntimePlatform platform = RuntimePlatform.Android)
    {
        (World, Backend) = HeadlessWorld.Create();
        World.DataDirectory = folder;
        World.Platform = platform;
    }

    /// <summary>Runs frames, sleeping between them, until <paramref name="done"/> holds (see <see cref="ReplyWaits"/>).</summary>
    public void RunUntil(Func<bool> done, string what) => ReplyWaits.Until(World, done, what);

    /// <summary>Measures this world's request time-outs on <paramref name="clock"/> (the test run's still clock when null).</summary>
    public void UseRequestClock(TimeProvider? clock)
    {
        World.MakeCurrent();
        Tarp.TARP.HTTP.Clock = clock ?? Tarp.BaseProtocol.DefaultClock;
    }

    /// <summary>Runs frames that together advance the fake clock by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds)
    {
        for (float t = 0; t < seconds; t += Backend.FrameStep) World.Frame();
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
