using PixelTilt.Platform.Analytics;

namespace PixelTilt.Core;

/// <summary>The game's analytics reports; the app puts in the file writer, tests a fake.</summary>
public static class GameAnalytics
{
    public static IAnalytics service = new MemoryAnalytics();

    /// <summary>A game start, labelled with the player level as text.</summary>
    public static void GameStarted(string levelLabel) => service.GameStarted(levelLabel);

    /// <summary>A game finish, labelled with the player level as text.</summary>
    public static void GameFinished(bool completed, int score, string levelLabel) => service.GameFinished(completed, score, levelLabel);
}
