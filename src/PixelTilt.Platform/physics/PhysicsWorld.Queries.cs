using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every collider on <paramref name="layerMask"/> that a sphere of <paramref name="radius"/> meets when moved from
    /// <paramref name="origin"/> along <paramref name="direction"/> by up to <paramref name="maxDistance"/>, nearest
    /// first. Colliders it overlaps at the start are hits at distance 0. Triggers count.
    /// </summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        SphereCastNonAlloc(origin, radius, direction, maxDistance, layerMask, hits);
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
        foreach (var info in CandidatesNonAlloc(position - ext, position + ext, layerMask))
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
        => CheckBoxNonAlloc(center, halfExtents, orientation, layerMask);

    public bool CheckBox(Vector3 center, Vector3 halfExtents, int layerMask) => CheckBox(center, halfExtents, Quaternion.Identity, layerMask);
}
