using System.Globalization;

namespace Xiangqi.Server.Features;

/// <summary>A request the server will not honour; the reply's <c>result</c> is <see cref="Result"/>.</summary>
public sealed class Refusal(string result, string reason) : Exception(reason)
{
    public string Result { get; } = result;

    public static Refusal BadRequest(string reason) => new("bad_request", reason);
}

/// <summary>The fields of one request, from its query and its form alike.</summary>
public sealed class Request(string path, IReadOnlyDictionary<string, string> fields)
{
    public string Path { get; } = path;

    public string? Get(string key) => fields.TryGetValue(key, out var value) ? value : null;

    public string Required(string key)
    {
        string? value = Get(key);
        if (string.IsNullOrEmpty(value))
            throw Refusal.BadRequest($"missing {key}");
        return value;
    }

    public int Int(string key, int min, int max) => (int)Long(key, min, max);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, read as 64 bits so no text can wrap it.</summary>
    public long Long(string key, long min, long max)
    {
        string text = Required(key);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
            || value < min || value > max)
            throw Refusal.BadRequest($"{key} is not a whole number from {min} to {max}");
        return value;
    }

    /// <summary>
    /// The id a client gave a stake or a result: up to 64 letters, digits, '-' and '_'; null when the
    /// request carries none. Ids the server makes itself start with '~', so they never meet a client's.
    /// </summary>
    public string? OptionalId(string key)
    {
        string? id = Get(key);
        if (string.IsNullOrEmpty(id))
            return null;
        if (!IsId(id))
            throw Refusal.BadRequest($"malformed {key}");
        return id;
    }

    public static bool IsId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A "0"/"1" flag; anything else is refused.</summary>
    public bool Flag(string key) => Required(key) switch
    {
        "0" => false,
        "1" => true,
        _ => throw Refusal.BadRequest($"{key} is not 0 or 1"),
    };

    /// <summary>The account id: up to 64 visible characters.</summary>
    public string Uid
    {
        get
        {
            string uid = Required("uid");
            if (uid.Length > 64 || uid.Any(char.IsControl) || uid.Any(char.IsWhiteSpace))
                throw Refusal.BadRequest("malformed uid");
            return uid;
        }
    }
}
