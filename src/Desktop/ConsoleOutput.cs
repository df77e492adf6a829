using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Xiangqi.Desktop;

/// <summary>What the program prints on the console, and how.</summary>
static partial class ConsoleOutput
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
        TextWriter.Synchronized(new StreamWriter(new DescriptorStream(descriptor), new System.Text.UTF8Encoding(false), 256) { AutoFlush = true });

    /// <summary>
    /// Writes to a file descriptor at its own offset, shared with everything else that writes there
    /// (the native libraries print on the same descriptor). A file stream over it would keep an
    /// offset of its own and write over what they printed when the output goes to a file.
    /// </summary>
    sealed class DescriptorStream(int descriptor) : Stream
    {
        const int Interrupted = 4; // EINTR

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override unsafe void Write(ReadOnlySpan<byte> buffer)
        {
            fixed (byte* start = buffer)
            {
                var done = 0;
                while (done < buffer.Length)
                {
                    var n = write(descriptor, start + done, (nuint)(buffer.Length - done));
                    if (n > 0) done += (int)n;
                    else if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                    else throw new IOException($"cannot write to descriptor {descriptor}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                }
            }
        }

        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int descriptor, byte* buffer, nuint count);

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
