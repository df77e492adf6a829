using System.Text;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests;

/// <summary>The text resources start-up reads, as shipped in resources/.</summary>
public class ResourceTests
{
    private static string Read(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "resources", file);
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Xiangqi.slnx"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException($"resources/{file} not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void Names_hold_at_least_300_distinct_nicknames_the_font_can_draw()
    {
        App.Entity list = App.Entity.Read(Read("names.json"));
        List<string> names = list.names.Select(name => name.n).ToList();

        Assert.True(names.Count >= 300, $"only {names.Count} nicknames");
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, name => Assert.InRange(name.Trim().Length, 2, 8));
        Assert.All(names, name => Assert.Equal(name.Trim(), name));

        // The shipped face covers ASCII and GB2312: every other character must lie in its two-byte rows.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("gb2312", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        foreach (char c in string.Concat(names).Where(c => c > 0x7E || c < 0x20))
        {
            byte[] bytes = gb.GetBytes([c]);
            Assert.True(bytes.Length == 2 && bytes[0] is >= 0xA1 and <= 0xF7 && bytes[1] is >= 0xA1 and <= 0xFE, $"'{c}' is outside GB2312");
        }
    }

    [Fact]
    public void Text_holds_the_nine_scene_names_with_the_edition_in_the_first()
    {
        string[] items = Read("text.txt").Trim().Split(',');

        Assert.Equal(9, items.Length);
        Assert.All(items, item => Assert.Matches("^[A-Za-z0-9_]+$", item));
        Assert.Equal(9, items.Distinct().Count());
        Assert.Contains(new[] { "dumeo", "felan", "gorvik" }, edition => items[0].Contains(edition));
        Assert.DoesNotContain(items, item => item.StartsWith("minigame"));
    }

    [Fact]
    public void Hot_holds_the_asset_version_as_a_whole_number()
    {
        Assert.True(InvariantNumber.TryParse(Read("hot.txt"), out int version));
        Assert.True(version > 0);
    }
}
