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

    /// <summary>
    /// Logs the finished picture marked by <see cref="GameDatas.SavePictureFinished"/>, then clears the
    /// mark. Run after the finish and at start-up: a kill between the line and the clearing leaves the
    /// line in the log, and then it is not written again.
    /// </summary>
    public static void LogPendingFinish()
    {
        int level = GameDatas.pendingFinish;
        if (level <= 0) return;
        string label = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!service.LastFinishWas(label)) service.GameFinished(true, 100, label);
        GameDatas.pendingFinish = 0;
    }
}
