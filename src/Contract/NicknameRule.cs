using System.Globalization;
using System.Text;

namespace Xiangqi.Contract;

/// <summary>
/// What a nickname may be, as the player's input, the player card and the game server all hold it: at
/// most <see cref="MaxLength"/> characters as the eye counts them and <see cref="MaxBytes"/> bytes of
/// UTF-8, with no control, direction-override or other invisible format characters, and only characters
/// the game's font draws (<see cref="FontCoverage"/>), some of them with ink.
/// </summary>
public static class NicknameRule
{
    public const int MaxLength = 16;

    /// <summary>
    /// Sixteen characters of up to four bytes each. A letter under a heap of combining marks is still one
    /// character to the eye, but no longer fits.
    /// </summary>
    public const int MaxBytes = 64;

    /// <summary>What stands in, on screen, for a character of a stored name that the font cannot draw.</summary>
    public const string StandIn = "□";

    /// <summary>Characters as the eye counts them: a base letter with its marks, or an emoji, joined or not, is one.</summary>
    public static int Length(string name) => new StringInfo(name).LengthInTextElements;

    public static bool Fits(string name) => Length(name) <= MaxLength && Encoding.UTF8.GetByteCount(name) <= MaxBytes;

    /// <summary>Whether the game draws <paramref name="rune"/>: with ink, or as a space its font holds.</summary>
    public static bool CanDraw(Rune rune) => FontCoverage.HasInk(rune.Value) || FontCoverage.IsSpace(rune.Value);

    /// <summary>
    /// Whether the game can draw the whole name and something of it shows: every character is one its
    /// font draws, and one at least draws ink. An emoji, a blank filler or a zero-width character fails.
    /// </summary>
    public static bool IsDrawable(string name)
    {
        bool ink = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!CanDraw(rune)) return false;
            ink |= FontCoverage.HasInk(rune.Value);
        }
        return ink;
    }

    /// <summary>
    /// The name as the game shows it: each character (as the eye counts them) that the font cannot draw
    /// becomes <see cref="StandIn"/>, so a name stored before the rule held still reads as something.
    /// An empty name stays empty.
    /// </summary>
    public static string Readable(string? name)
    {
        if (string.IsNullOrEmpty(name) || IsDrawable(name)) return name ?? "";
        var shown = new StringBuilder(name.Length);
        var elements = StringInfo.GetTextElementEnumerator(name);
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            shown.Append(element.EnumerateRunes().All(CanDraw) ? element : StandIn);
        }
        return shown.ToString();
    }

    /// <summary>
    /// The name without control characters, line breaks and the invisible format characters (direction
    /// marks and overrides, zero-width spaces and joiners, tags), trimmed.
    /// </summary>
    public static string Clean(string name)
    {
        var kept = new StringBuilder(name.Length);
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                continue;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }
}
