using System.Text.Json;

namespace Engine;

/// <summary>
/// The publisher's analytics events on the desktop: one JSON object per line in analytics.jsonl in the
/// data folder, with the event's name, its properties and the local time. A disk that refuses the write
/// loses the event, never the game.
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    public static void GameStarted(string level) =>
        Append(new Dictionary<string, object?> { ["event"] = "game_started", ["level"] = level });

    public static void GameFinished(bool completed, int score, string level) =>
        Append(new Dictionary<string, object?> { ["event"] = "game_finished", ["completed"] = completed, ["score"] = score, ["level"] = level });

    private static void Append(Dictionary<string, object?> fields)
    {
        var now = Runtime.Current?.WallClock.Now ?? DateTimeOffset.Now;
        fields["time"] = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            File.AppendAllText(FilePath, JsonSerializer.Serialize(fields) + "\n");
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"housebreakers: could not record an analytics event in '{FilePath}': {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"housebreakers: could not record an analytics event in '{FilePath}': {e.Message}");
        }
    }
}
