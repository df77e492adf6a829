using System.Runtime.InteropServices;

namespace Xiangqi.Engine;

/// <summary>A file of the data directory that cannot be used; the message names it and the cause.</summary>
public sealed class UnusableFileException(string filePath, string message) : IOException(message)
{
    public string FilePath { get; } = filePath;
}

/// <summary>
/// What stands at a path, found without opening it: opening a named pipe waits for a writer, and a
/// device or a socket is no file to keep data in.
/// </summary>
public static partial class FileKind
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be used as a file the program reads and writes ("it is a
    /// folder, not a file"), or null when it is a file or nothing is there.
    /// </summary>
    public static string? NotAFile(string path) => Describe(path, expectFolder: false);

    /// <summary>Why <paramref name="path"/> cannot be used as a folder, or null when it is one or nothing is there.</summary>
    public static string? NotAFolder(string path) => Describe(path, expectFolder: true);

    const int TypeBits = 0xF000, Pipe = 0x1000, CharacterDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, File = 0x8000, Link = 0xA000, Socket = 0xC000;

    static string? Describe(string path, bool expectFolder)
    {
        var type = Type(path, followLinks: true);
        if (type is null)
            return Type(path, followLinks: false) == Link
                ? $"it is a link to '{new FileInfo(path).LinkTarget}', which does not exist"
                : null;
        if (type == (expectFolder ? Folder : File)) return null;
        var what = type switch
        {
            Folder => "a folder",
            File => "a file",
            Pipe => "a named pipe (FIFO)",
            Socket => "a socket",
            CharacterDevice or BlockDevice => "a device",
            _ => "not a plain file",
        };
        return $"it is {what}, not {(expectFolder ? "a folder" : "a file")}";
    }

    /// <summary>The file type bits of the mode at <paramref name="path"/>, or null when nothing is there (or where the system cannot tell: not Linux).</summary>
    static int? Type(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere only what .NET tells apart.
            if (Directory.Exists(path)) return Folder;
            return System.IO.File.Exists(path) ? File : null;
        }
        // struct statx is the same on every Linux architecture: stx_mode is the 16 bits at byte 28.
        Span<byte> status = stackalloc byte[256];
        const int currentFolder = -100, noFollow = 0x100, typeWanted = 0x1;
        if (statx(currentFolder, path, followLinks ? 0 : noFollow, typeWanted, status) != 0) return null;
        return BitConverter.ToUInt16(status[28..30]) & TypeBits;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, Span<byte> status);
}
