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
}
