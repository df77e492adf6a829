using System.Text.Json;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>The host's ad data: a JSON object whose values are read as text by key.</summary>
public static class AdData
{
    /// <summary>Every key of the object with its value as text; empty (and logged) when the text is not a JSON object.</summary>
    public static Dictionary<string, string> Read(string? json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) { Log.Warn("ad data: empty"); return values; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Warn("ad data: not a JSON object"); return values; }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
        }
        catch (JsonException ex) { Log.Warn($"ad data: not valid JSON ({ex.Message})"); }
        return values;
    }

    /// <summary>The value of <paramref name="key"/> is present and is not "0".</summary>
    public static bool IsOn(IReadOnlyDictionary<string, string> data, string key) =>
        data.TryGetValue(key, out var v) && v != "0";
}
