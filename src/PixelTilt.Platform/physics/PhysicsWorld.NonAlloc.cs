using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// The per-frame forms of the queries: the same tests as <see cref="SphereCastAll"/> and <see cref="CheckBox(Vector3, Vector3, Quaternion, int)"/>,
/// writing into lists the caller and the world keep, so a query every frame allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> nonAllocProxies = new();
    readonly List<ShapeInfo> nonAllocShapes = new();
    static readonly Comparison<ShapeInfo> ByCreation = (a, b) => a.id.CompareTo(b.id);
    static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.id.CompareTo(b.collider.id);

    /// <summary>
    /// Colliders whose box meets <paramref name="min"/>..<paramref name="max"/>, switched on and on a layer of
    /// <paramref name="layerMask"/>, in creation order; into a list the world keeps (valid until the next query).
    /// </summary>
    List<ShapeInfo> CandidatesNonAlloc(Vector3 min, Vector3 max, int layerMask)
    {
        nonAllocProxies.Clear();
        nonAllocShapes.Clear();
        var box = new JBoundingBox(min, max);
        jworld.DynamicTree.Query(nonAllocProxies, box);
        foreach (var p in nonAllocProxies)
        {
            if (p is not IColliderShape s) continue;
            var info = s.info;
            if (info.collider.info != info || !Alive(info.collider)) continue;
            if ((layerMask & (1 << info.layer)) == 0) continue;
            nonAllocShapes.Add(info);
        }
        nonAllocShapes.Sort(ByCreation);
        return nonAllocShapes;
    }

    /// <summary>
    /// <see cref="SphereCastAll"/> into <paramref name="results"/>, which is cleared first: every hit, nearest first.
    /// </summary>
    public void SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (direction.LengthSquared() < 1e-12f) direction = Vector3.UnitY;
        var dir = Vector3.Normalize(direction);
        var end = origin + dir * maxDistance;
        var ext = new Vector3(radius);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector o = origin, sweep = dir, still = JVector.Zero;
        foreach (var info in CandidatesNonAlloc(Vector3.Min(origin, end) - ext, Vector3.Max(origin, end) + ext, layerMask))
        {
            var body = info.shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(sphere, info.shape, identity, ob, o, pb))
            {
                results.Add(new RaycastHit(info.collider, origin, -dir, 0f));
                continue;
            }
            if (NarrowPhase.Sweep(sphere, info.shape, identity, ob, o, pb, sweep, still,
                    out _, out JVector pointB, out JVector normal, out float lambda) && lambda <= maxDistance)
                results.Add(new RaycastHit(info.collider, pointB, -(Vector3)normal, lambda));
        }
        results.Sort(ByDistance);
    }

    /// <summary><see cref="CheckBox(Vector3, Vector3, Quaternion, int)"/> without allocating.</summary>
    public bool CheckBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask)
    {
        var he = Vector3.Abs(halfExtents);
        if (he.X <= 0 || he.Y <= 0 || he.Z <= 0) return false;
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = SupportPrimitives.CreateBox(he);
        JQuaternion oa = orientation;
        JVector pa = center;
        foreach (var info in CandidatesNonAlloc(center - ext, center + ext, layerMask))
        {
            var body = info.shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(box, info.shape, oa, ob, pa, pb)) return true;
        }
        return false;
    }
}
