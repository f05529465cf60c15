using System.Diagnostics;
using PixelTilt.App;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Time;
using PixelTilt.Player;

namespace PixelTilt.Bench;

/// <summary>100 autoplayed levels, headless at 1/60 s: errors, phases standing still, and memory per 10 levels.</summary>
public sealed class SoakBench : IBenchmark
{
    public string name => "soak";
    public string description => "autoplay soak: errors, stuck phases, heap and RSS per 10 levels; args: [levels=100] [seed=1]";

    public void Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0]) : 100;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        var (world, scene, _, _) = BenchScenes.WithBlockStage();
        GameRandom.Seed(seed);
        var watch = new StuckWatch(world, scene, boardPhaseCounts: true);
        watch.Install();
        world.inputSource = new AutoPlayer(world);
        var log = new LevelLog(world, scene, levels, TextWriter.Null);
        const float dt = 1f / 60f;
        Console.WriteLine($"start: {SessionWatch.Format(SessionWatch.Memory())}");
        var sw = Stopwatch.StartNew();
        int reportedAt = 0;
        // an hour of game time per level at most, so a run that stands still still ends
        long limit = 60L * 3600 * levels;
        for (long f = 0; f < limit && !log.done; f++)
        {
            world.Step(dt);
            log.AfterFrame();
            watch.AfterFrame();
            if (log.levelsDone >= reportedAt + 10)
            {
                reportedAt = log.levelsDone;
                Console.WriteLine($"level {reportedAt}: {SessionWatch.Format(SessionWatch.Memory())}, {world.time.timeAsDouble:F0} s game time, {sw.Elapsed.TotalSeconds:F0} s wall");
            }
        }
        Console.WriteLine($"end: {SessionWatch.Format(SessionWatch.Memory())}");
        Console.WriteLine($"levels {log.levelsDone}/{levels}, errors {watch.errors}, stuck phases {watch.stuck}, frames with gems unaccounted for {watch.unaccounted}");
        if (watch.firstUnaccounted != null) Console.WriteLine($"first unaccounted: {watch.firstUnaccounted}");
        if (watch.firstError != null) Console.WriteLine($"first error: {watch.firstError}");
        if (watch.firstStuck != null) Console.WriteLine($"first stuck: {watch.firstStuck}");
        world.Physics().Dispose();
    }
}
