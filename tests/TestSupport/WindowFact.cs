using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Xiangqi.Engine.Tests;

/// <summary>
/// A test that opens a window: skipped when there is neither a display nor Xvfb, and run on the
/// process's one window-test thread, since raylib and its GL context belong to the thread that
/// opened them.
/// </summary>
[XunitTestCaseDiscoverer("Xiangqi.Engine.Tests.WindowFactDiscoverer", "Xiangqi.TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
    }
}

public sealed class WindowFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        new WindowTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
}

public sealed class WindowTestCase : XunitTestCase
{
    [Obsolete("for deserialisation only")]
    public WindowTestCase() { }

    public WindowTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource) =>
        WindowThread.Run(() => base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource));
}

/// <summary>
/// One long-lived thread with a synchronisation context of its own: every window test's body and
/// its continuations run there, one after another, whichever collection the test is in.
/// </summary>
public sealed partial class WindowThread : SynchronizationContext
{
    static readonly Lazy<WindowThread> Instance = new(() => new WindowThread());
    readonly BlockingCollection<(SendOrPostCallback Work, object? State)> queue = [];
    readonly Thread thread;

    WindowThread()
    {
        PinGlDriver();
        thread = new Thread(Loop) { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    const int RtldNow = 2, RtldNoDelete = 0x1000;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string file, int mode);

    /// <summary>
    /// Every window test opens and closes a window, and closing one can unload the software GL
    /// driver; a pointer into it kept across the next open (a thread's key destructor, a dispatch
    /// entry) then jumps into unmapped memory. The driver is loaded once here and never unloaded.
    /// </summary>
    static void PinGlDriver()
    {
        if (!OperatingSystem.IsLinux()) return;
        var drivers = new[] { "/usr/lib", "/usr/lib64" }.Where(Directory.Exists)
            .SelectMany(root => Directory.GetDirectories(root).Append(root))
            .Select(dir => Path.Combine(dir, "dri", "swrast_dri.so")).Where(File.Exists);
        foreach (var library in new[] { "libGL.so.1", "libGLX_mesa.so.0", "libglapi.so.0" }.Concat(drivers))
            DlOpen(library, RtldNow | RtldNoDelete);
    }

    void Loop()
    {
        SetSynchronizationContext(this);
        foreach (var (work, state) in queue.GetConsumingEnumerable())
        {
            try { work(state); }
            catch (Exception ex) { Console.Error.WriteLine($"window test thread: {ex}"); }
        }
    }

    public override void Post(SendOrPostCallback d, object? state) => queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Thread.CurrentThread == thread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs <paramref name="work"/> on the window-test thread and completes with its result.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Instance.Value.Post(async _ =>
        {
            try { result.SetResult(await work()); }
            catch (Exception ex) { result.SetException(ex); }
        }, null);
        return result.Task;
    }

    /// <summary>Throws unless called on the window-test thread.</summary>
    public static void Check()
    {
        if (!Instance.IsValueCreated || Thread.CurrentThread != Instance.Value.thread)
            throw new InvalidOperationException("a test that opens a window must be a [WindowFact], which runs it on the window-test thread");
    }
}
