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

    public bool LastFinishWas(string level)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Lines are short; the tail holds the last whole one.
            const int tail = 4096;
            long start = Math.Max(0, file.Length - tail);
            file.Position = start;
            var bytes = new byte[file.Length - start];
            file.ReadExactly(bytes);
            int end = Array.LastIndexOf(bytes, (byte)'\n');
            if (end < 0) return false;
            int begin = end == 0 ? -1 : Array.LastIndexOf(bytes, (byte)'\n', end - 1);
            if (begin < 0 && start > 0) return false;
            using var doc = JsonDocument.Parse(bytes.AsMemory(begin + 1, end - begin - 1));
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("event", out var e) && e.ValueEquals("game_finished")
                && root.TryGetProperty("level", out var l) && l.ValueEquals(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return false; // no log, or a line we did not write: log the finish
        }
    }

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
