using PixelTilt.Platform.Host;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Host;

public class FrameStatsTests
{
    [Fact]
    public void FiguresAreNearestRankPercentilesAndWorkShares()
    {
        var stats = new FrameStats();
        // 100 frames of 1..100 ms, one a second; each splits its work 1 : 2 : 1.
        for (int i = 1; i <= 100; i++) stats.Record(i - 1, i, i / 4.0, i / 2.0, i / 4.0);
        var s = stats.Summarize();
        Assert.Equal((100, 50.0, 95.0, 99.0, 100.0), (s.frames, s.median, s.p95, s.p99, s.worst));
        Assert.Equal(20.0, s.medianFps, 6);
        Assert.Equal((0.25, 0.5, 0.25), (Math.Round(s.updateShare, 6), Math.Round(s.physicsShare, 6), Math.Round(s.drawShare, 6)));

        // Frames started before the cut are left out (the first second builds the level).
        var late = stats.Summarize(fromSecond: 90);
        Assert.Equal((10, 95.0, 100.0), (late.frames, late.median, late.worst));

        // The overlay's figures cover the last frames only.
        for (int i = 0; i < FrameStats.RecentFrames; i++) stats.Record(100 + i, 5, 1, 1, 3);
        Assert.Equal((FrameStats.RecentFrames, 5.0, 5.0), (stats.Recent().frames, stats.Recent().median, stats.Recent().worst));
    }

    [Fact]
    public void SlowestFramesAreListedSlowestFirstWithTheirSplitAndCollections()
    {
        var stats = new FrameStats();
        stats.Record(0.5, 90, 1, 80, 9); // before the cut: left out
        stats.Record(1, 20, 1, 2, 17);
        GC.Collect();
        stats.Record(2, 50, 3, 40, 7);
        stats.Record(3, 10, 1, 1, 8);
        var lines = stats.Slowest(2, fromSecond: 1).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("  at 2.00 s: 50.0 ms (update 3.0, physics 40.0, draw 7.0, collections ", lines[0]);
        Assert.DoesNotContain("collections 0", lines[0]);
        Assert.StartsWith("  at 1.00 s: 20.0 ms", lines[1]);
    }

    [Theory]
    [InlineData(0, 5, 105)] // the first frame: one period from now
    [InlineData(1000, 1040, 1100)] // on time: waits out its period
    [InlineData(1000, 1110, 1100)] // a little slow: the next starts at once and keeps the schedule, not a double frame
    [InlineData(1000, 1250, 1250)] // a long stall: the schedule restarts from now instead of racing
    public void PacerKeepsItsScheduleThroughASlowFrame(long lastDue, long now, long expected) =>
        Assert.Equal(expected, FramePacer.NextDue(lastDue, now, period: 100));

    [Fact]
    public void NoFramesGiveZeros()
    {
        Assert.Equal(default, new FrameStats().Summarize());
        Assert.Equal(default, new FrameStats().Recent());
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.EdgeFilter)]
    [InlineData("softpipe", AntiAliasing.EdgeFilter)]
    [InlineData("Software Rasterizer", AntiAliasing.EdgeFilter)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Msaa4)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6)", AntiAliasing.Msaa4)]
    [InlineData("", AntiAliasing.Msaa4)]
    public void SmoothingIsChosenByRenderer(string renderer, AntiAliasing expected) =>
        Assert.Equal(expected, AntiAliasingChoice.ForRenderer(renderer));

    [Fact]
    public void SteppingDownEndsAtNone()
    {
        var a = AntiAliasing.Msaa4;
        var seen = new List<AntiAliasing> { a };
        while (a != AntiAliasing.None) seen.Add(a = AntiAliasingChoice.Cheaper(a));
        Assert.Equal(new[] { AntiAliasing.Msaa4, AntiAliasing.Msaa2, AntiAliasing.EdgeFilter, AntiAliasing.None }, seen);
        Assert.Equal(AntiAliasing.None, AntiAliasingChoice.Cheaper(AntiAliasing.None));
    }

    [Fact]
    public void DrawBudgetSpeaksOncePerWindowOnItsMedian()
    {
        var budget = new DrawBudget();
        // A window of cheap draws with a few very slow ones (a level being built) is within budget.
        bool said = false;
        for (int i = 0; i < 120; i++) said |= budget.Add(i < 10 ? 200 : 2);
        Assert.False(said);
        int times = 0;
        for (int i = 0; i < 240; i++) times += budget.Add(DrawBudget.ShareMs + 1) ? 1 : 0;
        Assert.Equal(2, times);
    }
}
