namespace Xiangqi.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The one debug log of the program: standard error, plus a file once one is opened.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Writes to standard error as well (on by default).</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>
    /// The least level that reaches standard error; the lines below it go to the file alone. A
    /// player's console shows warnings and errors, a developer's everything.
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether the console shows every line (then the native libraries may talk on it too).</summary>
    public static bool ConsoleShowsAll => ConsoleLevel == LogLevel.Info;

    /// <summary>Appends every later line to <paramref name="path"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An error the program has already told on the console in its own words: the file gets the
    /// line, and the console only when it shows every line.
    /// </summary>
    public static void ErrorTold(string message) => Write(LogLevel.Error, message, ConsoleShowsAll);

    /// <summary>Logs an error caught at <paramref name="where"/> with its stack.</summary>
    public static void Exception(string where, Exception ex) => Write(LogLevel.Error, $"{where}: {ex}");

    static void Write(LogLevel level, string message) => Write(level, message, level >= ConsoleLevel);

    static void Write(LogLevel level, string message, bool onConsole)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (ToStandardError && onConsole)
            {
                // The terminal of a closed window fails every write: the file keeps the log from then on.
                try { Console.Error.WriteLine(line); }
                catch (IOException) { ToStandardError = false; }
            }
            file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }
}
