/*
 * Lets an automatic player work through many levels without a window, as fast as the machine can
 * step the world. After each step, LevelLog tracks finished levels and StuckWatch collects errors,
 * stalls and missing gems. When a level finishes, PictureRounds takes a census of the world and
 * compares it with the last one for the same picture. The census relies on being taken at the same
 * moment of a level, so that equal pictures should give equal counts. Totals and the first fault
 * of each kind are printed at the end.
 */
using System.Diagnostics;
using PixelTilt.App;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Player;

namespace PixelTilt.Bench;

/// <summary>
/// 100 autoplayed levels, headless at 1/60 s: errors, phases standing still, memory per 10 levels, and
/// the world's counts each time a picture comes round again, which must match its first time.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string name => "soak";
    public string description => "autoplay soak: errors, stuck phases, heap and RSS per 10 levels, counts per picture; args: [levels=100] [seed=1]";

    public void Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0]) : 100;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        var (world, scene, _, _) = BenchScenes.WithBlockStage();
        // Seeds the game's random numbers before the first step, so the seed argument selects the
        // run.
        GameRandom.Seed(seed);
        var watch = new StuckWatch(world, scene, boardPhaseCounts: true);
        watch.Install();
        world.inputSource = new AutoPlayer(world);
        var log = new LevelLog(world, scene, levels, TextWriter.Null);
        var rounds = new PictureRounds(world);
        const float dt = 1f / 60f;
        Console.WriteLine($"start: {SessionWatch.Format(SessionWatch.Memory())}");
        var sw = Stopwatch.StartNew();
        // Levels done at the last memory report and at the last census.
        int reportedAt = 0, countedAt = 0;
        // an hour of game time per level at most, so a run that stands still still ends
        long limit = 60L * 3600 * levels;
        // The limit is 216,000 frames per level, so 100 levels may take 21.6 million; the long
        // arithmetic keeps large level counts from overflowing.
        for (long f = 0; f < limit && !log.done; f++)
        {
            world.Step(dt);
            // Must follow the step and precede the checks below, which read levelsDone for this
            // frame.
            log.AfterFrame();
            watch.AfterFrame();
            // Counted as the picture clears: every gem is in and nothing of the next picture is built yet.
            if (log.levelsDone > countedAt && scene.levelController.currentCanvas is { } canvas)
            {
                // Advanced only when a canvas was there, so a frame without one leaves the census
                // to be tried again on the next.
                countedAt = log.levelsDone;
                rounds.PictureCleared(canvas.gameObject.name, countedAt);
            }
            // Reports at 10, 20 and so on while levels finish one at a time.
            if (log.levelsDone >= reportedAt + 10)
            {
                reportedAt = log.levelsDone;
                Console.WriteLine($"level {reportedAt}: {SessionWatch.Format(SessionWatch.Memory())}, {world.time.timeAsDouble:F0} s game time, {sw.Elapsed.TotalSeconds:F0} s wall");
            }
        }
        Console.WriteLine($"end: {SessionWatch.Format(SessionWatch.Memory())}");
        Console.WriteLine($"levels {log.levelsDone}/{levels}, errors {watch.errors}, stuck phases {watch.stuck}, frames with gems unaccounted for {watch.unaccounted}");
        Console.WriteLine(rounds.Summary());
        if (watch.firstUnaccounted != null) Console.WriteLine($"first unaccounted: {watch.firstUnaccounted}");
        if (watch.firstError != null) Console.WriteLine($"first error: {watch.firstError}");
        if (watch.firstStuck != null) Console.WriteLine($"first stuck: {watch.firstStuck}");
        world.Physics().Dispose();
    }

    /// <summary>
    /// The world's counts and the heap as each picture clears, compared with the same picture's clear
    /// before: anything kept per level shows as a count that grows each time the picture comes round again.
    /// </summary>
    sealed class PictureRounds(World world)
    {
        /// <summary>
        /// Holds the latest clear of each picture, while firstHeap keeps the first, so slow growth
        /// shows against the start and recent growth against the previous round.
        /// </summary>
        readonly Dictionary<string, (int level, long heap, Dictionary<string, long> counts)> last = new();
        readonly Dictionary<string, long> firstHeap = new();
        readonly List<string> differences = new();
        readonly List<double> heapSinceFirst = new(), heapSinceLast = new();
        int comparisons;

        public void PictureCleared(string picture, int level)
        {
            var now = Count();
            // Memory forces a full collection, so the figure is close to live objects and leaves
            // out garbage waiting to be freed.
            long heap = SessionWatch.Memory().heap;
            if (last.TryGetValue(picture, out var then))
            {
                comparisons++;
                // With 20 MB at the first clear, 21.5 at the previous and 22 now, the lists get
                // 2.0 and 0.5.
                heapSinceFirst.Add((heap - firstHeap[picture]) / 1048576.0);
                heapSinceLast.Add((heap - then.heap) / 1048576.0);
                foreach (var (key, value) in now)
                {
                    // A key that was absent last time counts as 0, so a newly created pool with
                    // objects shows as a difference.
                    long before = then.counts.GetValueOrDefault(key);
                    if (value != before) differences.Add($"{picture} level {then.level} -> {level}: {key} {before} -> {value}");
                }
            }
            else firstHeap[picture] = heap;
            // Replaced only after the comparison, which needs the previous entry.
            last[picture] = (level, heap, now);
        }

        public string Summary()
        {
            // The heap part is left out until some picture has come round twice, as there is no
            // median of nothing. The format prints a sign for growth and shrinkage alike.
            string heap = heapSinceFirst.Count == 0 ? "" : $"; heap against the same picture's first clear: median {Median(heapSinceFirst):+0.00;-0.00} MB, "
                + $"against its clear before: median {Median(heapSinceLast):+0.00;-0.00} MB";
            // The count covers all differences, but only the first 20 are listed.
            return $"pictures come round again: {comparisons} times, counts differing: {differences.Count}{heap}"
                + string.Concat(differences.Take(20).Select(d => "\n  " + d));
        }

        static double Median(List<double> values) => Measure.Median(values.ToArray());

        Dictionary<string, long> Count()
        {
            var c = new Dictionary<string, long>();
            // Adds to the key's total, so pools that share a name are summed under one entry.
            void Add(string key, long n) => c[key] = c.GetValueOrDefault(key) + n;
            void Walk(Transform t)
            {
                // Counts this object, then its children recursively, so a call on a root covers
                // its whole tree.
                Add("objects", 1);
                Add("components", t.gameObject.GetComponents<Component>().Length);
                for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
            }
            foreach (var root in world.roots) Walk(root.transform);
            Add("roots", world.roots.Count);
            Add("update list", world.updateCount);
            Add("tweens", world.tweens.count);
            Add("routines", world.routines.count);
            Add("delayed calls", world.delayedCalls.count);
            Add("destroy listeners", world.destroyListeners.Count);
            var physics = world.Physics();
            Add("bodies", physics.bodyCount);
            Add("colliders", physics.colliderCount);
            // Read from the Jitter world itself, beside the physics layer's own totals, so a body
            // left behind in just one of them shows up.
            Add("Jitter bodies", physics.jworld.RigidBodies.Count);
            Add("Jitter islands", physics.jworld.Islands.Count);
            foreach (var pool in world.pools.all)
            {
                // Parked and handed-out objects are counted apart, so one that is not returned
                // shows even if the pool's total stays the same.
                Add($"pool {pool.name} parked", pool.countAvailable);
                Add($"pool {pool.name} out", pool.countInUse);
            }
            return c;
        }
    }
}
