using System.Text.Json.Serialization;

namespace App;

/// <summary>What one level scene saw, as the report shows it.</summary>
public sealed class LevelRecord
{
    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("scene")]
    public string Scene { get; set; } = "";

    [JsonPropertyName("result")]
    public string Result { get; set; } = "unfinished";

    [JsonPropertyName("states")]
    public List<string> States { get; } = new();

    [JsonPropertyName("cash")]
    public SortedDictionary<string, int> Cash { get; } = new(StringComparer.Ordinal);

    [JsonPropertyName("catches")]
    public List<CatchRecord> Catches { get; } = new();

    [JsonPropertyName("gameSeconds")]
    public double GameSeconds { get; set; }

    [JsonPropertyName("frames")]
    public long Frames { get; set; }

    [JsonPropertyName("levelAfter")]
    public int LevelAfter { get; set; }

    [JsonPropertyName("moneyAfter")]
    public int MoneyAfter { get; set; }

    /// <summary>Each time a thief was knocked over, by colour.</summary>
    [JsonPropertyName("falls")]
    public List<ThiefMoment> Falls { get; } = new();

    /// <summary>Each key taken, by the colour of the thief who took it.</summary>
    [JsonPropertyName("keys")]
    public List<ThiefMoment> Keys { get; } = new();
}
