/*
 * Measures what the project's physics layer costs over plain Jitter2 by building the same tilting
 * board twice and timing both. Run parses the options, warms up the code paths, then for each
 * solver, threading mode and board size calls Ours and Bare and prints the ratio of their medians.
 * Both builders take their geometry and motion from Tilt, GemStart and Walls, so the two scenes
 * stay comparable only while they share those. Each hands its step to Record, which fills a Trace
 * with times, allocations, collections and contacts per step. Line, Column, Total and Slowest turn
 * traces into the printed report.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Bench;

/// <summary>
/// The board scene as the game makes it (tilted every frame, walls, one trigger per cell, and the largest colour's
/// block of gems, radius 0.2475 at 0.6 spacing, 6 × 6 to a layer, for a colour of 45 % of the cells plus the block's
/// extra 260) through our physics layer and as a bare Jitter2 loop, back to back in one process. Each side runs
/// <see cref="WarmUp"/> untimed steps before the <see cref="Steps"/> it times.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string name => "physics";
    public string description => "ms per 1/60 s physics step, our layer vs bare Jitter2, boards 20 to 64, 1 and all threads, both solvers; args: [runs] [detail] [regular|deterministic] [single|multi] [sizes=20,32,48,64] [workers=N]";

    const int Steps = 600, WarmUp = 60;
    /// <summary>The game's gem: world radius (0.55 across at the pooled scale, the collider 0.9 of it) and block spacing.</summary>
    const float GemRadius = 0.2475f, GemSpacing = 0.6f;

    /// <summary>Gems in the block of a colour covering 45 % of a <paramref name="cells"/> square board (a picture's sky).</summary>
    static int BlockGems(int cells) => ((int)(0.45f * cells * cells) + 260 + 35) / 36 * 36;
    /// <summary>
    /// Set by Run from the arguments and read by Ours; null leaves the layer's own setting alone.
    /// </summary>
    static float? ccdSpeed;
    static int? ccdIterations;
    const float Dt = 1f / 60f;

    /// <summary>Per-step figures of one run of a scene.</summary>
    sealed class Trace(int steps, int phases)
    {
        public readonly double[] ms = new double[steps];
        public readonly long[] threadBytes = new long[steps];
        public readonly long[] totalBytes = new long[steps];
        public readonly int[] gcs = new int[steps];
        public readonly double[,] phaseMs = new double[steps, phases];
        /// <summary>Jitter's own timing of each stage of its step.</summary>
        public readonly double[,] jitterMs = new double[steps, JitterStages];
        public int gc0, gc1, gc2;
        public string? notes;
        /// <summary>Jitter's contact count after each step.</summary>
        public readonly int[] contacts = new int[steps];
        /// <summary>Bodies our layer gave continuous collision in each step.</summary>
        public readonly int[] ccd = new int[steps];
    }

    /// <summary>
    /// The number of Last serves as the stage count, so valid stage indices run from 0 to one below
    /// it.
    /// </summary>
    static readonly int JitterStages = (int)Jitter2.World.Timings.Last;

    /// <summary>Times <paramref name="step"/> <see cref="Steps"/> times, with allocations and collections around each.</summary>
    static Trace Record(Action step, long[]? phaseTicks, Jitter2.World jworld)
    {
        // The bare loop passes null, which gives a trace with no phase columns.
        int phases = phaseTicks?.Length ?? 0;
        var t = new Trace(Steps, phases);
        var before = new long[phases];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < Steps; i++)
        {
            // The phase ticks are running totals, so a copy from before the step is needed to find
            // this step's share by subtraction.
            phaseTicks?.CopyTo(before, 0);
            int c = GC.CollectionCount(0);
            // All counters are read outside the stopwatch, as a precise total over all threads is
            // slow to get. The per-thread counter is read last before the step and first after it,
            // so it encloses the least besides the step.
            long total = GC.GetTotalAllocatedBytes(true);
            long thread = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            step();
            sw.Stop();
            t.threadBytes[i] = GC.GetAllocatedBytesForCurrentThread() - thread;
            t.totalBytes[i] = GC.GetTotalAllocatedBytes(true) - total;
            t.gcs[i] = GC.CollectionCount(0) - c;
            t.ms[i] = sw.Elapsed.TotalMilliseconds;
            // Contacts and Jitter's timings are read right after the step, before the next one
            // replaces them.
            t.contacts[i] = jworld.RawData.ActiveContacts.Length;
            var jt = jworld.DebugTimings;
            for (int k = 0; k < JitterStages; k++) t.jitterMs[i, k] = jt[k];
            for (int k = 0; k < phases; k++)
                t.phaseMs[i, k] = (phaseTicks![k] - before[k]) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
        t.gc0 = GC.CollectionCount(0) - g0;
        t.gc1 = GC.CollectionCount(1) - g1;
        t.gc2 = GC.CollectionCount(2) - g2;
        return t;
    }

    static string Line(string who, Trace t)
    {
        // The first steps build the collision pair table from nothing; steady state is what follows.
        var steady = t.totalBytes.Skip(Steps / 10).ToArray();
        // Times and collection counts cover all 600 steps; the byte figures leave out the first 60
        // and describe the other 540.
        return $"  {who,-5} median {Measure.Median(t.ms):F3} ms, p99 {Measure.Percentile(t.ms, 99):F3} ms, max {t.ms.Max():F3} ms, " +
               $">6 ms {t.ms.Count(m => m > 6)}, GC {t.gc0}/{t.gc1}/{t.gc2}, " +
               $"alloc/step main {t.threadBytes.Skip(Steps / 10).Average():F0} B, all threads {steady.Average():F0} B (max {steady.Max()} B)";
    }

    /// <summary>
    /// Args: [runs] [detail] [regular|deterministic] [ccd=SPEED] [ccdit=PASSES]. Each run builds every scene fresh, bare and ours back to back,
    /// the order swapped on every other run so neither side always goes first.
    /// </summary>
    public void Run(string[] args)
    {
        // A first argument that is not a number, such as detail, leaves the count at 1, so the
        // other options can come first. They are found by text wherever they stand.
        int repeat = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 1;
        bool detail = args.Contains("detail");
        // ccd=SPEED sets our layer's continuous collision threshold, to see what it costs (ccd=1e9 turns it off).
        var ccdArg = args.FirstOrDefault(a => a.StartsWith("ccd="));
        // Parsed with the invariant culture, so the decimal sign is a point on any machine. The
        // ccdit= option cannot match here, because its fourth letter is not the equals sign.
        if (ccdArg != null) ccdSpeed = float.Parse(ccdArg[4..], System.Globalization.CultureInfo.InvariantCulture);
        var itArg = args.FirstOrDefault(a => a.StartsWith("ccdit="));
        if (itArg != null) ccdIterations = int.Parse(itArg[6..]);
        // workers=N gives Jitter's pool N threads (the calling one included), to weigh its multithreaded tail on a busy machine.
        var workersArg = args.FirstOrDefault(a => a.StartsWith("workers="));
        // Changed before the warm-up and shared by the whole process, so both sides run with the
        // same pool.
        if (workersArg != null) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(int.Parse(workersArg[8..]));
        // With neither word given both solvers run; if both are given, regular wins. The threading
        // choice below works the same way, with single winning.
        var modes = args.Contains("regular") ? new[] { false } : args.Contains("deterministic") ? new[] { true } : new[] { false, true };
        var threads = args.Contains("single") ? new[] { false } : args.Contains("multi") ? new[] { true } : new[] { false, true };
        var sizesArg = args.FirstOrDefault(a => a.StartsWith("sizes="));
        var sizes = sizesArg != null ? sizesArg[6..].Split(',').Select(int.Parse).ToArray() : new[] { 20, 32, 48, 64 };
        foreach (var det in modes) { Ours(20, BlockGems(20), det, true); Bare(20, BlockGems(20), det, true); } // warm-up: JIT and tiering of every path the big scenes take
        var ratios = new Dictionary<string, List<double>>();
        for (int rep = 0; rep < repeat; rep++)
            foreach (var det in modes)
                foreach (var multi in threads)
                foreach (var cells in sizes)
                {
                    // Whole layers of 36, rounded up: a board of 20 gives 180 + 260 = 440 gems, so
                    // 13 layers and 468 gems.
                    int gems = BlockGems(cells);
                    Trace bare, ours;
                    if (rep % 2 == 0) { bare = Bare(cells, gems, det, multi); ours = Ours(cells, gems, det, multi); }
                    else { ours = Ours(cells, gems, det, multi); bare = Bare(cells, gems, det, multi); }
                    string label = $"{cells}x{cells}, {gems} gems, {(det ? "deterministic" : "regular")} solver, {(multi ? "multi" : "single")}-threaded";
                    // Above 1 means our layer is slower: 3.0 ms against 2.0 ms gives 1.50.
                    double ratio = Measure.Median(ours.ms) / Measure.Median(bare.ms);
                    // The label names size, solver and threading, so each list gathers one ratio
                    // per run of the same scene.
                    if (!ratios.TryGetValue(label, out var list)) ratios[label] = list = new();
                    list.Add(ratio);
                    Console.WriteLine($"{label}: median ratio {ratio:F2}, p99 ratio {Measure.Percentile(ours.ms, 99) / Measure.Percentile(bare.ms, 99):F2}, p99 ours {Measure.Percentile(ours.ms, 99):F2} ms");
                    Console.WriteLine(Line("bare", bare));
                    Console.WriteLine(Line("ours", ours));
                    // The position of a name is used as the column number, which holds only while
                    // the Phase values run from 0 without gaps.
                    Console.WriteLine("  ours by phase (median ms): " + string.Join(", ",
                        Enum.GetNames<PhysicsWorld.Phase>().Select((n, k) => $"{n} {Measure.Median(Column(ours, k)):F3}")));
                    if (detail)
                    {
                        Console.WriteLine("  Jitter stages, total ms over the run (bare / ours): " + string.Join(", ",
                            Enumerable.Range(0, JitterStages).Select(k => $"{(Jitter2.World.Timings)k} {Total(bare, k):F0}/{Total(ours, k):F0}")));
                        Console.WriteLine(ours.notes);
                        // These are indices into the contact arrays, so Steps must stay above 480.
                        Console.WriteLine("  contacts at steps 30/60/120/240/480 (bare / ours): " + string.Join(", ",
                            new[] { 30, 60, 120, 240, 480 }.Select(i => $"{bare.contacts[i]}/{ours.contacts[i]}")));
                        int nc = (int)Jitter2.World.Timings.NarrowPhase;
                        // Both sides are summed over the same step indices, chosen by our layer's
                        // count. That is fair because both scenes follow the same tilt frame by
                        // frame.
                        var withCcd = Enumerable.Range(0, Steps).Where(i => ours.ccd[i] > 0).ToArray();
                        if (withCcd.Length > 0)
                            Console.WriteLine($"  steps with continuous collision: narrow phase ms, bare {withCcd.Sum(i => bare.jitterMs[i, nc]):F1} / ours {withCcd.Sum(i => ours.jitterMs[i, nc]):F1}; " +
                                              $"same steps total ms, bare {withCcd.Sum(i => bare.ms[i]):F1} / ours {withCcd.Sum(i => ours.ms[i]):F1}");
                        Slowest(ours);
                    }
                }
        if (repeat > 1)
            foreach (var (label, list) in ratios)
                Console.WriteLine($"{label}: median ratio over {list.Count} runs {Measure.Median(list.ToArray()):F2} (runs: {string.Join(" ", list.Select(x => x.ToString("F2")))})");
    }

    static double[] Column(Trace t, int k)
    {
        var r = new double[Steps];
        for (int i = 0; i < Steps; i++) r[i] = t.phaseMs[i, k];
        return r;
    }

    static double Total(Trace t, int stage)
    {
        double sum = 0;
        for (int i = 0; i < Steps; i++) sum += t.jitterMs[i, stage];
        return sum;
    }

    static void Slowest(Trace t)
    {
        var names = Enum.GetNames<PhysicsWorld.Phase>();
        foreach (int i in Enumerable.Range(0, Steps).OrderByDescending(i => t.ms[i]).Take(12))
        {
            // The phases are summed so that the rest of the step, game objects and bookkeeping,
            // can be shown as time outside physics.
            double phys = 0;
            for (int k = 0; k < names.Length; k++) phys += t.phaseMs[i, k];
            Console.WriteLine($"    step {i}: {t.ms[i]:F2} ms (outside physics {t.ms[i] - phys:F2}), gen0 GCs {t.gcs[i]}, " +
                              string.Join(", ", names.Select((n, k) => $"{n} {t.phaseMs[i, k]:F2}")) + "; Jitter: " +
                              string.Join(", ", Enumerable.Range(0, JitterStages).Where(k => t.jitterMs[i, k] > 0.5).Select(k => $"{(Jitter2.World.Timings)k} {t.jitterMs[i, k]:F1}")));
        }
    }

    /// <summary>
    /// Depends on the frame number alone, so both scenes get the same motion. At frame 60, s is 1
    /// and the pitch is 0.12 × sin 1.3 ≈ 0.116 rad, the roll 0.12 × cos 0.9 ≈ 0.075 rad.
    /// </summary>
    static Quaternion Tilt(int frame)
    {
        float s = frame * Dt;
        return Quaternion.CreateFromYawPitchRoll(0, 0.12f * MathF.Sin(s * 1.3f), 0.12f * MathF.Cos(s * 0.9f));
    }

    /// <summary>
    /// Fills a layer of 6 × 6 centred on the board, then moves up. Gem 43 is in layer 1 with k = 7,
    /// so it starts at (-0.9, 1.6, -0.9).
    /// </summary>
    static Vector3 GemStart(int i, int cells)
    {
        int layer = i / 36, k = i % 36;
        return new Vector3((k % 6 - 2.5f) * GemSpacing, 1f + layer * GemSpacing, (k / 6 - 2.5f) * GemSpacing);
    }

    static Trace Ours(int cells, int gems, bool deterministic, bool multi)
    {
        var world = new PixelTilt.Platform.Scene.World { strict = true };
        var board = world.CreateObject("board");
        board.layer = 15;
        board.AddComponent<Rigidbody>().isKinematic = true;
        board.AddComponent<BoxCollider>().size = new Vector3(cells, 0.3f, cells);
        float half = cells / 2f;
        foreach (var (pos, size) in Walls(cells))
        {
            var w = world.CreateObject("wall", board.transform);
            w.transform.localPosition = pos;
            w.AddComponent<BoxCollider>().size = size;
        }
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                var c = world.CreateObject("cell", board.transform);
                c.layer = 10;
                // Cell centres are shifted by half the board: for 20 cells they run from -9.5 to
                // 9.5.
                c.transform.localPosition = new Vector3(x + 0.5f - half, 0.3f, z + 0.5f - half);
                var box = c.AddComponent<BoxCollider>();
                box.size = new Vector3(1, 0.3f, 1);
                box.isTrigger = true;
                c.AddComponent<CellCounter>();
            }
        for (int i = 0; i < gems; i++)
        {
            var g = world.CreateObject("gem");
            g.layer = 9;
            g.transform.position = GemStart(i, cells);
            g.AddComponent<Rigidbody>();
            g.AddComponent<SphereCollider>().radius = GemRadius;
        }
        // Filled during the timed run and copied afterwards, because the trace does not exist
        // until Record returns.
        var ccdPerStep = new int[Steps];
        world.Step(0); // registers the scene with physics before timing, as the bare loop builds its world untimed
        int frame = 0, ccdSteps = 0, ccdMax = 0, ccdTotal = 0;
        var physics = world.Physics();
        physics.deterministic = deterministic;
        physics.multiThreaded = multi;
        physics.multiThreadedFrom = 0; // the row says which; the game picks by body count
        if (ccdSpeed is float cs) physics.ccdSpeed = cs;
        if (ccdIterations is int ci) physics.jworld.CcdIterations = ci;
        // Sets the pose before stepping. The frame number runs on from the warm-up, so the first
        // timed step is frame 61, as in Bare.
        void Step()
        {
            board.transform.rotation = Tilt(++frame);
            world.Step(Dt);
        }
        for (int i = 0; i < WarmUp; i++) Step();
        int timed = 0;
        // Record times this whole lambda, so anything added here is charged to our layer; keep it
        // cheap and free of allocations.
        var trace = Record(() =>
        {
            Step();
            timed++;
            ccdSteps += physics.ccdCount > 0 ? 1 : 0;
            ccdPerStep[timed - 1] = physics.ccdCount;
            ccdMax = Math.Max(ccdMax, physics.ccdCount);
            ccdTotal += physics.ccdCount;
            if (timed == Steps / 2) Array.Clear(physics.phaseBytes); // steady state: the second half
        }, physics.phaseTicks, physics.jworld);
        ccdPerStep.CopyTo(trace.ccd, 0);
        // Built before the physics world is disposed, since it reads the phase bytes from it.
        trace.notes = "  ours, main-thread bytes by phase over the second half: " +
                      string.Join(", ", Enum.GetNames<PhysicsWorld.Phase>().Select((n, k) => $"{n} {physics.phaseBytes[k]}")) +
                      $"\n  ours, continuous collision: {ccdSteps} steps with some, at most {ccdMax} bodies, {ccdTotal} body-steps";
        physics.Dispose();
        return trace;
    }

    /// <summary>
    /// Gives each cell a real receiver for trigger events. Layer 9 is the one Ours puts the gems
    /// on, so other colliders are not counted.
    /// </summary>
    sealed class CellCounter : Behaviour
    {
        public int count;
        protected internal override void OnTriggerEnter(Collider other) { if (other.gameObject.layer == 9) count++; }
    }

    static IEnumerable<(Vector3 pos, Vector3 size)> Walls(int cells)
    {
        // Puts the inner face on the board's edge: for 20 cells the centre is at 10.15 and half
        // the thickness is 0.15, so the face is at 10. The X walls are 0.6 longer to close the
        // corners.
        float h = cells / 2f + 0.15f;
        yield return (new Vector3(h, 0.5f, 0), new Vector3(0.3f, 1.3f, cells + 0.6f));
        yield return (new Vector3(-h, 0.5f, 0), new Vector3(0.3f, 1.3f, cells + 0.6f));
        yield return (new Vector3(0, 0.5f, h), new Vector3(cells, 1.3f, 0.3f));
        yield return (new Vector3(0, 0.5f, -h), new Vector3(cells, 1.3f, 0.3f));
    }

    /// <summary>
    /// The type marks a shape as a trigger cell for BareFilter, and the half size and offset are
    /// kept for its overlap test.
    /// </summary>
    sealed class CellShape(JVector size, JVector offset) : TransformedShape(new BoxShape(size), offset, JMatrix.Identity)
    {
        public readonly JVector half = size * 0.5f;
        public readonly JVector offset = offset;
    }

    sealed class BareFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// One list per thread, so Filter can add without a lock when pairs are found on several
        /// threads. Tracking all values lets Step read every list afterwards.
        /// </summary>
        public readonly ThreadLocal<List<(Shape, Shape)>> found = new(() => new(), true);

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // The pair can come in either order; after the swap only cell then sphere needs
            // testing.
            if (a is SphereShape && b is CellShape) (a, b) = (b, a);
            if (a is CellShape cell && b is SphereShape sphere)
            {
                var body = cell.RigidBody;
                JQuaternion q = body.Orientation;
                var center = body.Position + JVector.Transform(cell.offset, q);
                // Brings the gem's centre into the cell's frame and clamps it to the box to get
                // the nearest point. With a centre 0.7 along X, the clamp gives 0.5, and 0.2² =
                // 0.04 is under 0.2475² ≈ 0.061, so they overlap.
                var local = JVector.ConjugatedTransform(sphere.RigidBody.Position - center, q);
                var clamped = JVector.Max(JVector.Min(local, cell.half), -1 * cell.half);
                if ((local - clamped).LengthSquared() <= sphere.Radius * sphere.Radius) found.Value!.Add((cell, sphere));
                // Refusing the pair keeps Jitter from making contacts for it, so gems pass through
                // cells as through a trigger.
                return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Puts floor, walls and cells on a single kinematic body as separate shapes, with the filter
    /// doing the work of the triggers.
    /// </summary>
    static Trace Bare(int cells, int gems, bool deterministic, bool multi)
    {
        var world = new Jitter2.World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular };
        var filter = new BareFilter();
        world.BroadPhaseFilter = filter;
        var board = world.CreateRigidBody();
        board.MotionType = MotionType.Kinematic;
        board.AddShape(new BoxShape(cells, 0.3f, cells));
        foreach (var (pos, size) in Walls(cells)) board.AddShape(new TransformedShape(new BoxShape(size), pos, JMatrix.Identity));
        float half = cells / 2f;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
                board.AddShape(new CellShape(new JVector(1, 0.3f, 1), new JVector(x + 0.5f - half, 0.3f, z + 0.5f - half)));
        for (int i = 0; i < gems; i++)
        {
            var g = world.CreateRigidBody();
            g.AddShape(new SphereShape(GemRadius));
            g.Position = GemStart(i, cells);
            g.SetMassInertia(1f); // as our Rigidbody's default mass
        }
        var overlaps = new HashSet<(Shape, Shape)>();
        int frame = 0;
        void Step()
        {
            Quaternion target = Tilt(++frame);
            Quaternion q = board.Orientation;
            // The rotation that leads from the current pose to the target. The body is turned by
            // angular velocity, so this is converted to an axis and an angle per step.
            var d = Quaternion.Normalize(target * Quaternion.Inverse(q));
            // A quaternion and its negative are the same rotation; a positive W picks the shorter
            // way round.
            if (d.W < 0) d = -d;
            var v = new Vector3(d.X, d.Y, d.Z);
            float s = v.Length();
            // The angle is 2 × atan2(s, W): 0.01 rad in a step of 1/60 s asks for 0.6 rad/s. The
            // check on s avoids dividing by zero when the board is already in place.
            board.AngularVelocity = s < 1e-9f ? JVector.Zero : (JVector)(v / s * (2 * MathF.Atan2(s, d.W) / Dt));
            world.Step(Dt, multi);
            overlaps.Clear();
            // Merged once the world step has returned. Each list is emptied so that the next step
            // starts fresh, and the set drops duplicate pairs.
            foreach (var list in filter.found.Values) { foreach (var p in list) overlaps.Add(p); list.Clear(); }
        }
        // The board starts level while the first tilt is already about 0.12 rad, so that jump
        // falls within the untimed steps.
        for (int i = 0; i < WarmUp; i++) Step();
        // Step includes gathering the overlaps, so the bare side also pays for finding which gems
        // touch which cells.
        var trace = Record(Step, null, world);
        world.Dispose();
        return trace;
    }
}
