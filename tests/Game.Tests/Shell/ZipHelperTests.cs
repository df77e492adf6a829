using System.IO.Compression;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public sealed class ZipHelperTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "xiangqi-zip-" + Guid.NewGuid().ToString("N"));
    string Target => Path.Combine(root, "target");

    public ZipHelperTests() => Directory.CreateDirectory(root);
    public void Dispose() => Directory.Delete(root, recursive: true);

    static byte[] Zip(params (string name, byte[] data)[] entries)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return bytes.ToArray();
    }

    [Theory]
    [InlineData("../out.txt", false)]
    [InlineData("..\\out.txt", false)]
    [InlineData("a/../../out.txt", false)]
    [InlineData("a/../in-after-all.txt", false)]
    [InlineData("/tmp/out-absolute.txt", false)]
    [InlineData("C:/out-absolute.txt", false)]
    [InlineData("ok/link", true)]
    public void An_archive_with_an_unsafe_entry_is_refused_whole_and_nothing_unpacks(string hostile, bool link)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The good entry first: it must not be written either.
            using (var s = zip.CreateEntry("ok/in.txt").Open()) s.Write("good"u8);
            var bad = zip.CreateEntry(hostile);
            // A symbolic link as zip tools store it: the Unix file type in the high half of the attributes.
            if (link) bad.ExternalAttributes = unchecked((int)0xA1FF_0000);
            using (var s = bad.Open()) s.Write(link ? "/etc"u8 : "bad"u8);
        }

        var error = Assert.Throws<InvalidDataException>(() => ZipHelper.UnZipBytes(bytes.ToArray(), Target, null, true));
        Assert.Contains(hostile, error.Message);
        Assert.Empty(Directory.GetFileSystemEntries(Target));
        Assert.Equal(["target"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
        Assert.False(File.Exists("/tmp/out-absolute.txt"));
    }

    [Fact]
    public void An_existing_file_is_replaced_only_when_overwriting()
    {
        var archive = Zip(("hot", "8"u8.ToArray()));
        Directory.CreateDirectory(Target);
        File.WriteAllText(Path.Combine(Target, "hot"), "7");
        ZipHelper.UnZipBytes(archive, Target, null, overWrite: false);
        Assert.Equal("7", File.ReadAllText(Path.Combine(Target, "hot")));
        ZipHelper.UnZipBytes(archive, Target, null, overWrite: true);
        Assert.Equal("8", File.ReadAllText(Path.Combine(Target, "hot")));
    }

    [Fact]
    public void An_archive_that_unpacks_past_the_cap_or_is_not_a_zip_is_refused()
    {
        var cap = PointDL.MaxBytes;
        PointDL.MaxBytes = 100_000;
        try
        {
            // Zeros compress to almost nothing, so the archive itself is small.
            var bomb = Zip(("zeros.bin", new byte[1_000_000]));
            Assert.True(bomb.Length < 10_000);
            Assert.Throws<InvalidDataException>(() => ZipHelper.UnZipBytes(bomb, Target, null, true));
        }
        finally { PointDL.MaxBytes = cap; }
        Assert.Throws<InvalidDataException>(() => ZipHelper.UnZipBytes("not a zip"u8.ToArray(), Target, null, true));
    }
}
