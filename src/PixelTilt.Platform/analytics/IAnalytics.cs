namespace PixelTilt.Platform.Analytics;

/// <summary>Where game starts and finishes are reported.</summary>
public interface IAnalytics
{
    /// <summary>A game started on the level named <paramref name="level"/>.</summary>
    void GameStarted(string level);
    /// <summary>A game ended on the level named <paramref name="level"/>.</summary>
    void GameFinished(bool completed, int score, string level);
    /// <summary>Whether the last event logged is a finish on <paramref name="level"/> (for logging a finish at most once across a crash).</summary>
    bool LastFinishWas(string level);
}
