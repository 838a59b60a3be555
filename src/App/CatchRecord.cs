using System.Text.Json.Serialization;

namespace App;

/// <summary>One thief caught in a level: its colour, what caught it, and when in the level's game time.</summary>
public sealed class CatchRecord
{
    [JsonPropertyName("color")]
    public string Color { get; set; } = "";

    [JsonPropertyName("by")]
    public string By { get; set; } = "";

    [JsonPropertyName("gameSeconds")]
    public double GameSeconds { get; set; }

    /// <summary>The report's name for what caught a thief.</summary>
    public static string NameOf(CatchSource? by) => by switch
    {
        CatchSource.Keeper => "keeper",
        CatchSource.ViewCone => "viewCone",
        CatchSource.Laser => "laser",
        _ => "unknown",
    };
}
