using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// What the collision filters need to know about a shape, read from worker threads during a step and
/// written only between steps.
/// </summary>
internal sealed class ShapeInfo
{
    public readonly Collider collider;
    public readonly int id;
    public int layer;
    public bool isTrigger;
    /// <summary>The collider belongs to a rigid body (a trigger needs one on at least one side, as static pairs never meet).</summary>
    public bool hasRigidbody;
    public ShapeKind kind;
    /// <summary>Pose of the shape's centre in its body's frame.</summary>
    public Vector3 localCenter;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 halfExtents;
    public float radius;
    public RigidBodyShape shape = null!;

    public ShapeInfo(Collider collider)
    {
        this.collider = collider;
        id = collider.id;
    }
}
