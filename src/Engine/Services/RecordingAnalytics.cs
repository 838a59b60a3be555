namespace Engine;

/// <summary>Analytics for tests: every event in order, as "game_started 3" or "game_finished True 1 3".</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public void GameStarted(string level) => _events.Add($"game_started {level}");

    public void GameFinished(bool completed, int score, string level) => _events.Add($"game_finished {completed} {score} {level}");
}
