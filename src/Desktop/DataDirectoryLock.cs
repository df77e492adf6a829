using System.Diagnostics;

namespace Xiangqi.Desktop;

/// <summary>The data directory's lock file cannot be opened at all (not held by another program); the message names it and the cause.</summary>
public sealed class LockFileException(string message) : IOException(message);

/// <summary>
/// The one program that uses a data directory: it holds the lock file there for its whole run (the
/// system drops the lock when the process ends, however it ends). A second program on the same
/// folder would write its own copy of the store over the first's.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "xiangqi.lock";

    /// <summary>
    /// Set by a program for the copy of itself it starts again (after a patch): that copy waits for
    /// the lock its parent holds until the parent has ended.
    /// </summary>
    public const string RestartVariable = "XIANGQI_RESTARTED_FROM";

    /// <summary>How long a restarted program waits for the program that started it to end.</summary>
    public static readonly TimeSpan RestartWait = TimeSpan.FromSeconds(60);

    readonly FileStream file;

    DataDirectoryLock(FileStream file) => this.file = file;

    /// <summary>The lock of <paramref name="dir"/>, waiting up to <paramref name="wait"/> for another holder to end; null when it is still held.</summary>
    public static DataDirectoryLock? Take(string dir, TimeSpan wait)
    {
        var path = Path.Combine(dir, FileName);
        // Looked at before it is opened: a named pipe would not lock, a dangling link not open.
        if (Xiangqi.Engine.FileKind.NotAFile(path) is { } why) throw new LockFileException($"cannot use the lock file '{path}': {why}");
        var waited = Stopwatch.StartNew();
        var told = false;
        while (true)
        {
            try
            {
                // Opened without sharing: on Linux and macOS an exclusive lock on the file, on Windows a share mode.
                var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                file.SetLength(0);
                using (var w = new StreamWriter(file, leaveOpen: true)) w.Write(Environment.ProcessId);
                file.Flush();
                return new DataDirectoryLock(file);
            }
            catch (IOException ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                // Gone from under the program (the folder removed): nobody holds it.
                throw new LockFileException($"cannot use the lock file '{path}': {ex.Message}");
            }
            catch (IOException) when (waited.Elapsed < wait)
            {
                // On the console: the log is the other program's until it lets go.
                if (!told) Console.Error.WriteLine($"Xiangqi: waiting for the program before this one to let go of '{path}'");
                told = true;
                Thread.Sleep(100);
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException ex)
            {
                // Read-only: no other program can hold it either.
                throw new LockFileException($"cannot use the lock file '{path}': {ex.Message}");
            }
        }
    }

    public void Dispose() => file.Dispose();
}
