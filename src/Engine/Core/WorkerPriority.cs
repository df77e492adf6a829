using System.Runtime.InteropServices;

namespace Xiangqi.Engine;

/// <summary>
/// Work that may wait a little (a search, painting sprites, making sounds, a download) runs below
/// the window's thread, so that on a busy machine the frames keep their time and the work takes
/// what is left. On Linux a thread's nice value is its own, set through its thread id (the
/// runtime's thread priority does nothing there); elsewhere the runtime's priority does the job.
/// </summary>
public static partial class WorkerPriority
{
    /// <summary>How far below the window's thread: a tenth of its share when both want the same core.</summary>
    const int Nice = 10;

    static bool unavailable;

    /// <summary>Lowers the calling thread for the rest of its life; call it first thing on a thread of its own.</summary>
    public static void LowerCurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            return;
        }
        if (unavailable) return;
        try { _ = setpriority(PrioProcess, (uint)gettid(), Nice); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    /// <summary>Starts <paramref name="work"/> on a background thread of its own, below the window's thread.</summary>
    public static Thread Start(Action work, string name)
    {
        var thread = new Thread(() =>
        {
            LowerCurrentThread();
            work();
        }) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }

    // With PRIO_PROCESS and a thread id, Linux sets that one thread's nice value.
    const int PrioProcess = 0;

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, uint who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();
}
