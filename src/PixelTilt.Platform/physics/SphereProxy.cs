/*
 * A Jitter sphere carrying its ShapeInfo, which SphereCollider.Refit resizes in place.
 */
using Jitter2.Collision.Shapes;

namespace PixelTilt.Platform.Physics;

sealed class SphereProxy(ShapeInfo info, float radius) : SphereShape(radius), IColliderShape
{
    public ShapeInfo info { get; } = info;
}
