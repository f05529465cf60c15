using System.Diagnostics;
using System.Globalization;

namespace PixelTilt.Platform.Host;

/// <summary>
/// Frame times of a run, for --stats and the F3 overlay: each frame's length (start to next start,
/// waiting included) and how its work split between update, physics and draw. Recording does not
/// allocate once the lists have grown; the figures are worked out when asked for.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames in the overlay's rolling figures (two seconds at 60 fps).</summary>
    public const int RecentFrames = 120;

    readonly List<float> frameMs = new(4096), updateMs = new(4096), physicsMs = new(4096), drawMs = new(4096);
    readonly List<double> startSeconds = new(4096);
    readonly List<int> collections = new(4096);
    int lastCollections = -1;
    readonly double[] scratch = new double[RecentFrames];

    public int count => frameMs.Count;
    /// <summary>Frames in which nothing moved, shown again from the kept image instead of drawn.</summary>
    public int repeatedFrames;
    /// <summary>Milliseconds from the process's start until the first frame was on screen; none before it is.</summary>
    public double? firstFrameMs { get; private set; }

    /// <summary>Marks the first frame shown (the window host calls it once).</summary>
    public void MarkFirstFrame() => firstFrameMs ??= SinceProcessStartMs();

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>One frame: its length, and the update (physics excluded), physics and draw times inside it, all in ms.</summary>
    public void Record(double startSecond, double frame, double update, double physics, double draw)
    {
        startSeconds.Add(startSecond);
        frameMs.Add((float)frame);
        updateMs.Add((float)update);
        physicsMs.Add((float)physics);
        drawMs.Add((float)draw);
        // Collections of any generation that ended during the frame: a slow frame with one was (partly) the collector's.
        int gc = GC.CollectionCount(0);
        collections.Add(lastCollections < 0 ? 0 : gc - lastCollections);
        lastCollections = gc;
    }

    /// <summary>
    /// The <paramref name="n"/> slowest frames started at or after <paramref name="fromSecond"/>, slowest first, one a
    /// line: when it started, its length, its split and the collections in it. For finding what a hitch was.
    /// </summary>
    public string Slowest(int n, double fromSecond = double.NegativeInfinity)
    {
        var picked = Enumerable.Range(0, count).Where(i => startSeconds[i] >= fromSecond)
            .OrderByDescending(i => frameMs[i]).Take(n);
        return string.Join("\n", picked.Select(i => string.Create(CultureInfo.InvariantCulture,
            $"  at {startSeconds[i]:F2} s: {frameMs[i]:F1} ms (update {updateMs[i]:F1}, physics {physicsMs[i]:F1}, draw {drawMs[i]:F1}, collections {collections[i]})")));
    }

    public static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The figures over every frame recorded, or only those started at or after <paramref name="fromSecond"/>.</summary>
    public Summary Summarize(double fromSecond = double.NegativeInfinity)
    {
        int first = 0;
        while (first < count && startSeconds[first] < fromSecond) first++;
        return Summarize(first, count - first, new double[Math.Max(0, count - first)]);
    }

    /// <summary>The figures over the last <see cref="RecentFrames"/> frames (no allocation; for the overlay).</summary>
    public Summary Recent() => Summarize(Math.Max(0, count - RecentFrames), Math.Min(count, RecentFrames), scratch);

    Summary Summarize(int first, int n, double[] buffer)
    {
        if (n == 0) return default;
        double update = 0, physics = 0, draw = 0;
        for (int i = 0; i < n; i++)
        {
            buffer[i] = frameMs[first + i];
            update += updateMs[first + i];
            physics += physicsMs[first + i];
            draw += drawMs[first + i];
        }
        Array.Sort(buffer, 0, n);
        double work = update + physics + draw;
        double Share(double part) => work > 0 ? part / work : 0;
        double median = Percentile(buffer, n, 50);
        return new Summary(n, median, Percentile(buffer, n, 95), Percentile(buffer, n, 99), buffer[n - 1],
            median > 0 ? 1000 / median : 0, Share(update), Share(physics), Share(draw));
    }

    // Nearest rank: the smallest value with at least p % of the values at or below it.
    static double Percentile(double[] sorted, int n, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100 * n) - 1, 0, n - 1)];

    public readonly record struct Summary(int frames, double median, double p95, double p99, double worst,
        double medianFps, double updateShare, double physicsShare, double drawShare)
    {
        public string ToText() => string.Create(CultureInfo.InvariantCulture,
            $"frames {frames}, median {median:F2} ms, p95 {p95:F2} ms, p99 {p99:F2} ms, worst {worst:F2} ms, median {medianFps:F1} fps; "
            + $"work: update {updateShare:P0}, physics {physicsShare:P0}, draw {drawShare:P0}");
    }
}
