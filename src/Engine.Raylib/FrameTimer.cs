using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>
/// Sleeps to a deadline without spinning. On Linux the deadline is absolute on the monotonic clock,
/// so nothing done between reading the time and going to sleep makes the wake late; on Windows a
/// high-resolution waitable timer; elsewhere the runtime's sleep. A thread that spins the last
/// milliseconds of every frame costs a tenth of a core while the screen moves, and on a busy machine
/// takes it from the renderer's threads.
/// </summary>
public sealed partial class FrameTimer : IDisposable
{
    const int ClockMonotonic = 1, TimerAbsolute = 1, Interrupted = 4, SetTimerSlack = 29;

    readonly Stopwatch fallback = Stopwatch.StartNew();
    readonly long origin;
    IntPtr windowsTimer;
    bool slackSet;

    public FrameTimer()
    {
        if (OperatingSystem.IsLinux())
        {
            ClockGetTime(ClockMonotonic, out var now);
            origin = now.Seconds * 1_000_000_000 + now.Nanoseconds;
        }
        else if (OperatingSystem.IsWindows())
            windowsTimer = CreateWaitableTimerExW(IntPtr.Zero, IntPtr.Zero, HighResolution, TimerAllAccess);
    }

    /// <summary>Seconds since the timer was made.</summary>
    public double Now
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return fallback.Elapsed.TotalSeconds;
            ClockGetTime(ClockMonotonic, out var now);
            return (now.Seconds * 1_000_000_000 + now.Nanoseconds - origin) / 1e9;
        }
    }

    /// <summary>Sleeps until <see cref="Now"/> reaches <paramref name="deadline"/>; returns at once if it has.</summary>
    public void SleepUntil(double deadline)
    {
        if (OperatingSystem.IsLinux())
        {
            if (!slackSet)
            {
                // The kernel may otherwise let the wake slip by its default slack of 50 µs.
                slackSet = true;
                _ = SetSlack(SetTimerSlack, 1, 0, 0, 0);
            }
            var at = origin + (long)(deadline * 1e9);
            var request = new TimeSpec { Seconds = at / 1_000_000_000, Nanoseconds = at % 1_000_000_000 };
            while (ClockNanoSleep(ClockMonotonic, TimerAbsolute, in request, IntPtr.Zero) == Interrupted) { }
            return;
        }
        var left = deadline - Now;
        if (left <= 0) return;
        if (windowsTimer != IntPtr.Zero)
        {
            // A negative due time is relative, in units of 100 ns.
            var due = -(long)(left * 1e7);
            if (SetWaitableTimer(windowsTimer, in due, 0, IntPtr.Zero, IntPtr.Zero, false))
            {
                _ = WaitForSingleObject(windowsTimer, uint.MaxValue);
                return;
            }
        }
        Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    public void Dispose()
    {
        if (windowsTimer == IntPtr.Zero) return;
        CloseHandle(windowsTimer);
        windowsTimer = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec now);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanoSleep(int clock, int flags, in TimeSpec request, IntPtr remaining);

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int SetSlack(int option, ulong value, ulong a, ulong b, ulong c);

    const uint HighResolution = 0x2, TimerAllAccess = 0x1F0003;

    [LibraryImport("kernel32", SetLastError = true)]
    private static partial IntPtr CreateWaitableTimerExW(IntPtr attributes, IntPtr name, uint flags, uint access);

    [LibraryImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetWaitableTimer(IntPtr timer, in long due, int period, IntPtr completion, IntPtr argument, [MarshalAs(UnmanagedType.Bool)] bool resume);

    [LibraryImport("kernel32")]
    private static partial uint WaitForSingleObject(IntPtr handle, uint milliseconds);

    [LibraryImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseHandle(IntPtr handle);
}
