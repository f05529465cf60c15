using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Pooling;
using PixelTilt.Platform.Tweening;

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

    /// <summary>Resets itself on hand-out, as a gem does.</summary>
    sealed class PooledGem : Behaviour
    {
        public float size = 0.2f;
        protected internal override void OnSpawned() => transform.localScale = new Vector3(size);
        protected internal override void OnDespawned() => size = 0.2f;
    }

    /// <summary>Hands 500 gems back and takes 500 out every frame.</summary>
    sealed class Churn : Behaviour
    {
        [NonSerialized] public GameObject template = null!;
        [NonSerialized] public Transform board = null!;
        [NonSerialized] readonly GameObject[] out_ = new GameObject[500];
        [NonSerialized] public Pool pool = null!;
        protected internal override void Update()
        {
            for (int i = 0; i < out_.Length; i++)
            {
                if (out_[i] != null) pool.Despawn(out_[i]);
                out_[i] = pool.Spawn(template, new Vector3(i * 0.01f, 1, 0), Quaternion.Identity, (i & 1) == 0 ? board : null);
            }
        }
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
        world.tweens.SetCapacity(1000, 50);
        for (int i = 0; i < n; i++)
        {
            var t = world.CreateObject($"t{i}").transform;
            // Endless, so the count holds for the whole run; a mix of the kinds the game starts.
            switch (onlyKind >= 0 ? onlyKind : i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(0.3f, 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenRotateBy(new Vector3(0, 1050, 0), 2f).SetEase(Ease.OutBack).SetLoops(-1); break;
                default: t.TweenRotate(new Vector3(0, 90, 0), 0.5f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        return world;
    }

    static double[] TweenFrame(int n) => Frame(Stepper(TweenWorld(n)));

    static (long bytes, int gcs, double[] ms) SteadyState()
    {
        var world = TweenWorld(1000);
        var tpl = GameObject.CreateTemplate(world, "Gem");
        tpl.AddComponent<PooledGem>();
        world.CreateObject("trail", tpl.transform).AddComponent<PooledGem>();
        var churn = world.CreateObject("churn").AddComponent<Churn>();
        churn.template = tpl;
        churn.board = world.CreateObject("board").transform;
        churn.pool = world.pools.Register(PoolNames.Gems);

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
