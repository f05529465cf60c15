using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

public sealed partial class PhysicsWorld
{
    enum EventKind { TriggerExit, TriggerEnter, CollisionEnter }

    /// <summary>A standing trigger overlap, with the last step that found it.</summary>
    struct Pair
    {
        public Collider a, b;
        public int stamp;
    }

    struct ContactEvent
    {
        public EventKind kind;
        public long key;
        public Collider a, b;
        public Vector3 relativeVelocity;
    }

    readonly int[] layerMasks = Enumerable.Repeat(-1, 32).ToArray();
    bool matrixDirty;

    /// <summary>What one worker thread found during a step; read and cleared on the main thread between steps.</summary>
    sealed class ThreadFindings
    {
        public readonly List<(ShapeInfo a, ShapeInfo b)> overlaps = new(1024);
        public readonly List<(ulong, ulong)> begun = new(256);
    }

    // Each worker thread writes only its own findings, so the filters and contact callbacks take no lock.
    ThreadLocal<ThreadFindings> findings = null!;
    readonly List<ThreadFindings> allFindings = new();
    // Findings made and listed ahead for Jitter's workers (see Reserve): a worker's first multithreaded step, on a big
    // board in play, takes one rather than making its own for the next flush to grow and the next step to list.
    readonly Stack<ThreadFindings> unclaimedFindings = new();
    ThreadFindings[] findingsSnapshot = [];

    // Standing trigger overlaps. Each step stamps the ones it finds (one hash lookup per find); the unstamped have ended.
    readonly Dictionary<long, Pair> overlaps = new(1024);
    int stepStamp;
    readonly List<(long key, ShapeInfo a, ShapeInfo b)> entering = new(256);
    readonly List<long> leaving = new(256);

    readonly HashSet<(ulong, ulong)> begunSeen = new(256);
    readonly List<ContactEvent> stepContacts = new(256);
    Action<Arbiter> beginCollide = null!;

    readonly List<ContactEvent> events = new(256);
    readonly List<ContactEvent> dispatching = new(256);
    Component[] scratch = new Component[8];

    void InitContacts()
    {
        findings = new ThreadLocal<ThreadFindings>(() =>
        {
            lock (allFindings)
            {
                if (unclaimedFindings.TryPop(out var f)) return f;
                f = new ThreadFindings();
                allFindings.Add(f);
                return f;
            }
        });
        beginCollide = OnBeginCollide;
        jworld.BroadPhaseFilter = new PairFilter(this);
        jworld.DynamicTree.Filter = TreeFilter;
    }

    /// <summary>The collider behind a tree proxy. Checks for the sealed proxy classes, cheaper than an interface test on a hot path.</summary>
    static ShapeInfo? InfoOf(IDynamicTreeProxy p) => p switch
    {
        SphereProxy s => s.info,
        OffsetProxy o => o.info,
        BoxProxy b => b.info,
        HullProxy h => h.info,
        _ => null,
    };

    // Sorting with a cached static delegate allocates nothing; an IComparer would be wrapped in a new delegate per sort.
    static readonly Comparison<(long key, ShapeInfo a, ShapeInfo b)> ByEnterKey = static (x, y) => x.key.CompareTo(y.key);
    static readonly Comparison<ContactEvent> ByEventKey = static (x, y) => x.key.CompareTo(y.key);

