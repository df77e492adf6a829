using System.Globalization;
using System.Text;
using Xiangqi.Contract;
using Xiangqi.Engine;

namespace Xiangqi.Game.Tests.Shell;

/// <summary>
/// The nickname rule's table of what the font draws, which the game and its server share, is the
/// font the game draws with. When the font changes, NICKNAME_FONT_TABLE=src/Contract/FontCoverage.Table.cs
/// writes the table anew from it.
/// </summary>
public class FontCoverageTests
{
    [Fact]
    public void The_shared_table_says_what_the_game_font_draws()
    {
        var font = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", Fonts.FileName));
        var (inked, spaces) = Read(font);
        if (Environment.GetEnvironmentVariable("NICKNAME_FONT_TABLE") is { Length: > 0 } path)
            File.WriteAllText(path, Table(inked, spaces));
        var wrong = Enumerable.Range(0, 0x110000)
            .Where(cp => FontCoverage.HasInk(cp) != font.HasInk(cp) || FontCoverage.IsSpace(cp) != spaces.Contains(cp))
            .Take(5).Select(cp => cp.ToString("X4", CultureInfo.InvariantCulture)).ToList();
        Assert.True(wrong.Count == 0, "the table differs from the font at U+" + string.Join(", U+", wrong) + "; see the class's summary to write it anew");
        // What stands in for an undrawable character is drawn itself.
        Assert.True(NicknameRule.IsDrawable(NicknameRule.StandIn));
    }

    static (List<(int first, int last)> inked, List<int> spaces) Read(FontMetrics font)
    {
        var inked = new List<(int first, int last)>();
        var spaces = new List<int>();
        foreach (var cp in font.CodePoints())
        {
            if (!font.HasInk(cp))
            {
                if (Rune.IsValid(cp) && Rune.IsWhiteSpace(new Rune(cp))) spaces.Add(cp);
                continue;
            }
            if (inked.Count > 0 && inked[^1].last == cp - 1) inked[^1] = (inked[^1].first, cp);
            else inked.Add((cp, cp));
        }
        return (inked, spaces);
    }

    static string Table(List<(int first, int last)> inked, List<int> spaces)
    {
        static string Hex(int cp) => "0x" + cp.ToString("X4", CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        text.Append("// Written from assets/fonts/").Append(Fonts.FileName).Append(" by FontCoverageTests; not edited by hand.\n");
        text.Append("namespace Xiangqi.Contract;\n\nstatic partial class FontCoverage\n{\n");
        text.Append("    /// <summary>The first and the last character of each run the font draws with ink.</summary>\n");
        text.Append("    static ReadOnlySpan<int> InkedRuns =>\n    [\n");
        foreach (var line in inked.Chunk(6))
            text.Append("        ").Append(string.Join(" ", line.Select(r => Hex(r.first) + ", " + Hex(r.last) + ","))).Append('\n');
        text.Append("    ];\n\n");
        text.Append("    /// <summary>The spaces the font holds.</summary>\n");
        text.Append("    static ReadOnlySpan<int> Spaces => [").Append(string.Join(", ", spaces.Select(Hex))).Append("];\n}\n");
        return text.ToString();
    }
}
