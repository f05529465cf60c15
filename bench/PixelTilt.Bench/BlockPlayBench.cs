using System.Diagnostics;
using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Store;

namespace PixelTilt.Bench;

/// <summary>
/// Plays the bundled 32 × 32 block stage in the window with the autoplay knife, from the start
/// explosion through the cutting (up to 1024 flying front layers and 160 fragments) to the clear,
/// and times whole frames (step and draw). Needs a display: run it under xvfb-run.
/// </summary>
public sealed class BlockPlayBench : IBenchmark
{
    public string name => "blockplay";
    public string description => "play the 32 x 32 block stage in the window, frame times (target: 60 fps; needs a display)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 900;
        var (world, scene, stage, _) = BenchScenes.WithBlockStage();
        stage.runner.beginOnStart = true;
        world.inputSource = new BlockAutoplay(stage.runner, 1);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        int maxPieces = 0;
        var options = new HostOptions
        {
            frames = frames,
            afterFrame = () =>
            {
                if (sw.IsRunning) times.Add(sw.Elapsed.TotalMilliseconds);
                sw.Restart();
                maxPieces = Math.Max(maxPieces, scene.levelController.slicedTransParent.childCount);
            },
        };
        int code = new WindowHost().Run(world, options);
        if (code != 0) { Console.WriteLine($"window host ended with {code}"); return; }
        var all = times.Skip(30).ToArray(); // past the window's start-up
        var late = times.Skip(times.Count / 2).ToArray();
        Console.WriteLine($"{all.Length} frames at {world.screen.width} x {world.screen.height}, up to {maxPieces} flying pieces, cuts {stage.builder.targetCuts - (stage.runner.isRunning ? stage.builder.targetCuts - stage.builder.cuts : 0)}");
        Console.WriteLine($"frame: {Measure.Summary(all)} (median {1000 / Measure.Median(all):F0} fps); second half: {Measure.Summary(late)}");
        var slow = times.Select((t, i) => (t, i)).Where(x => x.i >= 30).OrderByDescending(x => x.t).Take(8).Select(x => $"{x.i}:{x.t:F0}");
        Console.WriteLine($"slowest frames (index: ms): {string.Join(" ", slow)}; GCs gen0 {GC.CollectionCount(0)}, gen2 {GC.CollectionCount(2)}");
        Console.WriteLine($"p99 / 16.7 ms = {Measure.Percentile(all, 99) / (1000 / 60.0):P1}");
        GameDatas.store = new MemoryStore();
    }
}
