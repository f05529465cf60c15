/*
 * Builds a Jitter box from an edge size and a centre offset, both in local units. BuildShape
 * scales and places it in the body's frame, and the remembered copies let ParametersChanged notice
 * later edits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PixelTilt.Platform.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local units; every axis above 0.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Centre of the box in local coordinates.</summary>
    public Vector3 center;

    [NonSerialized] Vector3 builtSize, builtCenter;

    internal override void Validate()
    {
        if (!Positive(size.X) || !Positive(size.Y) || !Positive(size.Z))
            throw new ArgumentException($"{Describe()}: size {size} must be above 0 on every axis.");
    }

    internal override bool ParametersChanged() => size != builtSize || center != builtCenter;
    internal override void RememberParameters() { builtSize = size; builtCenter = center; }

    internal override RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        // Abs admits mirrored scales: size 2 at scale -1 gives edge 2, while scale 0 throws below.
        var full = Vector3.Abs(size * scale);
        if (!Positive(full.X) || !Positive(full.Y) || !Positive(full.Z))
            throw new ArgumentException($"{Describe()}: size {size} at scale {scale} is empty.");
        // Scaled before it is turned, so the offset follows the box's own axes: x 1 at scale 2
        // lies 2 along the rotated x.
        var c = relPos + Vector3.Transform(center * scale, relRot);
        info.kind = ShapeKind.Box;
        info.halfExtents = full * 0.5f;
        info.localCenter = c;
        info.localRotation = relRot;
        return ShapeFactory.Box(info, full, c, relRot);
    }
}
