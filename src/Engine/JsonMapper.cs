using System.Text.Json;
using System.Text.Json.Serialization;

namespace Xiangqi.Engine;

/// <summary>
/// The one object mapper of the program: maps public fields by name, keeps the defaults of absent
/// keys and records, ignores unknown keys and writes fields in declaration order. Lists and nested
/// records should be initialised in their declarations so that an absent key reads as empty.
/// </summary>
public static class JsonMapper
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Decodes <paramref name="json"/>; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        if (json.Length > 0 && json[0] == '\uFEFF') json = json[1..];
        return JsonSerializer.Deserialize<T>(json, Options) ?? new T();
    }

    /// <summary>Decodes, or returns false (and a fresh default) on malformed text.</summary>
    public static bool TryFromJson<T>(string? json, out T value) where T : new()
    {
        try
        {
            value = json is null ? new T() : FromJson<T>(json);
            return json is not null;
        }
        catch (JsonException)
        {
            value = new T();
            return false;
        }
    }

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// Reads and writes an empty <paramref name="types"/> on a worker, so the first document of each
    /// kind read on the window's thread does not also pay for building its reader (tens of
    /// milliseconds for a large record).
    /// </summary>
    public static Task Prepare(params Type[] types) => Task.Run(() =>
    {
        foreach (var type in types)
        {
            try { JsonSerializer.Serialize(JsonSerializer.Deserialize("{}", type, Options), type, Options); }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or MissingMethodException)
            {
                Log.Warn($"json: cannot prepare '{type.Name}': {ex.Message}");
            }
        }
    });
}
