using System.Numerics;

namespace PixelTilt.Platform.Fracture;

/// <summary>
/// A closed convex polyhedron kept as its faces: each face a convex polygon whose corners run so
/// that <c>cross(p1 - p0, p2 - p0)</c> points out of the solid, with its outward unit normal.
/// Cut it down by half-spaces with <see cref="Clip"/>; the cut leaves a new cap face on the plane.
/// </summary>
public sealed class ConvexCell
{
    public struct Face
    {
        public List<Vector3> corners;
        public Vector3 normal;
        /// <summary>True for faces made by a cut, false for faces of the starting box.</summary>
        public bool inside;
    }

    public readonly List<Face> faces = new();

    /// <summary>Distances below this count as on a plane; scaled to the box so big and small walls cut alike.</summary>
    readonly float eps;

    ConvexCell(float eps) => this.eps = eps;

    /// <summary>An axis-aligned box of the given size around the given centre.</summary>
    public static ConvexCell Box(Vector3 centre, Vector3 size)
    {
        var cell = new ConvexCell(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 1e-5f);
        var lo = centre - size / 2;
        var hi = centre + size / 2;
        Vector3 P(int x, int y, int z) => new(x == 0 ? lo.X : hi.X, y == 0 ? lo.Y : hi.Y, z == 0 ? lo.Z : hi.Z);
        // Each face listed so its corners turn the right way seen from outside.
        cell.AddFace(Vector3.UnitX, P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1));
        cell.AddFace(-Vector3.UnitX, P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0));
        cell.AddFace(Vector3.UnitY, P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0));
        cell.AddFace(-Vector3.UnitY, P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1));
        cell.AddFace(Vector3.UnitZ, P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1));
        cell.AddFace(-Vector3.UnitZ, P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0));
        return cell;
    }

    void AddFace(Vector3 normal, params Vector3[] corners)
    {
        var list = new List<Vector3>(corners);
        Orient(list, normal);
        faces.Add(new Face { corners = list, normal = normal, inside = false });
    }

    /// <summary>Keeps the part where <c>dot(normal, p) ≤ offset</c>; false when nothing is left.</summary>
    public bool Clip(Vector3 normal, float offset)
    {
        // Quick reject: a plane beyond every corner changes nothing.
        bool anyOutside = false, anyInside = false;
        foreach (var f in faces)
            foreach (var p in f.corners)
            {
                float d = Vector3.Dot(normal, p) - offset;
                if (d > eps) anyOutside = true;
                else anyInside = true;
            }
        if (!anyOutside) return true;
        if (!anyInside) { faces.Clear(); return false; }

        var cap = new List<Vector3>();
        var kept = new List<Face>(faces.Count + 1);
        foreach (var f in faces)
        {
            var src = f.corners;
            var dst = new List<Vector3>(src.Count + 1);
            for (int i = 0; i < src.Count; i++)
            {
                var a = src[i];
                var b = src[(i + 1) % src.Count];
                float da = Vector3.Dot(normal, a) - offset;
                float db = Vector3.Dot(normal, b) - offset;
                bool aIn = da <= eps, bIn = db <= eps;
                if (aIn)
                {
                    AddDistinct(dst, a);
                    if (da >= -eps) cap.Add(a);
                }
                if (aIn != bIn && MathF.Abs(da) > eps && MathF.Abs(db) > eps)
                {
                    var x = a + (b - a) * (da / (da - db));
                    AddDistinct(dst, x);
                    cap.Add(x);
                }
            }
            if (dst.Count > 1 && Near(dst[0], dst[^1])) dst.RemoveAt(dst.Count - 1);
            if (dst.Count >= 3) kept.Add(new Face { corners = dst, normal = f.normal, inside = f.inside });
        }
        faces.Clear();
        faces.AddRange(kept);

        var ring = CapRing(cap, normal);
        if (ring.Count >= 3) faces.Add(new Face { corners = ring, normal = normal, inside = true });
        return faces.Count >= 4;
    }

    /// <summary>The cut's points as one convex ring around the plane normal, duplicates dropped.</summary>
    List<Vector3> CapRing(List<Vector3> points, Vector3 normal)
    {
        var unique = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            bool seen = false;
            foreach (var q in unique) if (Near(p, q)) { seen = true; break; }
            if (!seen) unique.Add(p);
        }
        if (unique.Count < 3) return unique;
        var c = Vector3.Zero;
        foreach (var p in unique) c += p;
        c /= unique.Count;
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var v = Vector3.Cross(normal, u);
        unique.Sort((p, q) =>
        {
            var dp = p - c;
            var dq = q - c;
            return MathF.Atan2(Vector3.Dot(dp, v), Vector3.Dot(dp, u)).CompareTo(MathF.Atan2(Vector3.Dot(dq, v), Vector3.Dot(dq, u)));
        });
        Orient(unique, normal);
        return unique;
    }

    bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= eps * eps * 4;

    void AddDistinct(List<Vector3> list, Vector3 p)
    {
        if (list.Count == 0 || !Near(list[^1], p)) list.Add(p);
    }

    /// <summary>Reverses the ring when its turning (Newell's normal) disagrees with the wanted normal.</summary>
    static void Orient(List<Vector3> ring, Vector3 normal)
    {
        if (Vector3.Dot(NewellNormal(ring), normal) < 0) ring.Reverse();
    }

    /// <summary>
    /// Twice the ring's area along its front direction. With the front being where
    /// <c>cross(b - a, c - a)</c> points, this is the sum of those crosses over a fan.
    /// </summary>
    static Vector3 NewellNormal(List<Vector3> ring)
    {
        var n = Vector3.Zero;
        for (int i = 1; i + 1 < ring.Count; i++) n += Vector3.Cross(ring[i] - ring[0], ring[i + 1] - ring[0]);
        return n;
    }
}
