using System.Diagnostics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
using PixelTilt.App;

namespace PixelTilt.Bench;

/// <summary>
/// The game as a headless autoplay run plays it: the real scene, the bundled levels in order, the autoplay
/// player at the fixed 1/60 s. Per level: simulated seconds per wall second, the frame step (physics plus
/// game) and the bytes the main thread allocates per frame of the board phase (steady play). Bytes are
/// split into Jitter2's code (its step and the calls made to it between steps, counted around them inside our physics layer) and the rest, which is ours. Under each level a
/// line says where its wall time went, phase by phase.
/// </summary>
public sealed class PlayBench : IBenchmark
{
    public string name => "play";
    public string description => "headless autoplay of the bundled levels: speed, frame step and allocations per level; args: [levels=all] [first level=1] [data dir with a levels folder of extra pictures] [cap, simulated seconds per level=1200]";

    public void Run(string[] args)
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
        if (args.Length > 1) GameDatas.playerLevel = int.Parse(args[1]);
        GameRandom.Seed(1);
        var world = new World();
        var scene = StarterScene.Build(world, data: SceneData.Load(SceneData.BundledPath), dataDir: args.Length > 2 ? args[2] : null, report: _ => { });
        int cap = 60 * (args.Length > 3 ? int.Parse(args[3]) : 60 * 20);
        int levels = args.Length > 0 ? int.Parse(args[0]) : scene.canvasTemplates.Length;
        world.inputSource = new AutoPlayer(world);
        const float dt = 1f / 60f;
        world.Step(dt);

