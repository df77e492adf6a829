using System.Globalization;
using System.Text;

namespace Xiangqi.Contract;

/// <summary>
/// What a nickname may be, as the player's input, the player card and the game server all hold it: at
/// most <see cref="MaxLength"/> characters as the eye counts them, with no control, direction-override or
/// invisible characters.
/// </summary>
public static class NicknameRule
{
    public const int MaxLength = 16;

    /// <summary>Characters as the eye counts them: a base letter with its marks, or an emoji, is one.</summary>
    public static int Length(string name) => new StringInfo(name).LengthInTextElements;

    public static bool Fits(string name) => Length(name) <= MaxLength;

    /// <summary>
    /// The name without control characters, line breaks and the invisible format characters (direction
    /// marks and overrides, zero-width spaces and joiners), trimmed.
    /// </summary>
    public static string Clean(string name)
    {
        var kept = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator)
                continue;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }
}
