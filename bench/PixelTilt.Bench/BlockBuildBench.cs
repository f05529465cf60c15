using System.Diagnostics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;

namespace PixelTilt.Bench;

/// <summary>
/// Builds the block stage of a 32 × 32 picture (1024 blocks) in the real scene: materials, view fit,
/// frame bars, blocks from the pool with both layers. First build (blocks cloned) and rebuilds from a
/// warm pool (after the teardown's despawn), each timed alone; the walls are not in it (see "fracture").
/// </summary>
public sealed class BlockBuildBench : IBenchmark
{
    public string name => "blocks";
    public string description => "build a 32 x 32 block stage, 1024 blocks (target: 30 ms)";

    public void Run(string[] args)
    {
        int samples = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100;
        var (world, _, stage, _) = BenchScenes.WithBlockStage();
        world.Step(1f / 60f);
        var picture = new Texture2D(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                picture.SetPixel(x, y, new Color32((byte)(x * 8), (byte)(y * 8), (byte)((x ^ y) * 8), 255));
        var b = stage.builder;
        b.pattern = picture;
        stage.runner.stageRoot.SetActive(true);

        var sw = Stopwatch.StartNew();
        b.BuildPattern();
        double cold = sw.Elapsed.TotalMilliseconds;
        int blocks = b.blockList.Count;
        b.DespawnBlocks();

        var ms = new double[samples];
        for (int i = -5; i < samples; i++)
        {
            sw.Restart();
            b.BuildPattern();
            double t = sw.Elapsed.TotalMilliseconds;
            b.DespawnBlocks();
            if (i >= 0) ms[i] = t;
        }
        Console.WriteLine($"{blocks} blocks, {b.colorMaterialDict.Count} colours: first build (cloning) {cold:F2} ms; rebuild from the pool {Measure.Summary(ms)} over {samples} runs");
        Console.WriteLine($"first build / 30 ms budget = {cold / 30:P1}; rebuild median / budget = {Measure.Median(ms) / 30:P1}");
        GameDatas.store = new MemoryStore();
    }
}
