using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// The physics of one <see cref="World"/>, on Jitter2. Created on first use (<see cref="Of"/>), it sits in
/// <see cref="World.physics"/> and runs in the frame's physics slot:
/// <list type="number">
/// <item>notice changes made since the last frame: moved transforms, layers, switched or resized colliders, bodies added or removed;</item>
/// <item>apply them to the Jitter world (never during its step);</item>
/// <item>fixed steps of <see cref="fixedDeltaTime"/> from an accumulator, each: forces, kinematic and static bodies given the
/// velocity that reaches their transform's pose, the Jitter step, then trigger overlaps and new contacts recorded;</item>
/// <item>dynamic bodies write their pose to their transforms;</item>
/// <item>trigger exit, trigger enter and collision enter callbacks, in step order and by collider creation order.</item>
/// </list>
/// The step is 1/60 s: the largest Jitter2 allows, one step per frame at 60 fps, and under 6 ms per frame in the
/// heaviest scene; small gems do not tunnel through a 0.3 thick board below about 10 m/s at that rate. Continuous
/// collision costs many times a plain contact, so a fast body gets it only for the steps in which it could pass
/// through a solid near it (<see cref="ccdSpeed"/>), never for a whole falling block.
/// Contacts are solved in a repeatable order by default (<see cref="deterministic"/>).
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDestroyListener, IDisposable
{
    /// <summary>Seconds of game time per physics step.</summary>
    public float fixedDeltaTime = 1f / 60f;
    /// <summary>
    /// Steps run at most in one frame; the rest of a long frame is dropped rather than simulated late. Kept to the
    /// three that game time allows a frame, since every catch-up step makes the frame that needed it slower still.
    /// </summary>
    public int maxStepsPerFrame = 3;
    /// <summary>
    /// Milliseconds of stepping a frame may spend on catch-up: another step is taken only if one as slow as the slowest
    /// so far would still end within them. When a big block settles a step can take 8 to 20 ms on a busy machine, and
    /// a second one in the same frame makes the hitch that makes the next frame late too. The first step always runs;
    /// the steps left out are dropped, so game time slips for a moment instead.
    /// </summary>
    public float catchUpBudgetMs = 8f;
    /// <summary>Use Jitter2's worker threads for a step (callbacks still run on the main thread).</summary>
    public bool multiThreaded = true;
    /// <summary>
    /// Awake dynamic bodies below which a step runs on this thread even when <see cref="multiThreaded"/> allows workers
    /// (kinematic ones riding the board, such as gems in their cells, add no contacts to solve and do not count):
    /// measured on a loaded machine, handing a small board's step to the workers gains little and doubles its
    /// slowest steps, while a 64 × 64 board's block of 2,000 gems gains from them.
    /// </summary>
    public int multiThreadedFrom = 1500;
    /// <summary>
    /// Solve contacts in a repeatable order, so the same seed and input replay the same game. Jitter's default
    /// solver is faster but, on several threads, gives slightly different results from run to run.
    /// </summary>
    public bool deterministic = true;
    /// <summary>
    /// Speed in units per second below which a dynamic body never uses continuous collision. Above it, a body uses it
    /// while it is near a solid that physics does not move and thin enough for it to pass in one step.
    /// </summary>
    public float ccdSpeed = 6f;
    /// <summary>Translation (units) or turn (radians) in one step beyond which a following body is placed rather than swept.</summary>
    public float teleportDistance = 1f, teleportAngle = MathF.PI / 4;

    readonly World world;
    internal readonly JWorld jworld;
    float accumulator;

    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Collider> statics = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Collider> dirtyColliders = new();
    readonly HashSet<Rigidbody> massDirty = new();
    readonly HashSet<Collider> ended = new();
    readonly Dictionary<ulong, ShapeInfo> byShapeId = new();
    int nextColliderId = 1;

    PhysicsWorld(World world)
    {
        this.world = world;
        jworld = new JWorld();
        InitContacts();
    }

    /// <summary>The physics of <paramref name="world"/>, created and hooked into its frame on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        if (world.physics is PhysicsWorld p) return p;
        if (world.physics != null) throw new InvalidOperationException("World.physics already holds another system.");
        p = new PhysicsWorld(world);
        world.physics = p;
        world.destroyListeners.Add(p);
        return p;
    }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector3 gravity
    {
        get => jworld.Gravity;
        set => jworld.Gravity = value;
    }

    public int bodyCount => bodies.Count;
    public int colliderCount => colliders.Count;

    public void Dispose()
    {
        jworld.Dispose();
        findings.Dispose();
    }

    void IDestroyListener.OnObjectDestroyed(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c is Collider col) MarkDirty(col);
            else if (c is Rigidbody rb) MarkDirty(rb);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirtyQueued) return;
        c.dirtyQueued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.dirtyQueued) return;
        rb.dirtyQueued = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>Runs the fixed steps due after <paramref name="deltaTime"/> seconds of game time, then the callbacks.</summary>
    public void Advance(float deltaTime)
    {
        advancing = true;
        jitterCallBytes = 0;
        long mark = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        ScanChanges();
        Lap(Phase.Scan, ref mark, ref bytes);
        Flush();
        Lap(Phase.Flush, ref mark, ref bytes);
        var mode = deterministic ? Jitter2.SolveMode.Deterministic : Jitter2.SolveMode.Regular;
        if (jworld.SolveMode != mode) jworld.SolveMode = mode;
        accumulator += deltaTime;
        int n = (int)MathF.Floor((accumulator + 1e-5f) / fixedDeltaTime);
        if (n > maxStepsPerFrame) { n = maxStepsPerFrame; accumulator = n * fixedDeltaTime; }
        accumulator = MathF.Max(0, accumulator - n * fixedDeltaTime);
        long stepsStart = mark, lastSpent = 0, slowestStep = 0;
        for (int k = 0; k < n; k++)
        {
            if (k > 0)
            {
                // judged before the step, by the time already spent alone, a second 8 ms step got through
                long spent = Stopwatch.GetTimestamp() - stepsStart;
                slowestStep = Math.Max(slowestStep, spent - lastSpent);
                lastSpent = spent;
                if (spent + slowestStep > catchUpBudgetMs * Stopwatch.Frequency / 1000) break;
            }
            BeforeStep(n - k);
            Lap(Phase.Drive, ref mark, ref bytes);
            lastStepMultiThreaded = multiThreaded && awakeDynamic >= multiThreadedFrom;
            jworld.Step(fixedDeltaTime, lastStepMultiThreaded);
            Lap(Phase.Jitter, ref mark, ref bytes);
            AfterStep();
            Lap(Phase.Overlaps, ref mark, ref bytes);
        }
        if (n > 0 && trimDue)
        {
            trimDue = false;
            jworld.Trim();
        }
        if (n > 0) WritePoses();
        Lap(Phase.Poses, ref mark, ref bytes);
        Dispatch();
        Lap(Phase.Dispatch, ref mark, ref bytes);
        advancing = false;
    }

    void Lap(Phase phase, ref long mark, ref long bytes)
    {
        long now = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread();
        phaseTicks[(int)phase] += now - mark;
        phaseBytes[(int)phase] += b - bytes - jitterCallBytes; // those are already on the Jitter phase
        jitterCallBytes = 0;
        mark = now;
        bytes = b;
    }

    // Jitter2 rebuilds islands and grows its own sets inside these calls (a body switched kinematic or static
    // leaves or joins a pile, a woken body's island is listed, a shape enters its tree), made between its steps.
    // What they allocate is Jitter2's, so it is counted on the Jitter phase beside its step's: ours stays ours.
    internal void SetMotion(RigidBody b, MotionType type) { long a = GC.GetAllocatedBytesForCurrentThread(); b.MotionType = type; JitterCalled(a); }
    internal void Wake(RigidBody b) { long a = GC.GetAllocatedBytesForCurrentThread(); b.SetActivationState(true); JitterCalled(a); }
    void SetCcd(RigidBody b, bool on) { long a = GC.GetAllocatedBytesForCurrentThread(); b.EnableCcd = on; JitterCalled(a); }
    void AddShape(RigidBody b, Jitter2.Collision.Shapes.RigidBodyShape shape) { long a = GC.GetAllocatedBytesForCurrentThread(); b.AddShape(shape, MassInertiaUpdateMode.Preserve); JitterCalled(a); }
    void RemoveShape(RigidBody b, Jitter2.Collision.Shapes.RigidBodyShape shape) { long a = GC.GetAllocatedBytesForCurrentThread(); b.RemoveShape(shape, MassInertiaUpdateMode.Preserve); JitterCalled(a); }
    void RemoveFromJitter(RigidBody b) { long a = GC.GetAllocatedBytesForCurrentThread(); jworld.Remove(b); JitterCalled(a); }

    void JitterCalled(long before)
    {
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        if (spent == 0) return;
        phaseBytes[(int)Phase.Jitter] += spent;
        if (advancing) jitterCallBytes += spent; // outside a frame's physics no lap would take it back off
    }

    long jitterCallBytes;
    bool advancing;

    /// <summary>Where a frame's physics time goes, for the benchmark's breakdown.</summary>
    internal enum Phase { Scan, Flush, Drive, Jitter, Overlaps, Poses, Dispatch }

    /// <summary>Stopwatch ticks spent in each <see cref="Phase"/> since creation (or since the caller last cleared it).</summary>
    internal readonly long[] phaseTicks = new long[7];
    /// <summary>Bytes the main thread allocated in each <see cref="Phase"/> (the Jitter phase counts what Jitter2's own code allocates: its step, and the calls made to it between steps).</summary>
    internal readonly long[] phaseBytes = new long[7];

    // ----- noticing changes -----

    void ScanChanges()
    {
        if (matrixDirty)
        {
            matrixDirty = false;
            jworld.DynamicTree.Filter = new Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool>(TreeFilter);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.transform;
            int v = t.version;
            if (v != rb.syncedVersion)
            {
                rb.syncedVersion = v;
                var p = t.position;
                var q = t.rotation;
                if (rb.isKinematic)
                {
                    rb.targetPosition = p;
                    rb.targetRotation = q;
                    rb.driving = true;
                }
                else
                {
                    var b = rb.body!;
                    b.Position = p;
                    b.Orientation = q;
                }
                var cols = rb.colliders;
                for (int j = 0; j < cols.Count; j++)
                    if (cols[j].transform == t && t.lossyScale != cols[j].builtScale) MarkDirty(cols[j]);
            }
            var list = rb.colliders;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                var ct = c.transform;
                if (ct == t) continue;
                // A child's version moves with its body's when only the body (or something above it) moved.
                if (ct.version - c.seenVersion == v - c.seenOwnerVersion) continue;
                c.seenVersion = ct.version;
                c.seenOwnerVersion = v;
                if (FindAttached(c) != rb) { MarkDirty(c); continue; }
                RelativePose(ct, t, out var rp, out var rr, out var rs);
                if (!Near(rp, c.builtRelPos) || JitterMath.Angle(rr, c.builtRelRot) > 1e-4f || !Near(rs, c.builtScale)) MarkDirty(c);
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.transform;
            if (t.version == c.seenVersion) continue;
            c.seenVersion = t.version;
            c.targetPosition = t.position;
            c.targetRotation = t.rotation;
            c.driving = true;
            if (t.lossyScale != c.builtScale || t.parent != c.builtParent) MarkDirty(c);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.gameObject.layer != c.cachedLayer || c.ParametersChanged()) MarkDirty(c);
        }
    }

    static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Pose of <paramref name="child"/>'s frame in <paramref name="ancestor"/>'s unscaled world frame, and the child's scale.</summary>
    internal static void RelativePose(Transform child, Transform ancestor, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        pos = Vector3.Zero;
        rot = Quaternion.Identity;
        scale = Vector3.One;
        for (var t = child; t != ancestor && t != null; t = t.parent)
        {
            pos = t.localPosition + Vector3.Transform(t.localScale * pos, t.localRotation);
            rot = t.localRotation * rot;
            scale = t.localScale * scale;
        }
        var s = ancestor.lossyScale;
        pos *= s;
        scale *= s;
    }

    static Rigidbody? FindAttached(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.registered) return rb;
        }
        return null;
    }

    // ----- applying changes between steps -----

    static bool Wanted(Component c) => !c.isDestroyed && c.isActiveAndEnabled && !c.gameObject.isTemplate;

    void Flush()
    {
        if (preparing.Count > 0) PrepareQueued();
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0) return;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.dirtyQueued = false;
            bool want = Wanted(rb);
            if (!want && rb.parked != null && rb.isDestroyed) DropParked(rb);
            if (want == rb.registered) continue;
            if (want) AddBody(rb);
            else RemoveBody(rb);
            MarkCollidersDirty(rb.transform);
        }
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirtyQueued = false;
            RebuildCollider(c);
        }
        dirtyColliders.Clear();
        foreach (var rb in massDirty)
            if (rb.body != null && !rb.isKinematic) rb.body.SetMassInertia(rb.mass);
        massDirty.Clear();
        if (ended.Count > 0) EndOverlapsOf(ended);
        ended.Clear();
        // Room for a few overlaps and contacts per collider up front, so a collapsing block never grows them mid-step.
        Reserve(bodies.Count + parkedBodies, colliders.Count + parkedColliders);
        // Jitter keeps every island it has used, each with room for the largest pile it ever held, so after
        // a picture's bodies go that room would creep up level after level: when more went than stay, it is
        // handed back after the next step, which is when Jitter lets go of their islands.
        if (removedThisFlush >= TrimAfterRemovals && 2 * removedThisFlush >= jworld.RigidBodies.Count) trimDue = true;
        removedThisFlush = 0;
    }

    /// <summary>Jitter bodies removed in one flush from which its spare room is given back (a picture's teardown, not a gem collected).</summary>
    internal const int TrimAfterRemovals = 128;
    int removedThisFlush;
    bool trimDue;

    /// <summary>Queues every collider on <paramref name="t"/> and below, active or not (a tree walk that allocates nothing).</summary>
    void MarkCollidersDirty(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkDirty(c);
        foreach (var child in t.children) MarkCollidersDirty(child);
    }

    void AddBody(Rigidbody rb)
    {
        if (!Collider.Positive(rb.mass))
        {
            Fail(rb, new ArgumentException($"Rigidbody on '{rb.name}': mass {rb.mass} must be above 0."));
            return;
        }
        var t = rb.transform;
        var b = rb.parked != null ? Unpark(rb) : NewBody(rb);
        b.Position = t.position;
        b.Orientation = t.rotation;
        b.AffectedByGravity = rb.useGravity;
        b.SetMassInertia(rb.mass);
        SetMotion(b, rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        if (!rb.isKinematic)
        {
            b.Velocity = rb.pendingVelocity;
            b.AngularVelocity = rb.pendingAngularVelocity;
        }
        Wake(b);
        rb.body = b;
        rb.system = this;
        rb.registered = true;
        rb.syncedVersion = t.version;
        rb.driving = false;
        rb.ccdOn = false;
        bodies.Add(rb);
        massDirty.Add(rb);
    }

    void RemoveBody(Rigidbody rb)
    {
        // Unregister without detaching leaves rb.colliders as it is, so it can be walked in place. The shapes come
        // off the body first and are kept: a pooled gem is switched off and on with its body many times a level.
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (c.registered && c.shape!.RigidBody == rb.body)
            {
                RemoveShape(rb.body!, c.shape);
                c.kept = c.info;
                c.keptFor = rb;
            }
            Unregister(c, detach: false);
        }
        rb.colliders.Clear();
        var b = rb.body!;
        if (rb.isDestroyed)
        {
            RemoveFromJitter(b);
            removedThisFlush++;
        }
        else Park(rb, b);
        rb.body = null;
        rb.registered = false;
        rb.pendingVelocity = rb.pendingAngularVelocity = default;
        rb.ClearPending();
        bodies.Remove(rb);
        massDirty.Remove(rb);
    }

    RigidBody NewBody(Rigidbody rb)
    {
        var b = jworld.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += beginCollide;
        return b;
    }

    /// <summary>
    /// Keeps a switched-off body's Jitter body for its next enable: shapeless and asleep it takes no part in
    /// a step, and a pooled gem or half switched on again makes no new one.
    /// </summary>
    void Park(Rigidbody rb, RigidBody b)
    {
        if (rb.ccdOn) SetCcd(b, false);
        b.Velocity = default;
        b.AngularVelocity = default;
        SetMotion(b, MotionType.Dynamic);
        b.AffectedByGravity = false;
        rb.parked = b;
        rb.parkedRoom = rb.colliders.Capacity;
        parkedBodies++;
        parkedColliders += rb.parkedRoom;
    }

    RigidBody Unpark(Rigidbody rb)
    {
        var b = rb.parked!;
        rb.parked = null;
        parkedBodies--;
        parkedColliders -= rb.parkedRoom;
        return b;
    }

    void DropParked(Rigidbody rb)
    {
        RemoveFromJitter(Unpark(rb));
        removedThisFlush++;
    }

    /// <summary>Parked bodies, and the colliders they have room for: what may enter play at any time.</summary>
    int parkedBodies, parkedColliders;

    /// <summary>Bodies of objects a pool has just made, to be given their Jitter body and shapes at the next flush.</summary>
    readonly List<Rigidbody> preparing = new();

    /// <summary>
    /// Builds ahead, parked, the Jitter bodies and shapes of the bodies on and under <paramref name="go"/>, switched
    /// on or not: a pool's new instance gets them while the pool is filled, not in the play frame that first uses it.
    /// </summary>
    public void Prepare(GameObject go)
    {
        if (go.isTemplate) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && !rb.prepareQueued) { rb.prepareQueued = true; preparing.Add(rb); }
        var kids = go.transform.childList;
        for (int i = 0; i < kids.Count; i++) Prepare(kids[i].gameObject);
    }

    void PrepareQueued()
    {
        for (int i = 0; i < preparing.Count; i++)
        {
            var rb = preparing[i];
            rb.prepareQueued = false;
            if (rb.isDestroyed || rb.registered || rb.parked != null || !Collider.Positive(rb.mass)) continue;
            int shapes = rb.colliders.Count;
            PrepareShapes(rb.transform, rb, ref shapes);
            rb.colliders.EnsureCapacity(shapes);
            // One handed out at once (a pool that ran short) gets its body for real in this same flush; its shapes
            // made here still spare the frame that first switches its colliders on.
            if (!Wanted(rb)) Park(rb, NewBody(rb));
        }
        preparing.Clear();
        Reserve(bodies.Count + parkedBodies, colliders.Count + parkedColliders);
    }

    /// <summary>
    /// Room in every list, set and table the physics keeps per body, collider or contact for this many of them, so that
    /// when all that is made ahead enters play at once (a colour's block landing) none of them grows in a play frame.
    /// </summary>
    void Reserve(int bodyCount, int colliderCount)
    {
        bodies.EnsureCapacity(bodyCount);
        dirtyBodies.EnsureCapacity(bodyCount);
        massDirty.EnsureCapacity(bodyCount);
        colliders.EnsureCapacity(colliderCount);
        dirtyColliders.EnsureCapacity(colliderCount);
        ended.EnsureCapacity(colliderCount);
        byShapeId.EnsureCapacity(colliderCount);
        solids.EnsureCapacity(colliderCount);
        nearby.EnsureCapacity(colliderCount);
        nonAllocProxies.EnsureCapacity(colliderCount);
        nonAllocShapes.EnsureCapacity(colliderCount);
        entering.EnsureCapacity(colliderCount);
        leaving.EnsureCapacity(colliderCount);
        int room = colliderCount * 2;
        overlaps.EnsureCapacity(room);
        begunSeen.EnsureCapacity(room);
        events.EnsureCapacity(room);
        dispatching.EnsureCapacity(room);
        stepContacts.EnsureCapacity(room);
        // What the filters and contact callbacks record during a step, on this thread and on each of Jitter's workers
        // once this many bodies could make the steps multithreaded.
        var own = findings.Value;
        lock (allFindings)
        {
            int workers = 1;
            if (multiThreaded && bodyCount >= multiThreadedFrom)
            {
                workers = Math.Max(1, Jitter2.Parallelization.ThreadPool.InstanceInitialized
                    ? Jitter2.Parallelization.ThreadPool.Instance.ThreadCount
                    : Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion);
                while (allFindings.Count < workers + 1) // and this thread's
                {
                    var f = new ThreadFindings();
                    allFindings.Add(f);
                    unclaimedFindings.Push(f);
                }
            }
            // A worker finds its share of a step's pairs: twice an even share is room enough, where the whole room
            // on each of a dozen workers held some 50 MB on a 64 x 64 board.
            int share = Math.Min(room, Math.Max(64, 2 * room / workers));
            foreach (var f in allFindings)
            {
                int r = f == own ? room : share;
                f.overlaps.EnsureCapacity(r);
                f.begun.EnsureCapacity(r);
            }
        }
    }

    /// <summary>Kept shapes for the colliders that will belong to <paramref name="rb"/>: those on its object and below, down to the next body.</summary>
    void PrepareShapes(Transform t, Rigidbody rb, ref int shapes)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody other && other != rb) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.isDestroyed || c.registered || c.kept != null) continue;
            if (c.id == 0) c.id = nextColliderId++;
            try
            {
                c.Validate();
                RelativePose(t, rb.transform, out var rp, out var rr, out var rs);
                var info = new ShapeInfo(c) { hasRigidbody = true };
                c.BuildShape(info, rp, rr, rs);
                c.RememberParameters();
                c.builtRelPos = rp;
                c.builtRelRot = rr;
                c.builtScale = rs;
                c.kept = info;
                c.keptFor = rb;
                shapes++;
            }
            catch (ArgumentException)
            {
                // reported when it is switched on and built for real
            }
        }
        var kids = t.childList;
        for (int i = 0; i < kids.Count; i++) PrepareShapes(kids[i], rb, ref shapes);
    }

    void RebuildCollider(Collider c)
    {
        bool want = Wanted(c);
        Unregister(c, detach: true);
        if (!want) { ended.Add(c); return; }
        if (c.id == 0) c.id = nextColliderId++;
        try
        {
            c.Validate();
            int layer = c.gameObject.layer;
            if ((uint)layer > 31) throw new ArgumentException($"{c.Describe()}: layer {layer} is outside 0 to 31.");
            Register(c, FindAttached(c));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Unregister(c, detach: true);
            ended.Add(c);
            Fail(c, e);
        }
    }

    void Fail(Component c, Exception e)
    {
        if (world.strict) throw e;
        world.Report(c, "physics", e);
    }

    void Register(Collider c, Rigidbody? rb)
    {
        int layer = c.gameObject.layer;
        bool trigger = c.isTrigger;
        ShapeInfo info;
        var t = c.transform;
        if (rb != null)
        {
            RelativePose(t, rb.transform, out var rp, out var rr, out var rs);
            // Switched off and on again on the same body, or given another layer or trigger flag, its size and pose
            // unchanged: its shape is added back (what the filters read of it is set again below).
            var kept = c.kept;
            c.kept = null;
            // Moved or scaled on its body, a shape that can be fitted in place is fitted (a sphere at the body's centre).
            bool reuse = kept != null && c.keptFor == rb && kept.shape.RigidBody == null && !c.ParametersChanged()
                && (rp == c.builtRelPos && rr == c.builtRelRot && rs == c.builtScale || c.Refit(kept, rp, rr, rs));
            c.keptFor = null;
            info = reuse ? kept! : new ShapeInfo(c) { hasRigidbody = true };
            info.layer = layer;
            info.isTrigger = trigger;
            c.RememberParameters();
            c.cachedLayer = info.layer;
            c.builtParent = t.parent;
            var shape = reuse ? info.shape : c.BuildShape(info, rp, rr, rs);
            c.builtRelPos = rp;
            c.builtRelRot = rr;
            c.builtScale = rs;
            var body = rb.body!;
            AddShape(body, shape);
            body.ClearContactCache();
            Wake(body);
            rb.colliders.Add(c);
            massDirty.Add(rb);
            c.seenVersion = t.version;
            c.seenOwnerVersion = rb.transform.version;
        }
        else
        {
            c.kept = null;
            c.keptFor = null;
            info = new ShapeInfo(c) { layer = layer, isTrigger = trigger, hasRigidbody = false };
            c.RememberParameters();
            c.cachedLayer = info.layer;
            c.builtParent = t.parent;
            var scale = t.lossyScale;
            var shape = c.BuildShape(info, Vector3.Zero, Quaternion.Identity, scale);
            c.builtRelPos = Vector3.Zero;
            c.builtRelRot = Quaternion.Identity;
            c.builtScale = scale;
            var body = jworld.CreateRigidBody();
            body.Tag = c;
            body.Position = t.position;
            body.Orientation = t.rotation;
            AddShape(body, shape);
            SetMotion(body, MotionType.Static);
            body.BeginCollide += beginCollide;
            c.staticBody = body;
            c.seenVersion = t.version;
            c.driving = false;
            statics.Add(c);
        }
        c.system = this;
        c.info = info;
        c.shape = info.shape;
        c.attached = rb;
        c.registered = true;
        byShapeId[info.shape.ShapeId] = info;
        colliders.Add(c);
        solidsDirty = true;
    }

    void Unregister(Collider c, bool detach)
    {
        if (!c.registered) return;
        byShapeId.Remove(c.shape!.ShapeId);
        if (c.staticBody != null)
        {
            RemoveFromJitter(c.staticBody);
            removedThisFlush++;
            c.staticBody = null;
            statics.Remove(c);
        }
        else if (detach && c.attached?.body != null)
        {
            var body = c.attached.body;
            RemoveShape(body, c.shape);
            Wake(body);
            c.kept = c.info;
            c.keptFor = c.attached;
            c.attached.colliders.Remove(c);
            massDirty.Add(c.attached);
        }
        colliders.Remove(c);
        solidsDirty = true;
        c.registered = false;
        c.shape = null;
        c.info = null;
        c.attached = null;
        c.driving = false;
    }

    // ----- the step -----

    void BeforeStep(int stepsLeft)
    {
        float h = fixedDeltaTime;
        float span = stepsLeft * h;
        float ccd2 = ccdSpeed * ccdSpeed;
        if (solidsDirty) CollectSolids();
        ccdCount = 0;
        awakeDynamic = 0;
        bool flatFaces = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                if (rb.ccdOn) { rb.ccdOn = false; SetCcd(b, false); }
                if (rb.driving) rb.driving = Drive(b, rb.targetPosition, rb.targetRotation, span);
                rb.ClearPending();
                continue;
            }
            if (rb.hasPending)
            {
                var dv = (rb.pendingImpulse + rb.pendingForce * h) / rb.mass;
                b.Velocity += dv;
                var l = rb.pendingAngularImpulse + rb.pendingTorque * h;
                if (l != Vector3.Zero)
                {
                    Vector3 w = Jitter2.LinearMath.JVector.Transform(l, b.Data.InverseInertiaWorld);
                    b.AngularVelocity += w;
                }
                Wake(b);
                rb.ClearPending();
            }
            float speed2 = ((Vector3)b.Velocity).LengthSquared();
            // Continuous collision costs many times a normal contact, so only a fast body that can reach a
            // solid it could pass through this step gets it; a falling block far above the board does not.
            bool ccd = speed2 > ccd2 && NeedsCcd(rb, MathF.Sqrt(speed2) * h);
            if (ccd != rb.ccdOn) { rb.ccdOn = ccd; SetCcd(b, ccd); }
            if (ccd) ccdCount++;
            if (b.IsActive)
            {
                awakeDynamic++;
                if (!flatFaces) flatFaces = HasFlatFace(rb);
            }
        }
        // Jitter's extra contact points steady flat faces resting on each other; between balls and a board it finds
        // none and only pays for looking (a tenth of a 32 x 32 board's step), so it looks only while a moving body has one.
        if (jworld.EnableAuxiliaryContactPoints != flatFaces) jworld.EnableAuxiliaryContactPoints = flatFaces;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (!c.driving) continue;
            var b = c.staticBody!;
            if (b.MotionType == MotionType.Static) SetMotion(b, MotionType.Kinematic);
            c.driving = Drive(b, c.targetPosition, c.targetRotation, span);
            // At rest again it is static again: Jitter ties every body lying on a kinematic one into one island,
            // so a level board kept the whole heap on it awake while the cup pulled at any one gem.
            if (!c.driving) SetMotion(b, MotionType.Static);
        }
    }

    static bool HasFlatFace(Rigidbody rb)
    {
        var cols = rb.colliders;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].info is { kind: not ShapeKind.Sphere }) return true;
        return false;
    }

    /// <summary>Solid colliders that physics does not move (static, or on kinematic bodies): what a fast body must not pass through.</summary>
    readonly List<ShapeInfo> solids = new();
    /// <summary>Bodies using continuous collision in the last step.</summary>
    internal int ccdCount;
    /// <summary>Awake dynamic bodies going into the last step, and whether that step used the worker threads.</summary>
    internal int awakeDynamic;
    internal bool lastStepMultiThreaded;
    internal bool solidsDirty = true;
    /// <summary>Above this many solids a fast body asks the tree for the nearby ones instead of testing each.</summary>
    const int SolidScanLimit = 32;

    void CollectSolids()
    {
        solidsDirty = false;
        solids.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var info = colliders[i].info;
            if (info == null || info.isTrigger) continue;
            if (info.shape.RigidBody.MotionType != MotionType.Dynamic) solids.Add(info);
        }
    }

    /// <summary>
    /// Whether a body that moves <paramref name="travel"/> units this step could pass through a solid that physics
    /// does not move: one lies within reach and, for a box, is thin enough that the body could get past its middle
    /// before a contact pushes it back (with a factor of two to spare).
    /// </summary>
    bool NeedsCcd(Rigidbody rb, float travel)
    {
        if (solids.Count == 0) return false;
        var cols = rb.colliders;
        if (cols.Count == 0) return false;
        JVector lo = cols[0].shape!.WorldBoundingBox.Min, hi = cols[0].shape!.WorldBoundingBox.Max;
        for (int i = 1; i < cols.Count; i++)
        {
            var box = cols[i].shape!.WorldBoundingBox;
            lo = JVector.Min(lo, box.Min);
            hi = JVector.Max(hi, box.Max);
        }
        Vector3 min = lo, max = hi;
        var half = (max - min) * 0.5f;
        var probe = new Probe
        {
            body = rb,
            step = fixedDeltaTime,
            centre = min + half,
            radius = half.Length() + 2 * travel + 0.05f,
            travel = travel,
            bodyHalf = MathF.Min(half.X, MathF.Min(half.Y, half.Z)),
        };
        float reach = 2 * travel + 0.05f;
        probe.min = min - new Vector3(reach);
        probe.max = max + new Vector3(reach);
        if (solids.Count <= SolidScanLimit)
        {
            for (int i = 0; i < solids.Count; i++)
                if (probe.Risks(solids[i])) return true;
            return false;
        }
        nearby.Clear();
        jworld.DynamicTree.Query(nearby, new JBoundingBox(probe.min, probe.max));
        bool risk = false;
        for (int i = 0; i < nearby.Count && !risk; i++)
        {
            var info = InfoOf(nearby[i]);
            if (info == null || info.isTrigger || info.shape.RigidBody.MotionType == MotionType.Dynamic) continue;
            risk = probe.Risks(info);
        }
        nearby.Clear();
        return risk;
    }

    readonly List<Jitter2.Collision.IDynamicTreeProxy> nearby = new(64);

    /// <summary>A fast body's swept surroundings this step.</summary>
    struct Probe
    {
        public Vector3 min, max, centre;
        public float radius, travel, bodyHalf, step;
        public Rigidbody body;

        public readonly bool Risks(ShapeInfo s)
        {
            var wb = s.shape.WorldBoundingBox;
            Vector3 smin = wb.Min, smax = wb.Max;
            if (smin.X > max.X || smin.Y > max.Y || smin.Z > max.Z || smax.X < min.X || smax.Y < min.Y || smax.Z < min.Z) return false;
            if (s.kind == ShapeKind.Box)
            {
                var he = s.halfExtents;
                if (travel * 2 < MathF.Min(he.X, MathF.Min(he.Y, he.Z)) + bodyHalf) return false;
                // The board and walls are long thin boxes, whose world box says little once tilted: measure to the box itself.
                var bc = WorldCenter(s, out var br);
                var local = Vector3.Transform(centre - bc, Quaternion.Conjugate(br));
                var clamped = Vector3.Clamp(local, -he, he);
                if ((local - clamped).LengthSquared() > radius * radius) return false;
            }
            return WillHit(s);
        }

        /// <summary>
        /// Whether the body, moving as it does now, meets the solid within two steps. A body beside the board, moving
        /// away or along it, does not need continuous collision, and in a collapsing pile it costs a re-solve of the
        /// whole pile.
        /// </summary>
        readonly bool WillHit(ShapeInfo s)
        {
            var b = body.body!;
            var sb = s.shape.RigidBody;
            JQuaternion oa = b.Orientation, ob = sb.Orientation;
            JVector pa = b.Position, pb = sb.Position, va = b.Velocity, vb = sb.Velocity;
            var cols = body.colliders;
            for (int i = 0; i < cols.Count; i++)
            {
                var shape = cols[i].shape!;
                if (NarrowPhase.Sweep(shape, s.shape, oa, ob, pa, pb, va, vb, out _, out _, out _, out float lambda) && lambda <= 2 * step)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Gives a following body the velocity that brings it to its target pose in <paramref name="span"/> seconds; false once it is there.</summary>
    bool Drive(RigidBody b, Vector3 targetPos, Quaternion targetRot, float span)
    {
        Vector3 p = b.Position;
        Quaternion q = b.Orientation;
        var dp = targetPos - p;
        float angle = JitterMath.Angle(q, targetRot);
        if (dp.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            b.Velocity = default;
            b.AngularVelocity = default;
            return false;
        }
        float steps = span / fixedDeltaTime;
        if (dp.Length() > teleportDistance * steps || angle > teleportAngle * steps)
        {
            b.Position = targetPos;
            b.Orientation = targetRot;
            b.Velocity = default;
            b.AngularVelocity = default;
            return false;
        }
        b.Velocity = dp / span;
        b.AngularVelocity = JitterMath.AngularVelocity(q, targetRot, span);
        if (!b.IsActive) Wake(b);
        return true;
    }

    void WritePoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic) continue;
            var b = rb.body!;
            if (!b.IsActive) continue;
            var t = rb.transform;
            t.SetPositionAndRotation(b.Position, b.Orientation);
            rb.syncedVersion = t.version;
        }
    }
}
