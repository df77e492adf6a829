using Microsoft.Extensions.Logging;

namespace Xiangqi.Desktop;

/// <summary>Where the in-process server's log lines go.</summary>
static class ConsoleOutput
{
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
