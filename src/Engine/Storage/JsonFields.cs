using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes a value's public fields and properties as JSON and reads them back, with the platform JSON
/// rules: enumerations as numbers, field names as declared, members missing from the text keep their
/// defaults. Throws <see cref="JsonException"/> for text that is not JSON of the asked type.
/// </summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>The JSON of <paramref name="value"/>'s runtime type; "null" for null.</summary>
    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; <c>default(T)</c> for an empty or blank text.</summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, Options);
    }
}
