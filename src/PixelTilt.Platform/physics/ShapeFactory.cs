/*
 * Builds box, sphere and hull shapes tied to a ShapeInfo, and tests whether a point cloud has
 * volume. Each builder also stores its result in info.shape, replacing any shape held there. Boxes
 * and spheres at the body's origin, unrotated for a box, are built directly; others are wrapped in
 * an offset proxy. Hull points go in as given, without a volume check.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

internal static class ShapeFactory
{
    const float Eps = 1e-6f;

    /// <summary>
    /// Takes the absolute value because q and -q are the same rotation.
    /// </summary>
    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1 - 1e-7f;

    public static RigidBodyShape Box(ShapeInfo info, Vector3 size, Vector3 center, Quaternion rot)
    {
        RigidBodyShape s = center.LengthSquared() < Eps * Eps && IsIdentity(rot)
            ? new BoxProxy(info, size)
            : new OffsetProxy(info, new BoxShape(size), center, JitterMath.Matrix(rot));
        info.shape = s;
        return s;
    }

    /// <summary>True when a shape centred here needs no offset from its body.</summary>
    public static bool AtOrigin(Vector3 center) => center.LengthSquared() < Eps * Eps;

    public static RigidBodyShape Sphere(ShapeInfo info, float radius, Vector3 center)
    {
        RigidBodyShape s = AtOrigin(center)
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
        // Compares squares: points all within 1e-6 of the first count as one point.
        if (ib < 0 || best < 1e-12f) return false;
        float scale = MathF.Sqrt(best);
        var ab = p[ib] - a;
        int ic = -1; best = 0;
        for (int i = 1; i < p.Length; i++) { float d = Vector3.Cross(ab, p[i] - a).LengthSquared(); if (d > best) { best = d; ic = i; } }
        // The cross product's length is |ab| times the distance from line ab, so with scale 2 a
        // farthest distance under 2e-5 counts as collinear.
        if (ic < 0 || MathF.Sqrt(best) < 1e-5f * scale * scale) return false;
        var n = Vector3.Normalize(Vector3.Cross(ab, p[ic] - a));
        // With n of unit length, the dot product is the distance from the plane.
        for (int i = 1; i < p.Length; i++)
            if (MathF.Abs(Vector3.Dot(n, p[i] - a)) > 1e-5f * scale) return true;
        return false;
    }
}
