/*
 * Tests the analytics log that writes one JSON object per line and can tell from its last line
 * whether a given level was just finished. Each test works on a file in its own temporary folder,
 * writes through the analytics object or by hand, and then reads the file or asks LastFinishWas.
 * Where no failure is expected, the message callback throws, so a reported problem fails the test
 * instead of passing unseen.
 */
using System.Text.Json;
using PixelTilt.Platform.Analytics;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Platform.Analytics;

public class JsonLinesAnalyticsTests
{
    [Fact]
    public void EventsAreAppendedAsJsonLinesWithUtcTime()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(JsonLinesAnalytics.FileName);
        // The earlier line must survive, which shows that events are appended and the file is not
        // started afresh.
        File.WriteAllText(file, "{\"event\":\"from an earlier run\"}\n");
        var clock = new DateTime(2024, 3, 9, 22, 15, 30, 250, DateTimeKind.Utc);
        var a = new JsonLinesAnalytics(file, m => throw new Xunit.Sdk.XunitException(m), () => clock);

        a.GameStarted("3");
        a.GameFinished(true, 100, "3");

        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"event\":\"from an earlier run\"}", lines[0]);
        using var started = JsonDocument.Parse(lines[1]);
        Assert.Equal("2024-03-09T22:15:30.250Z", started.RootElement.GetProperty("time").GetString());
        Assert.Equal("game_started", started.RootElement.GetProperty("event").GetString());
        Assert.Equal("3", started.RootElement.GetProperty("level").GetString());
        using var finished = JsonDocument.Parse(lines[2]);
        Assert.Equal("game_finished", finished.RootElement.GetProperty("event").GetString());
        Assert.True(finished.RootElement.GetProperty("completed").GetBoolean());
        Assert.Equal(100, finished.RootElement.GetProperty("score").GetInt32());
        Assert.Equal("3", finished.RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void LevelLabelIsEscapedNotSpliced()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(JsonLinesAnalytics.FileName);
        var a = new JsonLinesAnalytics(file, m => throw new Xunit.Sdk.XunitException(m));
        // The label holds a quote, a brace and a line break. Pasted in raw it would split into two
        // lines, the second looking like an event of its own; escaped, it stays on one line and
        // parses back unchanged.
        a.GameStarted("7\"}\n{\"event\":\"forged");
        var line = Assert.Single(File.ReadAllLines(file));
        Assert.Equal("7\"}\n{\"event\":\"forged", JsonDocument.Parse(line).RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void FailureToWriteIsReportedOnceAndNeverThrows()
    {
        using var tmp = new TempFolder();
        // The folder does not exist, so each write fails.
        string file = tmp.File("missing-folder/" + JsonLinesAnalytics.FileName);
        var messages = new List<string>();
        var a = new JsonLinesAnalytics(file, messages.Add);

        a.GameStarted("1");
        a.GameFinished(true, 100, "1");
        a.GameStarted("2");

        // Three failed events give one message, and it names the file.
        Assert.Contains(file, Assert.Single(messages));
    }

    [Theory]
    [InlineData(null, "3", false)]
    [InlineData("", "3", false)]
    [InlineData("{\"event\":\"game_finished\",\"level\":\"3\"}\n", "3", true)]
    [InlineData("{\"event\":\"game_finished\",\"level\":\"3\"}\n", "4", false)]
    [InlineData("{\"event\":\"game_finished\",\"level\":\"3\"}\n{\"event\":\"game_started\",\"level\":\"4\"}\n", "3", false)]
    [InlineData("{\"event\":\"game_finished\",\"level\":\"3\"}\n{\"event\":\"game_sta", "3", true)] // a torn tail is not a line
    [InlineData("not json\n", "3", false)]
    public void LastFinishIsReadFromTheLastWholeLine(string? content, string level, bool expected)
    {
        using var tmp = new TempFolder();
        string file = tmp.File(JsonLinesAnalytics.FileName);
        // Null leaves the file missing, which is a different case from an empty file.
        if (content != null) File.WriteAllText(file, content);
        var a = new JsonLinesAnalytics(file, m => throw new Xunit.Sdk.XunitException(m));
        // Only the last line ended by a line break counts, and it must be a finish of the same
        // level. A later start of level 4 therefore hides the finish of level 3, while a
        // half-written start does not.
        Assert.Equal(expected, a.LastFinishWas(level));
    }
}
