using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Samples;

namespace PixelTilt.Bench;

/// <summary>The engine core's frame budget: many stepped objects, many tweens, and a steady state that allocates nothing.</summary>
public sealed class EngineBenchmark : IBenchmark
{
    public string name => "engine";
    public string description => "frame of 10,000 stepped objects; 1,000 tweens; bytes allocated per frame with tweens and a busy pool";

    const float Dt = 1f / 60f;
    const int Warmup = 300, Frames = 600;

    /// <summary>The trivial per-frame step: a little arithmetic on its own state.</summary>
    sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += 90f * time.deltaTime;
    }

    public void Run(string[] args)
    {
        var objects = FrameOfObjects(10_000);
        Console.WriteLine($"10,000 objects, trivial step: {Measure.Summary(objects)}  (target <= 1 ms)");

        var empty = Frame(Stepper(new World()));
        var tweens = TweenFrame(1000);
        Console.WriteLine($"1,000 running tweens:        {Measure.Summary(tweens)}  (target <= 0.3 ms; empty frame median {Measure.Median(empty):F4} ms)");

        if (args.Contains("--kinds"))
            foreach (var (k, label) in new[] { (0, "move yoyo"), (1, "scale yoyo"), (2, "rotate-by out-back"), (3, "rotate yoyo") })
                Console.WriteLine($"  1,000 x {label,-20} {Measure.Summary(Frame(Stepper(TweenWorld(1000, k))))}");

        var (bytes, gcs, churnMs) = SteadyState();
        Console.WriteLine($"steady state, 1,000 tweens + pool 500 out/in a frame: {bytes} bytes allocated over {Frames} frames ({(double)bytes / Frames:F1} per frame), {gcs} collections; frame {Measure.Summary(churnMs)}  (target 0 bytes)");
    }

    static Action Stepper(World world) => () => world.Step(Dt);

    /// <summary>
    /// Samples frames after a warm-up of at least a second: the runtime recompiles hot code with full
    /// optimisation only after a quiet spell, and a shorter warm-up would time the first, quick compile.
    /// </summary>
    static double[] Frame(Action step)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < Warmup || sw.ElapsedMilliseconds < 1000; i++) step();
        return Measure.Samples(0, Frames, step);
    }

    static double[] FrameOfObjects(int n)
    {
        var world = new World();
        var parent = world.CreateObject("level");
        for (int i = 0; i < n; i++)
        {
            // Half at the root, half under a parent, as a level has both.
            var go = world.CreateObject($"o{i}", (i & 1) == 0 ? null : parent.transform);
            go.AddComponent<Spinner>();
        }
        return Frame(Stepper(world));
    }

    static World TweenWorld(int n, int onlyKind = -1)
    {
        var world = new World();
        EngineLoad.AddTweens(world, n, onlyKind);
        return world;
    }

    static double[] TweenFrame(int n) => Frame(Stepper(TweenWorld(n)));

    static (long bytes, int gcs, double[] ms) SteadyState()
    {
        var world = TweenWorld(1000);
        EngineLoad.AddChurn(world, PoolNames.Gems, 500);

        var step = Stepper(world);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < Warmup || sw.ElapsedMilliseconds < 1000; i++) step();
        int gc0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int gcs = GC.CollectionCount(0) - gc0;
        var ms = Measure.Samples(0, Frames, step);
        return (bytes, gcs, ms);
    }
}
