using System.Globalization;
using System.Text;

namespace Xiangqi.Contract;

/// <summary>
/// What a nickname may be, as the player's input, the player card and the game server all hold it: at
/// most <see cref="MaxLength"/> characters as the eye counts them and <see cref="MaxBytes"/> bytes of
/// UTF-8, with no control, direction-override or stray invisible characters, and something to see.
/// </summary>
public static class NicknameRule
{
    public const int MaxLength = 16;

    /// <summary>
    /// Sixteen characters of up to four bytes each. A letter under a heap of combining marks is still one
    /// character to the eye, but no longer fits.
    /// </summary>
    public const int MaxBytes = 64;

    /// <summary>Characters as the eye counts them: a base letter with its marks, or an emoji, joined or not, is one.</summary>
    public static int Length(string name) => new StringInfo(name).LengthInTextElements;

    public static bool Fits(string name) => Length(name) <= MaxLength && Encoding.UTF8.GetByteCount(name) <= MaxBytes;

    /// <summary>Letters that draw nothing: the Hangul fillers and the blank Braille pattern.</summary>
    static bool IsFiller(Rune rune) => rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;

    /// <summary>Whether the name shows anything: not only spaces and blank fillers.</summary>
    public static bool IsVisible(string name) => name.EnumerateRunes().Any(r => !Rune.IsWhiteSpace(r) && !IsFiller(r));

    /// <summary>
    /// The name without control characters, line breaks and the invisible format characters (direction
    /// marks and overrides, zero-width spaces), trimmed. The joiners and tags inside an emoji sequence are
    /// kept, so a joined emoji stays whole.
    /// </summary>
    public static string Clean(string name)
    {
        var runes = name.EnumerateRunes().ToArray();
        var kept = new StringBuilder(name.Length);
        for (int i = 0; i < runes.Length; i++)
        {
            var rune = runes[i];
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Format && InEmoji(runes, i))
            {
                kept.Append(rune.ToString());
                continue;
            }
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator)
                continue;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }

    /// <summary>
    /// Whether the format character at <paramref name="i"/> belongs to an emoji sequence: a joiner between
    /// an emoji (with its variation selector or skin tone) and the next emoji, or a tag after an emoji or
    /// another tag (a subdivision flag).
    /// </summary>
    static bool InEmoji(Rune[] runes, int i)
    {
        int value = runes[i].Value;
        if (i == 0)
            return false;
        var before = runes[i - 1];
        bool afterEmoji = IsEmoji(before) || before.Value is 0xFE0F or (>= 0x1F3FB and <= 0x1F3FF);
        if (value == 0x200D)
            return afterEmoji && i + 1 < runes.Length && IsEmoji(runes[i + 1]);
        if (value is >= 0xE0020 and <= 0xE007F)
            return IsEmoji(before) || before.Value is >= 0xE0020 and <= 0xE007F;
        return false;
    }

    static bool IsEmoji(Rune rune) => Rune.GetUnicodeCategory(rune) == UnicodeCategory.OtherSymbol;
}
