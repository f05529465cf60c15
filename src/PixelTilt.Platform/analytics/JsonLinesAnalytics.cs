using System.Text.Json;

namespace PixelTilt.Platform.Analytics;

/// <summary>
/// Appends one JSON object per line to a file, each with its UTC time. The file is opened, appended
/// and closed per event, so nothing waits in a buffer when the game stops. A failure to write is
/// reported once and never reaches the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly string path;
    readonly Action<string> log;
    readonly Func<DateTime> utcNow;
    bool failureReported;

    public JsonLinesAnalytics(string path, Action<string> log, Func<DateTime>? utcNow = null)
    {
        this.path = path;
        this.log = log;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public void GameStarted(string level) => Append("game_started", level, null, null);
    public void GameFinished(bool completed, int score, string level) => Append("game_finished", level, completed, score);

    void Append(string name, string level, bool? completed, int? score)
    {
        try
        {
            var buffer = new MemoryStream(128);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("event", name);
                if (completed is bool c) w.WriteBoolean("completed", c);
                if (score is int s) w.WriteNumber("score", s);
                w.WriteString("level", level);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (failureReported) return;
            failureReported = true;
            log($"PixelTilt: could not write analytics to '{path}' ({e.Message}); the game goes on without them.");
        }
    }
}