        var ui = scene.uiManager;
        var lc = scene.levelController;
        var pc = scene.playerController;
        var physics = world.Physics();
        var collect = new PhaseBytes();
        var cut = new PhaseBytes();
        var sw = new Stopwatch();
        var rows = new List<(string name, int cells, double speed, double median, double p99, double worst, PhaseBytes board)>();
        for (int level = 0; level < levels; level++)
        {
            var canvas = lc.currentCanvas;
            string name = $"{canvas.gameObject.name} {canvas.patternWidth}x{canvas.patternHeight}";
            var ms = new List<double>(20000);
            var board = new PhaseBytes();
            var split = new PhaseSplit(physics);
            int cutBefore = cut.frames;
            // The picture is cleared when its level-clear screen shows; then the next-level button.
            while (!ui.gameOverMenu.gameObject.activeSelf && ms.Count < cap)
            {
                bool inBoard = lc.levelStatus == 1 && lc.gemSpawner.gemList.Count > 0;
                bool inCollect = lc.levelStatus == 3 && !pc.isFinalSplting, inCut = pc.isFinalSplting;
                long j0 = physics.phaseBytes[(int)PhysicsWorld.Phase.Jitter];
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                world.Step(dt);
                double stepMs = sw.Elapsed.TotalMilliseconds;
                // Read before the sample is kept: the list's growth on a long level is the benchmark's, not the frame's.
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                ms.Add(stepMs);
                split.Add(lc.levelStatus == 1 ? 0 : pc.isFinalSplting ? 2 : lc.levelStatus == 3 ? 1 : 3, stepMs, world.lastPhysicsTicks);
                long j = physics.phaseBytes[(int)PhysicsWorld.Phase.Jitter] - j0;
                if (inBoard && lc.levelStatus == 1) board.Add(a, j);
                else if (inCollect && lc.levelStatus == 3 && !pc.isFinalSplting) collect.Add(a, j);
                else if (inCut && pc.isFinalSplting) cut.Add(a, j);
            }
            var samples = ms.ToArray();
            double wall = samples.Sum() / 1000.0;
            rows.Add((name, canvas.patternWidth * canvas.patternHeight, samples.Length * dt / wall,
                Measure.Median(samples), Measure.Percentile(samples, 99), samples.Max(), board));
            var r = rows[^1];
            int levelCutFrames = cut.frames - cutBefore;
            string done = ui.gameOverMenu.gameObject.activeSelf ? "finished" : $"NOT finished ({canvas.canvasProgress} of {canvas.colorListByNum.Count} colours)";
            Console.WriteLine($"{r.name,-22} {done}, {samples.Length * dt,6:F1} s simulated, {r.speed,5:F1}x (final cut {levelCutFrames * dt:F1} s), step median {r.median:F3} ms p99 {r.p99:F3} ms worst {r.worst:F1} ms, board phase {r.board}");
            Console.WriteLine($"  {split}");
            for (int i = 0; i < 60 * 10 && lc.currentCanvas == canvas; i++) world.Step(dt); // next level
        }
        var largest = rows.MaxBy(r => r.cells);
        Console.WriteLine($"largest picture {largest.name}: p99 frame step {largest.p99:F3} ms");
        Console.WriteLine($"speed: median {Measure.Median(rows.Select(r => r.speed).ToArray()):F1}x, lowest {rows.Min(r => r.speed):F1}x ({rows.MinBy(r => r.speed).name})");
        Console.WriteLine($"board phase allocation: median {Measure.Median(rows.Select(r => r.board.total).ToArray()):F0} B/frame, highest {rows.Max(r => r.board.total):F0}; " +
                          $"ours: median {Measure.Median(rows.Select(r => r.board.ours).ToArray()):F0} B/frame, highest {rows.Max(r => r.board.ours):F0}");
        Console.WriteLine($"collect phase allocation: {collect} over {collect.frames} frames");
        Console.WriteLine($"final cut allocation: {cut} over {cut.frames} frames");
        physics.Dispose();
    }

    /// <summary>
    /// Where a level's wall time went: per game phase (board, collect, final cut, the rest) its frames, simulated seconds
    /// and wall milliseconds split into update and physics; and the physics layer's own stages over the level.
    /// </summary>
    sealed class PhaseSplit
    {
        static readonly string[] Names = ["board", "collect", "cut", "other"];
        readonly PhysicsWorld physics;
        readonly long[] ticks0;
        readonly int[] frames = new int[4];
        readonly double[] update = new double[4], step = new double[4];
        readonly double[] awake = new double[4];
        readonly double[,] jitter = new double[4, (int)Jitter2.World.Timings.Last];
        readonly int[] contacts = new int[4];

        public PhaseSplit(PhysicsWorld physics)
        {
            this.physics = physics;
            ticks0 = (long[])physics.phaseTicks.Clone();
        }

        public void Add(int phase, double frameMs, long physicsTicks)
        {
            double p = physicsTicks * 1000.0 / Stopwatch.Frequency;
            frames[phase]++;
            step[phase] += p;
            update[phase] += frameMs - p;
            awake[phase] += physics.awakeDynamic;
            contacts[phase] += physics.jworld.RawData.ActiveContacts.Length;
            var jt = physics.jworld.DebugTimings;
            for (int k = 0; k < jitter.GetLength(1); k++) jitter[phase, k] += jt[k];
        }

        public override string ToString()
        {
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < 4; i++)
            {
                if (frames[i] == 0) continue;
                double wall = update[i] + step[i];
                sb.Append($"{Names[i]} {frames[i] / 60.0:F1} s: {wall / 1000:F2} s wall ({update[i] / frames[i]:F3} update + {step[i] / frames[i]:F3} physics ms/frame, {awake[i] / frames[i]:F0} awake, {contacts[i] / frames[i]:F0} contacts; Jitter");
                for (int k = 0; k < jitter.GetLength(1); k++)
                    if (jitter[i, k] / frames[i] >= 0.01) sb.Append($" {(Jitter2.World.Timings)k} {jitter[i, k] / frames[i]:F2}");
                sb.Append("); ");
            }
            var stages = Enum.GetValues<PhysicsWorld.Phase>();
            double total = 0;
            foreach (var st in stages) total += physics.phaseTicks[(int)st] - ticks0[(int)st];
            sb.Append("physics:");
            foreach (var st in stages) sb.Append($" {st} {100 * (physics.phaseTicks[(int)st] - ticks0[(int)st]) / total:F0} %");
            return sb.ToString();
        }
    }

    /// <summary>Bytes a phase's frames allocated on the main thread, and how much of it was inside Jitter2's code.</summary>
    sealed class PhaseBytes
    {
        long all, jitter;
        public int frames;
        public void Add(long bytes, long inJitter) { all += bytes; jitter += inJitter; frames++; }
        public double total => frames == 0 ? 0 : all / (double)frames;
        public double ours => frames == 0 ? 0 : (all - jitter) / (double)frames;
        public override string ToString() => $"{total:F0} B/frame ({ours:F0} ours, {total - ours:F0} in Jitter2's code)";
    }
}
