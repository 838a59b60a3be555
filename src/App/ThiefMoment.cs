using System.Text.Json.Serialization;

namespace App;

/// <summary>Something that happened to a thief of one colour, at a time of the level, as the report shows it.</summary>
public sealed class ThiefMoment
{
    [JsonPropertyName("color")]
    public string Color { get; set; } = "";

    [JsonPropertyName("gameSeconds")]
    public double GameSeconds { get; set; }
}
