namespace PixelTilt.Platform.Physics;

/// <summary>Jitter shapes that carry their collider, so filters and queries find it without a lookup.</summary>
internal interface IColliderShape
{
    ShapeInfo info { get; }
}
