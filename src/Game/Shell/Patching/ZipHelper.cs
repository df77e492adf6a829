using System.IO.Compression;

namespace Xiangqi.Game.Shell;

/// <summary>
/// Unpacks zip archives of patches into a folder. Archives come from a download server, so an
/// archive with any entry that is not a plain path inside the folder (a ".." step, an absolute
/// path, a link) is refused whole before anything is written, and the unpacked size and entry
/// count are capped; an archive that is refused or cannot be read raises <see cref="InvalidDataException"/>.
/// </summary>
public static class ZipHelper
{
    /// <summary>
    /// Bytes that may still be unpacked. One budget spans every unpack of one install, so a patch
    /// cannot unpack to more than a download may be by splitting itself over nested archives.
    /// </summary>
    public sealed class UnpackBudget(long bytes)
    {
        public long Left { get; internal set; } = bytes;
    }

    /// <summary>Most entries one archive may hold.</summary>
    public static int MaxEntries = 20_000;

    const int PieceSize = 2048;

    /// <summary>
    /// Unpacks the zip file <paramref name="zipedFile"/> into <paramref name="strDirectory"/>, within
    /// <paramref name="budget"/> (by default as many bytes as a download may have).
    /// </summary>
    public static void UnZip(string zipedFile, string strDirectory, string? password, bool overWrite, UnpackBudget? budget = null)
    {
        using var file = File.OpenRead(zipedFile);
        Unpack(file, strDirectory, password, overWrite, budget ?? new UnpackBudget(PointDL.MaxBytes));
    }

    /// <summary>Unpacks the zip bytes <paramref name="zipedContent"/> into <paramref name="strDirectory"/>, within <paramref name="budget"/>.</summary>
    public static void UnZipBytes(byte[] zipedContent, string strDirectory, string? password, bool overWrite, UnpackBudget? budget = null)
    {
        using var bytes = new MemoryStream(zipedContent, writable: false);
        Unpack(bytes, strDirectory, password, overWrite, budget ?? new UnpackBudget(PointDL.MaxBytes));
    }

    /// <summary>The file type bits of a Unix mode, and those of a symbolic link.</summary>
    const int FileTypeMask = 0xF000, SymbolicLink = 0xA000;

    /// <summary>Why <paramref name="entry"/> may not be unpacked into <paramref name="root"/>; null when it may.</summary>
    static string? Unsafe(ZipArchiveEntry entry, string root, string rootWithSlash)
    {
        var name = entry.FullName.Replace('\\', '/');
        if (name.Length == 0) return null;
        if (((entry.ExternalAttributes >> 16) & FileTypeMask) == SymbolicLink) return "is a link";
        if (name.StartsWith('/') || Path.IsPathRooted(name) || (name.Length > 1 && name[1] == ':')) return "is an absolute path";
        if (name.Split('/').Contains("..")) return "climbs out with \"..\"";
        var target = Path.GetFullPath(Path.Combine(root, name));
        if (!target.StartsWith(rootWithSlash, StringComparison.Ordinal) && target != root) return "leads outside the target folder";
        return null;
    }

    static void Unpack(Stream source, string strDirectory, string? password, bool overWrite, UnpackBudget budget)
    {
        if (!string.IsNullOrEmpty(password))
            throw new NotSupportedException("password-protected patch archives are not supported");
        if (string.IsNullOrEmpty(strDirectory)) strDirectory = Directory.GetCurrentDirectory();
        var root = Path.GetFullPath(strDirectory);
        var rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(root);

        ZipArchive archive;
        try { archive = new ZipArchive(source, ZipArchiveMode.Read); }
        catch (InvalidDataException ex) { throw new InvalidDataException("not a readable zip archive", ex); }
        using (archive)
        {
            if (archive.Entries.Count > MaxEntries)
                throw new InvalidDataException($"the archive holds {archive.Entries.Count} entries, more than {MaxEntries}");
            // An archive that carries one such entry was not made as a patch is: none of it is taken.
            foreach (var entry in archive.Entries)
                if (Unsafe(entry, root, rootWithSlash) is { } why)
                    throw new InvalidDataException($"zip entry \"{entry.FullName}\" {why}; the archive is refused");
            var buffer = new byte[PieceSize];
            foreach (var entry in archive.Entries)
            {
                var name = entry.FullName.Replace('\\', '/');
                if (name.Length == 0) continue;
                var target = Path.GetFullPath(Path.Combine(root, name));
                var isFolder = name.EndsWith('/');
                Directory.CreateDirectory(isFolder ? target : Path.GetDirectoryName(target)!);
                if (isFolder || (File.Exists(target) && !overWrite)) continue;

                try
                {
                    using var input = entry.Open();
                    using var output = new FileStream(target, FileMode.Create, FileAccess.Write);
                    int read;
                    while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        // Counted from what really comes out, whatever sizes the entry headers claim.
                        budget.Left -= read;
                        if (budget.Left < 0)
                            throw new InvalidDataException("the archive unpacks to more bytes than a patch may have");
                        output.Write(buffer, 0, read);
                    }
                }
                catch (IOException ex)
                {
                    throw new InvalidDataException($"zip entry \"{entry.FullName}\" cannot be unpacked: {ex.Message}", ex);
                }
            }
        }
    }
}
