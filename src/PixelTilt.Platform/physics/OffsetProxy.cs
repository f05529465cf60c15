/*
 * Places an inner shape by a translation and a matrix; InfoOf reads the ShapeInfo from this
 * wrapper.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

sealed class OffsetProxy(ShapeInfo info, RigidBodyShape inner, JVector translation, JMatrix linear)
    : TransformedShape(inner, translation, linear), IColliderShape
{
    public ShapeInfo info { get; } = info;
}
