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
    [InlineData("../out.txt")]
    [InlineData("..\\out.txt")]
    [InlineData("a/../../out.txt")]
    [InlineData("/tmp/out-absolute.txt")]
    public void An_entry_that_leads_outside_the_folder_is_skipped_and_the_rest_unpacks(string hostile)
    {
        ZipHelper.UnZipBytes(Zip((hostile, "bad"u8.ToArray()), ("ok/in.txt", "good"u8.ToArray())), Target, null, true);
        Assert.Equal("good", File.ReadAllText(Path.Combine(Target, "ok", "in.txt")));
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
