using System.Diagnostics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Store;
using PixelTilt.App;

namespace PixelTilt.Bench;

public interface IBenchmark
{
    string name { get; }
    string description { get; }
    void Run(string[] args);
}

/// <summary>Timing helpers: medians and percentiles of repeated samples.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="body"/> <paramref name="samples"/> times after a warm-up and returns each sample's milliseconds.</summary>
    public static double[] Samples(int warmup, int samples, Action body)
    {
        for (int i = 0; i < warmup; i++) body();
        var r = new double[samples];
        var sw = new Stopwatch();
        for (int i = 0; i < samples; i++)
        {
            sw.Restart();
            body();
            r[i] = sw.Elapsed.TotalMilliseconds;
        }
        return r;
    }

    public static double Percentile(double[] values, double p)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * s.Length) - 1, 0, s.Length - 1);
        return s[idx];
    }

    public static double Median(double[] values) => Percentile(values, 50);

    public static string Summary(double[] ms) => $"median {Median(ms):F4} ms, p99 {Percentile(ms, 99):F4} ms";
}

/// <summary>The game's real scene for benchmarks, with saved values and analytics kept in memory.</summary>
public static class BenchScenes
{
    public static (World world, StarterScene scene, BlockStage stage, SceneData data) WithBlockStage()
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
        var world = new World();
        var data = SceneData.Load(SceneData.BundledPath);
        var scene = StarterScene.Build(world, data: data);
        return (world, scene, BlockStage.Build(world, data, scene), data);
    }
}
