using System.Runtime.InteropServices;

namespace Xiangqi.Engine;

/// <summary>
/// Work that may wait a little (a search, painting sprites, making sounds, a download) runs below
/// the thread that starts it, so that on a busy machine the frames keep their time and the work takes
/// what is left. On Linux a thread's nice value is its own, set through its thread id (the
/// runtime's thread priority does nothing there); elsewhere the runtime's priority does the job.
/// </summary>
public static partial class WorkerPriority
{
    /// <summary>How far below the starting thread: a tenth of its share when both want the same core.</summary>
    const int Below = 10;

    /// <summary>The lowest priority Linux has; a starter already near it leaves its workers there.</summary>
    const int Lowest = 19;

    static bool unavailable;

    /// <summary>
    /// Starts <paramref name="work"/> on a background thread of its own, below the calling thread.
    /// The target is taken from the caller's own nice value, so a game started under `nice` keeps its
    /// workers below its window's thread rather than level with it.
    /// </summary>
    public static Thread Start(Action work, string name)
    {
        var target = TargetBelowCurrentThread();
        var thread = new Thread(() =>
        {
            Lower(target);
            work();
        }) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    /// <summary>The nice value a worker of the calling thread gets, or null where none can be set.</summary>
    static int? TargetBelowCurrentThread()
    {
        if (!OperatingSystem.IsLinux() || unavailable) return null;
        try
        {
            // -1 is a valid nice value, so only errno tells a failure apart.
            var own = getpriority(PrioProcess, (uint)gettid());
            if (own == -1 && Marshal.GetLastPInvokeError() != 0) return null;
            return Math.Min(own + Below, Lowest);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    static void Lower(int? target)
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            return;
        }
        if (target is not { } nice) return;
        try { _ = setpriority(PrioProcess, (uint)gettid(), nice); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    // With PRIO_PROCESS and a thread id, Linux reads and sets that one thread's nice value.
    const int PrioProcess = 0;

    [LibraryImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static partial int getpriority(int which, uint who);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, uint who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();
}
