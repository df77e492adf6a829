using System.Diagnostics;
using System.Runtime.InteropServices;
using Xiangqi.Engine;

namespace Xiangqi.Desktop;

/// <summary>
/// The host's restart after a patch. Once the run has ended in order (the store written, the server
/// stopped, the data directory let go), the program starts again with the same options, and this
/// process stays until it ends: the new one runs in the same process group under the same terminal,
/// every quit signal that comes here is passed on to it, and its exit code is this one's.
/// </summary>
static partial class Restart
{
    static volatile bool asked;

    /// <summary>Whether the run that ended asked to be started again.</summary>
    public static bool Asked => asked;

    public static void Ask() => asked = true;

    /// <summary>Starts the program again with <paramref name="args"/> and waits for it; its exit code.</summary>
    public static int RunAgain(string[] args)
    {
        if (Environment.ProcessPath is not { } exe) return 0;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // The new program takes the lock of the data directory at once, without waiting for this one.
        start.Environment[DataDirectoryLock.RestartVariable] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Under "dotnet Xiangqi.dll" the program's own file goes first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && Environment.GetCommandLineArgs() is [var dll, ..])
            start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);

        var received = new System.Collections.Concurrent.ConcurrentQueue<PosixSignal>();
        var signalled = new AutoResetEvent(false);
        QuitSignals.Came += signal =>
        {
            received.Enqueue(signal);
            signalled.Set();
        };
        Log.Info("starting the program again");
        // The new program writes the log from here on.
        Log.CloseFile();
        Process child;
        try { child = Process.Start(start)!; }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"Xiangqi: cannot start the program again: {ex.Message}");
            return DesktopProgram.CannotGoOn;
        }
        using (child)
        {
            // What the finished run kept is of no more use while this process only waits.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            var ended = child.WaitForExitAsync();
            var pending = new Queue<PosixSignal>();
            while (true)
            {
                // A signal is held until the new program has taken its quit signals: before that, it
                // would end the program where it stands.
                WaitHandle.WaitAny([signalled, ((IAsyncResult)ended).AsyncWaitHandle], pending.Count > 0 ? 20 : Timeout.Infinite);
                while (received.TryDequeue(out var s)) pending.Enqueue(s);
                if (ended.IsCompleted) break;
                // On Windows the console's Ctrl+C and close reach every program on it: nothing to pass on.
                if (OperatingSystem.IsWindows()) pending.Clear();
                else if (pending.Count > 0 && TakesQuitSignals(child.Id))
                    while (pending.TryDequeue(out var s)) _ = kill(child.Id, Number(s));
            }
            var code = child.ExitCode;
            // A quit signal from the terminal reaches the whole process group, the new program too, and
            // may end it before it took its signals, while it had written nothing: a quit.
            return code - 128 is 1 or 2 or 3 or 15 ? 0 : code;
        }
    }

    static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    /// <summary>Whether process <paramref name="pid"/> catches all four quit signals (Linux; elsewhere taken as so).</summary>
    public static bool TakesQuitSignals(int pid)
    {
        if (!OperatingSystem.IsLinux()) return true;
        const ulong quitSignals = (1UL << 0) | (1UL << 1) | (1UL << 2) | (1UL << 14);
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16) & quitSignals) == quitSignals;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);
}
