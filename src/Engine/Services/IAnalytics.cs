namespace Engine;

/// <summary>The publisher's analytics events: one when a level starts, one when it ends.</summary>
public interface IAnalytics
{
    /// <param name="level">The level number as text.</param>
    void GameStarted(string level);

    void GameFinished(bool completed, int score, string level);
}
