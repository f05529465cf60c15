/*
 * Answers sphere sweep, sphere overlap and box overlap questions against the colliders in the
 * physics world, without changing any body. Each query works in two steps: it encloses its volume
 * in an axis-aligned box, from which Candidates takes a rough list out of the dynamic tree, and
 * then tests each candidate's real shape at its body's current pose. The candidates arrive sorted
 * by id, so results do not depend on the tree's own order. The queries share one scratch list, so
 * they must not run at the same time on several threads.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch for the tree's answer, cleared and refilled by each call of Candidates; callers get
    /// a separate list.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Colliders whose box meets <paramref name="min"/>..<paramref name="max"/>, switched on and on a layer of <paramref name="layerMask"/>, in creation order.</summary>
    List<ShapeInfo> Candidates(Vector3 min, Vector3 max, int layerMask)
    {
        candidates.Clear();
        var box = new JBoundingBox(min, max);
        jworld.DynamicTree.Query(candidates, box);
        var r = new List<ShapeInfo>(candidates.Count);
        foreach (var p in candidates)
        {
            if (p is not IColliderShape s) continue;
            var info = s.Info;
            // A shape counts only while its collider still points back to this same info; a proxy
            // left from an earlier shape is skipped.
            if (info.collider.info != info || !Alive(info.collider)) continue;
            // Bit n of the mask stands for layer n: layer 3 passes when the mask contains 8.
            if ((layerMask & (1 << info.layer)) == 0) continue;
            r.Add(info);
        }
        r.Sort((a, b) => a.id.CompareTo(b.id));
        return r;
    }

    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that a sphere of <paramref name="radius"/> meets when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/> by up to <paramref name="maxDistance"/>, nearest
    /// first. Colliders it overlaps at the start are hits at distance 0. Triggers count.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        // A direction shorter than about 1e-6 has no usable heading, and normalizing zero would
        // give NaN, so the sweep goes straight up.
        if (direction.LengthSquared() < 1e-12f) direction = Vector3.UnitY;
        var dir = Vector3.Normalize(direction);
        var end = origin + dir * maxDistance;
        var ext = new Vector3(radius);
        var hits = new List<RaycastHit>();
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector o = origin, sweep = dir, still = JVector.Zero;
        // The box spans both end positions grown by the radius: from x = 0 to x = 5 with radius
        // 0.5 it covers -0.5 to 5.5.
        foreach (var info in Candidates(Vector3.Min(origin, end) - ext, Vector3.Max(origin, end) + ext, layerMask))
        {
            var body = info.shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(sphere, info.shape, identity, ob, o, pb))
            {
                // With no contact point to report, the hit takes the sphere's start and a normal
                // facing back along the sweep; skipping the sweep keeps it to one hit per shape.
                hits.Add(new RaycastHit(info.collider, origin, -dir, 0f));
                continue;
            }
            // Because dir has length 1 and the shape is held still, lambda is the distance
            // travelled; the sweep is not told the limit, so farther hits are dropped here.
            if (NarrowPhase.Sweep(sphere, info.shape, identity, ob, o, pb, sweep, still,
                    out _, out JVector pointB, out JVector normal, out float lambda) && lambda <= maxDistance)
                hits.Add(new RaycastHit(info.collider, pointB, -(Vector3)normal, lambda));
        }
        // List.Sort is not stable, so equal distances, such as several overlaps at 0, are ordered
        // by id.
        hits.Sort((a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.id.CompareTo(b.collider.id));
        return hits.ToArray();
    }

    /// <summary>Colliders on <paramref name="layerMask"/> that overlap the sphere, in creation order. Triggers count.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask)
    {
        var ext = new Vector3(radius);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector o = position;
        var r = new List<Collider>();
        foreach (var info in Candidates(position - ext, position + ext, layerMask))
        {
            var body = info.shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(sphere, info.shape, identity, ob, o, pb)) r.Add(info.collider);
        }
        return r.ToArray();
    }

    /// <summary>True when any collider on <paramref name="layerMask"/> overlaps the box (half extents, world orientation). Triggers count.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask)
    {
        var he = Vector3.Abs(halfExtents);
        // A box with no thickness on some axis meets nothing; negative extents were made positive
        // above.
        if (he.X <= 0 || he.Y <= 0 || he.Z <= 0) return false;
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half size of the upright box around the turned one: half extents (1, 2, 3) turned 90
        // degrees about Y give (3, 2, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = SupportPrimitives.CreateBox(he);
        JQuaternion oa = orientation;
        JVector pa = center;
        foreach (var info in Candidates(center - ext, center + ext, layerMask))
        {
            var body = info.shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(box, info.shape, oa, ob, pa, pb)) return true;
        }
        return false;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, int layerMask) => CheckBox(center, halfExtents, Quaternion.Identity, layerMask);
}
