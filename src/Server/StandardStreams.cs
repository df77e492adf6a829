using System.Runtime.InteropServices;

namespace Xiangqi.Server;

/// <summary>
/// Standard output and error as the programs write them: a console that cannot be written (closed,
/// a pipe whose reader has gone, a terminal that was closed) loses its lines, never the run; the
/// log files keep them.
/// </summary>
public static partial class StandardStreams
{
    const int BadDescriptor = 9; // EBADF
    const int Interrupted = 4; // EINTR

    /// <summary>
    /// Run first, before anything opens a file. A standard descriptor the program was started
    /// without gets /dev/null: else the next file opened would take its number, and the console's
    /// lines would be written into that file. Then standard output and error are written straight
    /// to their descriptors: the runtime's console layer, at its first write to a terminal,
    /// switches the terminal's keypad to application mode and never switches it back, so the
    /// shell's keys would be wrong after the program ends; and it throws on a failed write.
    /// </summary>
    public static void Take()
    {
        if (OperatingSystem.IsWindows()) return;
        for (var descriptor = 0; descriptor <= 2; descriptor++) KeepOpen(descriptor);
        Console.SetOut(Writer(1));
        Console.SetError(Writer(2));
    }

    static void KeepOpen(int descriptor)
    {
        var copy = dup(descriptor);
        if (copy >= 0)
        {
            close(copy);
            return;
        }
        if (Marshal.GetLastPInvokeError() != BadDescriptor) return;
        var empty = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.ReadWrite);
        // The lowest free number is taken: it may be the very descriptor that was missing.
        if ((int)empty.DangerousGetHandle() == descriptor) empty.SetHandleAsInvalid();
        else
        {
            dup2((int)empty.DangerousGetHandle(), descriptor);
            empty.Dispose();
        }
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
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                var n = write(descriptor, buffer, (nuint)buffer.Length);
                if (n > 0) buffer = buffer[(int)n..];
                else if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                // Nowhere to write it (EBADF, EPIPE, the EIO of a closed terminal): the line is dropped.
                else return;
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
    private static partial nint write(int descriptor, ReadOnlySpan<byte> buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int descriptor);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int descriptor, int target);

    [LibraryImport("libc")]
    private static partial int close(int descriptor);
}
