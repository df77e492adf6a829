using System.Numerics;
using System.Text;
using Xiangqi.Contract;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// Puts a player's name into the room a screen has for it: a long name first gets smaller, down to a
/// floor that still reads well, and what is still too long is cut with "…"; where the name must show
/// whole (<see cref="FitWhole(TextLabel, string?, float, float, string)"/>) it only gets smaller. Every
/// screen that shows a name lays it out through here, so a long name never runs under a badge, an icon
/// or a button.
/// </summary>
public static class NameFit
{
    /// <summary>
    /// The smallest a name is drawn, in design pixels on the screen (its label's size times every
    /// scale above it): the size of a list row's text, so a shrunk name reads as well as the rest
    /// of its row. A name drawn this small or smaller to begin with is only cut, never shrunk.
    /// </summary>
    public const float MinFontSize = 40;

    public const string Ellipsis = "…";

    /// <summary>
    /// Shows <paramref name="prefix"/> + <paramref name="name"/> + <paramref name="suffix"/> on
    /// <paramref name="label"/> within <paramref name="width"/> units of its parent, at
    /// <paramref name="scale"/> when it fits. Only the name is cut; the prefix and the suffix stay.
    /// Characters the font cannot draw show as a stand-in. Gives the scale the label was given.
    /// </summary>
    public static float Fit(TextLabel label, string? name, float width, float scale = 1, string prefix = "", string suffix = "")
    {
        name = NicknameRule.Readable(name);
        label.Text = prefix + name + suffix;
        var natural = label.LocalWidth * scale;
        var s = natural > width && natural > 0 ? Math.Max(FloorScale(label, scale), width / label.LocalWidth) : scale;
        label.Transform.LocalScale = new Vector3(s, s, 1);
        if (label.LocalWidth * s <= width) return s;
        var runes = name.EnumerateRunes().ToList();
        for (var n = runes.Count - 1; n >= 0; n--)
        {
            var kept = new StringBuilder(prefix);
            foreach (var r in runes.Take(n)) kept.Append(r.ToString());
            label.Text = kept + Ellipsis + suffix;
            if (label.LocalWidth * s <= width) break;
        }
        return s;
    }

    /// <summary>
    /// Shows <paramref name="prefix"/> + <paramref name="name"/> whole on <paramref name="label"/>, at
    /// <paramref name="scale"/> when it fits within <paramref name="width"/> units of its parent, else
    /// shrunk to that width, however small: for a place that must show the name as it is, never cut.
    /// Characters the font cannot draw show as a stand-in. Gives the scale the label was given.
    /// </summary>
    public static float FitWhole(TextLabel label, string? name, float width, float scale = 1, string prefix = "")
    {
        label.Text = prefix + NicknameRule.Readable(name);
        var natural = label.LocalWidth * scale;
        var s = natural > width && natural > 0 ? width / label.LocalWidth : scale;
        label.Transform.LocalScale = new Vector3(s, s, 1);
        return s;
    }

    /// <summary>The same for a label found on <paramref name="go"/>; nothing happens without one.</summary>
    public static void FitWhole(GameObject? go, string? name, float width, float scale = 1, string prefix = "")
    {
        if (go?.GetComponent<TextLabel>() is { } label) FitWhole(label, name, width, scale, prefix);
    }

    /// <summary>The least local scale of <paramref name="label"/> that keeps it at <see cref="MinFontSize"/>, never above <paramref name="scale"/>.</summary>
    public static float FloorScale(TextLabel label, float scale)
    {
        var above = label.Transform.Parent is { } parent ? Math.Abs(parent.LossyScale.Y) : 1;
        var drawn = label.FontSize * above;
        return drawn > 0 ? Math.Min(scale, MinFontSize / drawn) : scale;
    }

    /// <summary>
    /// Fits <paramref name="shown"/>, the nickname with a tag after it (such as the end of an id that
    /// tells equal names apart): only the nickname is cut, the tag stays whole.
    /// </summary>
    public static void FitTagged(GameObject? go, string? nickname, string? shown, float width)
    {
        nickname ??= "";
        shown ??= nickname;
        var tag = shown.StartsWith(nickname, StringComparison.Ordinal) ? shown[nickname.Length..] : "";
        Fit(go, tag.Length > 0 ? nickname : shown, width, suffix: tag);
    }

    /// <summary>The same for a label found on <paramref name="go"/>; nothing happens without one.</summary>
    public static void Fit(GameObject? go, string? name, float width, float scale = 1, string prefix = "", string suffix = "")
    {
        if (go?.GetComponent<TextLabel>() is { } label) Fit(label, name, width, scale, prefix, suffix);
    }
}
