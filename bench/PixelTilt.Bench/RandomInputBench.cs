using PixelTilt.Core;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Time;

namespace PixelTilt.Bench;

/// <summary>
/// Seeded random input over the real scene (menus, play, pause, the block stage), without and with the debug
/// keys: errors, phases standing still while gems remain, memory at the start and the end.
/// </summary>
public sealed class RandomInputBench : IBenchmark
{
    public string name => "random-input";
    public string description => "seeded random clicks, drags, pauses and debug keys over the real scene; args: [seeds=20 or first-last] [frames=20000] [debug=both|on|off]";

    public void Run(string[] args)
    {
        // "1-20" or a count from 1; separate ranges can run side by side in separate processes
        var range = (args.Length > 0 ? args[0] : "20").Split('-');
        int firstSeed = range.Length == 2 ? int.Parse(range[0]) : 1, lastSeed = int.Parse(range[^1]);
        int seeds = lastSeed - firstSeed + 1;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 20000;
        string which = args.Length > 2 ? args[2] : "both";
        var modes = which switch { "on" => new[] { true }, "off" => new[] { false }, _ => new[] { false, true } };
        Console.WriteLine($"start: {SessionWatch.Format(SessionWatch.Memory())}");
        foreach (bool debug in modes)
        {
            int errors = 0, stuck = 0, unaccounted = 0, failedSeeds = 0;
            var seen = new Dictionary<string, int>();
            for (int seed = firstSeed; seed <= lastSeed; seed++)
            {
                var (world, scene, stage, _) = BenchScenes.WithBlockStage();
                GameRandom.Seed(seed);
                var watch = new StuckWatch(world, scene, boardPhaseCounts: false);
                watch.Install();
                world.inputSource = new RandomPlayer(world, seed, debug);
                DebugKeys.enabled = debug; // as --debug does: without it the random M, G and P presses do nothing
                for (int f = 0; f < frames; f++)
                {
                    world.Step(1f / 60f);
                    watch.AfterFrame();
                    string where = stage.runner.isRunning ? "block stage" : scene.pauseMenu.pauseScreen.gameObject.activeInHierarchy ? "paused" : scene.gameManager.gameState.ToString();
                    seen[where] = seen.GetValueOrDefault(where) + 1;
                }
                errors += watch.errors;
                stuck += watch.stuck;
                unaccounted += watch.unaccounted;
                if (watch.errors + watch.stuck + watch.unaccounted > 0)
                {
                    failedSeeds++;
                    Console.WriteLine($"  seed {seed} debug keys {(debug ? "on" : "off")}: {watch.errors} errors, {watch.stuck} stuck, {watch.unaccounted} frames with gems unaccounted for; {watch.firstError ?? watch.firstUnaccounted ?? watch.firstStuck}");
                }
                world.Physics().Dispose();
            }
            Console.WriteLine($"debug keys {(debug ? "on" : "off")}: {seeds} seeds x {frames} frames, errors {errors}, stuck phases {stuck}, frames with gems unaccounted for {unaccounted}, seeds with a fault {failedSeeds}; {SessionWatch.Format(SessionWatch.Memory())}");
            Console.WriteLine("  frames in: " + string.Join(", ", seen.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        }
        Console.WriteLine($"end: {SessionWatch.Format(SessionWatch.Memory())}");
    }
}
