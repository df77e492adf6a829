using Microsoft.Extensions.Logging;
using Microsoft.Win32.SafeHandles;

namespace Xiangqi.Desktop;

/// <summary>What the program prints on the console, and how.</summary>
static class ConsoleOutput
{
    /// <summary>
    /// Writes standard output and error straight to their files. The runtime's console layer, at
    /// its first write to a terminal, switches the terminal's keypad to application mode and never
    /// switches it back, so the shell's keys would be wrong after the program ends.
    /// </summary>
    public static void WriteWithoutTerminalSetUp()
    {
        if (OperatingSystem.IsWindows()) return;
        Console.SetOut(Writer(1));
        Console.SetError(Writer(2));
    }

    static TextWriter Writer(int descriptor) =>
        TextWriter.Synchronized(new StreamWriter(new FileStream(new SafeFileHandle(descriptor, ownsHandle: false), FileAccess.Write, 1),
            new System.Text.UTF8Encoding(false)) { AutoFlush = true });

    /// <summary>Sends the in-process server's log lines to the program's log, at their own level.</summary>
    public static void ServerToLog(ILoggingBuilder logging) =>
        logging.AddFilter("Microsoft", Microsoft.Extensions.Logging.LogLevel.Warning).AddProvider(new EngineLogProvider());

    sealed class EngineLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);
        public void Dispose() { }
    }

    sealed class EngineLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = $"{category}: {formatter(state, exception)}" + (exception is null ? "" : $" {exception}");
            switch (logLevel)
            {
                case Microsoft.Extensions.Logging.LogLevel.Information: Engine.Log.Info(line); break;
                case Microsoft.Extensions.Logging.LogLevel.Warning: Engine.Log.Warn(line); break;
                default: Engine.Log.Error(line); break;
            }
        }
    }
}
