using System.Globalization;

namespace Tarp;

/// <summary>The named fields of a form POST, in the order they were added.</summary>
public sealed class FormData
{
    private readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string name, string value) => fields.Add(new(name, value ?? ""));

    /// <summary>An integer field goes as decimal text.</summary>
    public void AddField(string name, int value) => fields.Add(new(name, value.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The URL-encoded body.</summary>
    public byte[] Encode()
    {
        using var content = new FormUrlEncodedContent(fields);
        return content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }
}
