using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

internal enum ShapeKind { Box, Sphere, Hull }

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

/// <summary>Jitter shapes that carry their collider, so filters and queries find it without a lookup.</summary>
internal interface IColliderShape
{
    ShapeInfo Info { get; }
}

sealed class BoxProxy(ShapeInfo info, JVector size) : BoxShape(size), IColliderShape
{
    public ShapeInfo Info => info;
}

sealed class SphereProxy(ShapeInfo info, float radius) : SphereShape(radius), IColliderShape
{
    public ShapeInfo Info => info;
}

sealed class HullProxy(ShapeInfo info, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public ShapeInfo Info => info;
}

sealed class OffsetProxy(ShapeInfo info, RigidBodyShape inner, JVector translation, JMatrix linear)
    : TransformedShape(inner, translation, linear), IColliderShape
{
    public ShapeInfo Info => info;
}

internal static class ShapeFactory
{
    const float Eps = 1e-6f;

    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1 - 1e-7f;

    public static RigidBodyShape Box(ShapeInfo info, Vector3 size, Vector3 center, Quaternion rot)
    {
        RigidBodyShape s = center.LengthSquared() < Eps * Eps && IsIdentity(rot)
            ? new BoxProxy(info, size)
            : new OffsetProxy(info, new BoxShape(size), center, JitterMath.Matrix(rot));
        info.shape = s;
        return s;
    }

    public static RigidBodyShape Sphere(ShapeInfo info, float radius, Vector3 center)
    {
        RigidBodyShape s = center.LengthSquared() < Eps * Eps
            ? new SphereProxy(info, radius)
            : new OffsetProxy(info, new SphereShape(radius), center, JMatrix.Identity);
        info.shape = s;
        return s;
    }

    public static RigidBodyShape Hull(ShapeInfo info, List<Vector3> points)
    {
        var j = new JVector[points.Count];
        for (int i = 0; i < j.Length; i++) j[i] = points[i];
        var s = new HullProxy(info, j);
        info.shape = s;
        return s;
    }

    /// <summary>True when the points hold four that are not in one plane (relative to the cloud's size).</summary>
    public static bool SpansVolume(Vector3[] p)
    {
        if (p.Length < 4) return false;
        var a = p[0];
        int ib = -1; float best = 0;
        for (int i = 1; i < p.Length; i++) { float d = (p[i] - a).LengthSquared(); if (d > best) { best = d; ib = i; } }
        if (ib < 0 || best < 1e-12f) return false;
        float scale = MathF.Sqrt(best);
        var ab = p[ib] - a;
        int ic = -1; best = 0;
        for (int i = 1; i < p.Length; i++) { float d = Vector3.Cross(ab, p[i] - a).LengthSquared(); if (d > best) { best = d; ic = i; } }
        if (ic < 0 || MathF.Sqrt(best) < 1e-5f * scale * scale) return false;
        var n = Vector3.Normalize(Vector3.Cross(ab, p[ic] - a));
        for (int i = 1; i < p.Length; i++)
            if (MathF.Abs(Vector3.Dot(n, p[i] - a)) > 1e-5f * scale) return true;
        return false;
    }
}

/// <summary>Conversions between System.Numerics and Jitter2 beyond the implicit vector and quaternion ones.</summary>
internal static class JitterMath
{
    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    /// <summary>Angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float seconds)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / seconds);
    }

    /// <summary>
    /// Angle in radians between two orientations. Taken from the turn between them rather than from the acos of their
    /// dot product, which rounds to 0 below about a milliradian in floats and would make a slowly tilting board
    /// look as if it had arrived, stopping it for a step and shaking what rests on it.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = b * Quaternion.Conjugate(a);
        float s = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(s, MathF.Abs(d.W));
    }
}
