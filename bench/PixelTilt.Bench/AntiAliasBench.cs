/*
 * Compares the cost of a frame across the AntiAliasing values on one and the same board.
 * BoardWindow.Run hands the callback a world and a renderer, and the callback makes one
 * WindowFrame per value. The arrays modes, frames and times share the index k, so their order must
 * stay in step.
 */
using System.Diagnostics;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Render;

namespace PixelTilt.Bench;

/// <summary>
/// The board with 1300 gems and the HUD at 540 × 960, drawn with each edge smoothing in turn
/// (blocks of frames, interleaved, so machine load falls on all alike): frame times and each
/// against none.
/// </summary>
public sealed class AntiAliasBench : IBenchmark
{
    public string name => "antialias";
    public string description => "frame time with MSAA 4, MSAA 2, the edge filter and none, interleaved in one run";

    const int Block = 60, Rounds = 6, Warmup = 30;

    public void Run(string[] args)
    {
        int gems = args.Length > 0 ? int.Parse(args[0]) : 1300;
        BoardWindow.Run(gems, (world, renderer) =>
        {
            var modes = Enum.GetValues<AntiAliasing>();
            var frames = modes.Select(m => { var f = new WindowFrame(); f.Use(m); return f; }).ToArray();
            var times = modes.Select(_ => new List<double>()).ToArray();
            var sw = new Stopwatch();
            // Round 0 draws 30 frames per mode without recording them; rounds 1 to 6 then record
            // 60 each, which leaves 360 samples per mode.
            for (int round = 0; round <= Rounds; round++)
                for (int k = 0; k < modes.Length; k++)
                    for (int i = 0; i < (round == 0 ? Warmup : Block); i++)
                    {
                        // A sample spans the world step as well as the draw, so the printed ratios
                        // lie closer to 1 than the draw alone would give.
                        sw.Restart();
                        world.Step(1f / 60f);
                        frames[k].Draw(world, renderer, null);
                        if (round > 0) times[k].Add(sw.Elapsed.TotalMilliseconds);
                    }
            Console.WriteLine($"GL renderer: {frames[0].rendererName}; chosen for it: {AntiAliasingChoice.ForRenderer(frames[0].rendererName)}");
            double none = Measure.Median(times[Array.IndexOf(modes, AntiAliasing.None)].ToArray());
            for (int k = 0; k < modes.Length; k++)
            {
                var t = times[k].ToArray();
                Console.WriteLine($"{modes[k],-10}: {Measure.Summary(t)}  ({1000 / Measure.Median(t):F1} fps), {Measure.Median(t) / none:F2}x none");
            }
            foreach (var f in frames) f.Dispose();
        });
    }
}
