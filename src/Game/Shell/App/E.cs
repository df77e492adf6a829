namespace Xiangqi.Game.Shell;

/// <summary>Reads enumeration values back from the names they travel as (ad results, states).</summary>
public static class E
{
    /// <summary>
    /// The value of <typeparamref name="T"/> named exactly <paramref name="str"/> (case-sensitive).
    /// Numbers, comma lists and surrounding blanks are not names and are refused.
    /// </summary>
    /// <exception cref="ArgumentException">the text is not the name of a value of <typeparamref name="T"/>.</exception>
    public static T ToEnum<T>(string? str) where T : struct, Enum =>
        TryToEnum<T>(str, out var value)
            ? value
            : throw new ArgumentException($"\"{str}\" is not a value of {typeof(T).Name}", nameof(str));

    /// <summary>As <see cref="ToEnum{T}"/>, giving false instead of failing.</summary>
    public static bool TryToEnum<T>(string? str, out T value) where T : struct, Enum
    {
        value = default;
        return str is not null && Enum.IsDefined(typeof(T), str) && Enum.TryParse(str, false, out value);
    }
}
