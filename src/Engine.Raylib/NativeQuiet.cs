using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>
/// Keeps what native libraries print straight to the process's standard output and error off the
/// console while a call runs. Opening the sound device on a machine without a sound card makes the
/// system's sound library print some thirty lines of configuration errors, and raylib a warning of
/// its own, all of which the log says in one line. Does nothing outside Linux and macOS.
/// </summary>
static partial class NativeQuiet
{
    const int StandardOutput = 1, StandardError = 2;
    const int WriteOnly = 1; // O_WRONLY

    public static void Run(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            call();
            return;
        }
        int sink = -1, savedOut = -1, savedError = -1;
        try
        {
            _ = fflush(0);
            sink = open("/dev/null", WriteOnly);
            savedOut = dup(StandardOutput);
            savedError = dup(StandardError);
            if (sink >= 0 && savedOut >= 0 && savedError >= 0)
            {
                _ = dup2(sink, StandardOutput);
                _ = dup2(sink, StandardError);
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
        try { call(); }
        finally
        {
            try
            {
                _ = fflush(0);
                if (savedOut >= 0) { _ = dup2(savedOut, StandardOutput); _ = close(savedOut); }
                if (savedError >= 0) { _ = dup2(savedError, StandardError); _ = close(savedError); }
                if (sink >= 0) _ = close(sink);
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int fflush(nint stream);
}
