using System.Runtime.InteropServices;

namespace Xiangqi.Engine;

/// <summary>
/// The file operations a <see cref="KeyValueStore"/> writes through, one step each, so that what a
/// power cut between two of them leaves can be reasoned about (and modelled in tests). Each raises an
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it fails.
/// </summary>
public interface IStoreFiles
{
    /// <summary>Makes the folder when it is missing.</summary>
    void CreateFolder(string folder);

    /// <summary>Creates or replaces the file with <paramref name="bytes"/>; the data need not be on the disk yet.</summary>
    void Write(string path, byte[] bytes);

    /// <summary>Returns once the file's data is on the disk.</summary>
    void FlushFile(string path);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    void Move(string from, string to);

    /// <summary>Returns once the folder's entries (a rename in it) are on the disk.</summary>
    void FlushFolder(string folder);
}

/// <summary>The real file system.</summary>
public sealed partial class StoreFiles : IStoreFiles
{
    public static readonly StoreFiles System = new();

    StoreFiles() { }

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public void Write(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
    }

    public void FlushFile(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        fs.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);

    public void FlushFolder(string folder)
    {
        // Windows puts a rename on the disk with the file system's own journal; the runtime cannot open a folder there.
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, 0);
        if (fd < 0) throw new IOException($"cannot open the folder '{folder}' ({Marshal.GetLastPInvokeErrorMessage()})");
        try
        {
            // A file system that cannot flush a folder (EINVAL) orders its renames itself.
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var errno && errno != EINVAL)
                throw new IOException($"cannot flush the folder '{folder}' ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        finally { _ = close(fd); }
    }

    const int EINVAL = 22;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
