namespace PixelTilt.Platform.Analytics;

/// <summary>Records events in memory: the test fake, and a stand-in where nothing should be written.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public readonly record struct Event(string name, string level, bool completed = false, int score = 0);

    public readonly List<Event> events = new();

    public void GameStarted(string level) => events.Add(new Event("game_started", level));
    public void GameFinished(bool completed, int score, string level) => events.Add(new Event("game_finished", level, completed, score));
    public bool LastFinishWas(string level) => events.Count > 0 && events[^1].name == "game_finished" && events[^1].level == level;
}