    // ----- which layers meet -----

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0 to 31.");
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> stop meeting (no contacts, no trigger callbacks).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore) { layerMasks[a] &= ~(1 << b); layerMasks[b] &= ~(1 << a); }
        else { layerMasks[a] |= 1 << b; layerMasks[b] |= 1 << a; }
        matrixDirty = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Sets the layers that <paramref name="layer"/> meets, as a bit mask (kept symmetric).</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        CheckLayer(layer);
        for (int other = 0; other < 32; other++) IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return layerMasks[layer];
    }

    bool LayersMeet(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    // ----- filters (worker threads) -----

    /// <summary>The tree's pair filter: pairs it rejects are never even tracked, so ignored layers cost nothing per step.</summary>
    bool TreeFilter(IDynamicTreeProxy p, IDynamicTreeProxy q)
    {
        var a = InfoOf(p);
        var b = InfoOf(q);
        if (a == null || b == null) return Jitter2.World.DefaultDynamicTreeFilter(p, q);
        if (a.shape.RigidBody == b.shape.RigidBody) return false;
        if (!a.hasRigidbody && !b.hasRigidbody) return false;
        return LayersMeet(a.layer, b.layer);
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        /// <summary>
        /// Called every step for each tracked pair whose boxes overlap. Trigger pairs are tested exactly here,
        /// recorded and rejected, so the solver never computes a contact for them.
        /// </summary>
        public bool Filter(IDynamicTreeProxy p, IDynamicTreeProxy q)
        {
            var a = InfoOf(p);
            var b = InfoOf(q);
            if (a == null || b == null) return true;
            if (a.isTrigger || b.isTrigger)
            {
                if (Overlap(a, b)) owner.findings.Value!.overlaps.Add((a, b));
                return false;
            }
            return a.shape.RigidBody.MotionType == MotionType.Dynamic || b.shape.RigidBody.MotionType == MotionType.Dynamic;
        }
    }

    static Vector3 WorldCenter(ShapeInfo s, out Quaternion rotation)
    {
        var body = s.shape.RigidBody;
        Quaternion q = body.Orientation;
        rotation = q * s.localRotation;
        return (Vector3)body.Position + Vector3.Transform(s.localCenter, q);
    }

    static bool Overlap(ShapeInfo a, ShapeInfo b)
    {
        if (a.kind == ShapeKind.Sphere && b.kind == ShapeKind.Box) (a, b) = (b, a);
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Sphere)
        {
            var bc = WorldCenter(a, out var br);
            var sc = WorldCenter(b, out _);
            var local = Vector3.Transform(sc - bc, Quaternion.Conjugate(br));
            var clamped = Vector3.Clamp(local, -a.halfExtents, a.halfExtents);
            return (local - clamped).LengthSquared() <= b.radius * b.radius;
        }
        if (a.kind == ShapeKind.Sphere && b.kind == ShapeKind.Sphere)
        {
            float r = a.radius + b.radius;
            return (WorldCenter(a, out _) - WorldCenter(b, out _)).LengthSquared() <= r * r;
        }
        var ba = a.shape.RigidBody;
        var bb = b.shape.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a.shape, b.shape, oa, ob, pa, pb);
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        findings.Value!.begun.Add((key.Key1, key.Key2));
    }

    // ----- after a step (main thread) -----

    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void AfterStep()
    {
        // A thread that joined during the step registered itself under the lock; copy only when that happened.
        lock (allFindings)
            if (findingsSnapshot.Length != allFindings.Count) findingsSnapshot = allFindings.ToArray();
        var all = findingsSnapshot;

        entering.Clear();
        int stamp = ++stepStamp;
        int found = 0;
        for (int t = 0; t < all.Length; t++) found += all[t].overlaps.Count;
        overlaps.EnsureCapacity(overlaps.Count + found);
        for (int t = 0; t < all.Length; t++)
        {
            var list = all[t].overlaps;
            for (int i = 0; i < list.Count; i++)
            {
                var (a, b) = list[i];
                long key = Key(a.id, b.id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(overlaps, key, out bool standing);
                if (!standing)
                {
                    // Filled in, in key order, below; until then it only holds its stamp.
                    entering.Add((key, a, b));
                }
                pair.stamp = stamp;
            }
            list.Clear();
        }

        leaving.Clear();
        foreach (var (key, pair) in overlaps)
        {
            if (pair.stamp == stamp || Resting(pair)) continue;
            leaving.Add(key);
        }
        if (leaving.Count > 0)
        {
            leaving.Sort();
            for (int i = 0; i < leaving.Count; i++)
            {
                long key = leaving[i];
                overlaps.Remove(key, out var pair);
                events.Add(new ContactEvent { kind = EventKind.TriggerExit, key = key, a = pair.a, b = pair.b });
            }
        }

        if (entering.Count > 0)
        {
            entering.Sort(ByEnterKey);
            for (int i = 0; i < entering.Count; i++)
            {
                var (key, a, b) = entering[i];
                var (lo, hi) = a.id < b.id ? (a.collider, b.collider) : (b.collider, a.collider);
                overlaps[key] = new Pair { a = lo, b = hi, stamp = stamp };
                events.Add(new ContactEvent { kind = EventKind.TriggerEnter, key = key, a = lo, b = hi });
            }
        }

        stepContacts.Clear();
        begunSeen.Clear();
        for (int t = 0; t < all.Length; t++)
        {
            var begun = all[t].begun;
            for (int i = 0; i < begun.Count; i++)
            {
                var k = begun[i];
                if (!begunSeen.Add(k)) continue;
                if (!byShapeId.TryGetValue(k.Item1, out var a) || !byShapeId.TryGetValue(k.Item2, out var b)) continue;
                var (lo, hi) = a.id < b.id ? (a, b) : (b, a);
                Vector3 rel = hi.shape.RigidBody.Velocity - lo.shape.RigidBody.Velocity;
                stepContacts.Add(new ContactEvent { kind = EventKind.CollisionEnter, key = Key(a.id, b.id), a = lo.collider, b = hi.collider, relativeVelocity = rel });
            }
            begun.Clear();
        }
        if (stepContacts.Count > 0)
        {
            // Threads find contacts in no set order; the key order makes the callbacks repeatable.
            stepContacts.Sort(ByEventKey);
            events.AddRange(stepContacts);
        }
    }

    /// <summary>A pair Jitter stopped testing because both bodies sleep still overlaps.</summary>
    bool Resting(in Pair pair)
    {
        if (pair.a == null) return false;
        var a = pair.a.info;
        var b = pair.b.info;
        if (a == null || b == null) return false;
        if (!LayersMeet(a.layer, b.layer) || !(a.isTrigger || b.isTrigger)) return false;
        return !a.shape.RigidBody.IsActive && !b.shape.RigidBody.IsActive;
    }

    /// <summary>Colliders that left the physics world end their overlaps with an exit.</summary>
    void EndOverlapsOf(HashSet<Collider> gone)
    {
        leaving.Clear();
        foreach (var (key, pair) in overlaps)
            if (gone.Contains(pair.a) || gone.Contains(pair.b)) leaving.Add(key);
        leaving.Sort();
        foreach (var key in leaving)
        {
            overlaps.Remove(key, out var pair);
            events.Add(new ContactEvent { kind = EventKind.TriggerExit, key = key, a = pair.a, b = pair.b });
        }
    }

    // ----- callbacks -----

    static bool Alive(Collider c) => !c.isDestroyed && c.isActiveAndEnabled;

    /// <summary>
    /// Sends the frame's events. Changes made by a callback wait for the next physics phase; an enter or collision
    /// whose collider was switched off by an earlier callback is dropped (and so has no exit).
    /// </summary>
    void Dispatch()
    {
        if (events.Count == 0) return;
        dispatching.AddRange(events);
        events.Clear();
        try
        {
            for (int i = 0; i < dispatching.Count; i++)
            {
                var e = dispatching[i];
                switch (e.kind)
                {
                    case EventKind.TriggerEnter:
                        if (!Alive(e.a) || !Alive(e.b)) { overlaps.Remove(e.key); break; }
                        SendTrigger(e.a, e.b, EventKind.TriggerEnter);
                        SendTrigger(e.b, e.a, EventKind.TriggerEnter);
                        break;
                    case EventKind.TriggerExit:
                        SendTrigger(e.a, e.b, EventKind.TriggerExit);
                        SendTrigger(e.b, e.a, EventKind.TriggerExit);
                        break;
                    case EventKind.CollisionEnter:
                        if (!Alive(e.a) || !Alive(e.b)) break;
                        SendCollision(e.a, e.b, e.relativeVelocity);
                        SendCollision(e.b, e.a, -e.relativeVelocity);
                        break;
                }
            }
        }
        finally
        {
            dispatching.Clear();
        }
    }

    void SendTrigger(Collider to, Collider other, EventKind kind)
    {
        if (to.isDestroyed || !to.gameObject.activeInHierarchy) return;
        SendTo(to.gameObject, other, kind, null);
        var rb = to.attached;
        if (rb != null && rb.gameObject != to.gameObject && rb.gameObject.activeInHierarchy) SendTo(rb.gameObject, other, kind, null);
    }

    void SendCollision(Collider to, Collider other, Vector3 rel)
    {
        // One instance serves every callback (gems start thousands of contacts a second); it is valid during the call only.
        var c = collision;
        c.collider = other;
        c.rigidbody = other.attached;
        c.relativeVelocity = rel;
        SendTo(to.gameObject, other, EventKind.CollisionEnter, c);
        var rb = to.attached;
        if (rb != null && rb.gameObject != to.gameObject && rb.gameObject.activeInHierarchy) SendTo(rb.gameObject, other, EventKind.CollisionEnter, c);
    }

    void SendTo(GameObject go, Collider other, EventKind kind, Collision? collision)
    {
        var comps = go.components;
        int n = comps.Count;
        var buf = n <= scratch.Length && !sending ? scratch : new Component[n];
        comps.CopyTo(0, buf, 0, n);
        bool outer = !sending;
        sending = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = buf[i];
                if (c.isDestroyed || c is Transform) continue;
                try
                {
                    switch (kind)
                    {
                        case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                        case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                        default: c.OnCollisionEnter(collision!); break;
                    }
                }
                catch (Exception e) when (!world.strict)
                {
                    world.Report(c, kind == EventKind.TriggerEnter ? "OnTriggerEnter" : kind == EventKind.TriggerExit ? "OnTriggerExit" : "OnCollisionEnter", e);
                }
            }
        }
        finally
        {
            if (outer) sending = false;
            Array.Clear(buf, 0, n);
        }
    }

    bool sending;
    readonly Collision collision = new();
}
