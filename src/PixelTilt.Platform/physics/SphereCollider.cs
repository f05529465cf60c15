using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PixelTilt.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units, above 0; the largest axis of the world scale applies.</summary>
    public float radius = 0.5f;
    /// <summary>Centre in local coordinates.</summary>
    public Vector3 center;

    [NonSerialized] float builtRadius;
    [NonSerialized] Vector3 builtCenter;

    internal override void Validate()
    {
        if (!Positive(radius)) throw new ArgumentException($"{Describe()}: radius {radius} must be above 0.");
    }

    internal override bool ParametersChanged() => radius != builtRadius || center != builtCenter;
    internal override void RememberParameters() { builtRadius = radius; builtCenter = center; }

    internal override RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var (r, c) = Fit(info, relPos, relRot, scale);
        return ShapeFactory.Sphere(info, r, c);
    }

    // A gem grows and shrinks as it is collected and switched off and on: its sphere is resized, not rebuilt.
    internal override bool Refit(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        if (info.shape is not SphereProxy sphere || !ShapeFactory.AtOrigin(relPos + Vector3.Transform(center * scale, relRot))) return false;
        var (r, _) = Fit(info, relPos, relRot, scale);
        sphere.Radius = r;
        return true;
    }

    (float radius, Vector3 center) Fit(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (!Positive(r)) throw new ArgumentException($"{Describe()}: radius {radius} at scale {scale} is empty.");
        var c = relPos + Vector3.Transform(center * scale, relRot);
        info.kind = ShapeKind.Sphere;
        info.radius = r;
        info.localCenter = c;
        info.localRotation = Quaternion.Identity;
        return (r, c);
    }
}
