/*
 * Jitter box that carries its ShapeInfo, so InfoOf needs no lookup.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

sealed class BoxProxy(ShapeInfo info, JVector size) : BoxShape(size), IColliderShape
{
    public ShapeInfo info { get; } = info;
}
