/*
 * Convex hull of the given points, carrying the ShapeInfo that InfoOf hands the filters.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

sealed class HullProxy(ShapeInfo info, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public ShapeInfo info { get; } = info;
}
