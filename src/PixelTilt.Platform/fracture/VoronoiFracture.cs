using System.Numerics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Platform.Fracture;

/// <summary>
/// Splits a box into convex pieces: the Voronoi cells of random points inside it. Each cell is the
/// box cut down by the half-spaces nearer its own point than each other point. The pieces tile the
/// box exactly, so a wall that breaks shows no gaps before it flies apart.
/// </summary>
public static class VoronoiFracture
{
    /// <summary>
    /// Splits the box of <paramref name="size"/> around <paramref name="centre"/> into
    /// <paramref name="count"/> pieces, with the points drawn from <paramref name="rng"/>.
    /// </summary>
    public static List<FractureCell> Split(Vector3 centre, Vector3 size, int count, Random rng)
        => Split(centre, size, Seeds(centre, size, count, rng));

    /// <summary>Splits the box into the cells of the given points (each inside the box).</summary>
    public static List<FractureCell> Split(Vector3 centre, Vector3 size, IReadOnlyList<Vector3> seeds)
    {
        var result = new List<FractureCell>(seeds.Count);
        var order = new int[seeds.Count];
        var dist = new float[seeds.Count];
        var lo = centre - size / 2;
        for (int i = 0; i < seeds.Count; i++)
        {
            var s = seeds[i];
            for (int j = 0; j < seeds.Count; j++)
            {
                order[j] = j;
                dist[j] = Vector3.DistanceSquared(s, seeds[j]);
            }
            Array.Sort((float[])dist.Clone(), order);

            var cell = ConvexCell.Box(centre, size);
            float reach = FarthestCorner(cell, s);
            bool alive = true;
            for (int k = 0; k < order.Length && alive; k++)
            {
                int j = order[k];
                if (j == i) continue;
                float d2 = dist[j];
                // Once the bisector lies beyond the cell's farthest corner, no farther point can cut.
                if (d2 * 0.25f > reach * reach) break;
                if (d2 <= 0) continue; // a repeated point gives no plane
                var o = seeds[j];
                var n = Vector3.Normalize(o - s);
                alive = cell.Clip(n, Vector3.Dot(n, (s + o) * 0.5f));
                reach = FarthestCorner(cell, s);
            }
            if (alive) result.Add(BuildCell(cell, lo, size));
        }
        return result;
    }

    /// <summary>
    /// Random points inside the box, kept apart a little so no sliver pieces form: a candidate too
    /// close to an earlier point is drawn again a few times before it is taken anyway.
    /// </summary>
    public static List<Vector3> Seeds(Vector3 centre, Vector3 size, int count, Random rng)
    {
        var lo = centre - size / 2;
        // Spacing from the box's largest face, since walls are thin and break across their face.
        var dims = new[] { size.X, size.Y, size.Z };
        Array.Sort(dims);
        float spacing = 0.6f * MathF.Sqrt(dims[1] * dims[2] / Math.Max(1, count));
        var seeds = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = default;
            for (int attempt = 0; attempt < 12; attempt++)
            {
                p = lo + new Vector3(rng.NextSingle() * size.X, rng.NextSingle() * size.Y, rng.NextSingle() * size.Z);
                bool clear = true;
                foreach (var q in seeds)
                    if (Vector3.DistanceSquared(p, q) < spacing * spacing) { clear = false; break; }
                if (clear) break;
            }
            seeds.Add(p);
        }
        return seeds;
    }

    static float FarthestCorner(ConvexCell cell, Vector3 from)
    {
        float best = 0;
        foreach (var f in cell.faces)
            foreach (var p in f.corners) best = MathF.Max(best, Vector3.DistanceSquared(p, from));
        return MathF.Sqrt(best);
    }

    /// <summary>Flat-shaded mesh of the cell around its centroid; texture coordinates project the box's faces.</summary>
    static FractureCell BuildCell(ConvexCell cell, Vector3 boxMin, Vector3 boxSize)
    {
        // Volume and centroid from tetrahedra fanned from a point inside.
        var inner = Vector3.Zero;
        int cornerCount = 0;
        foreach (var f in cell.faces)
            foreach (var p in f.corners) { inner += p; cornerCount++; }
        inner /= cornerCount;
        float volume = 0;
        var weighted = Vector3.Zero;
        foreach (var f in cell.faces)
        {
            var c = f.corners;
            for (int i = 1; i + 1 < c.Count; i++)
            {
                float v = Vector3.Dot(c[0] - inner, Vector3.Cross(c[i] - inner, c[i + 1] - inner)) / 6f;
                volume += v;
                weighted += v * (inner + c[0] + c[i] + c[i + 1]) / 4f;
            }
        }
        var centroid = volume > 0 ? weighted / volume : inner;

        int vCount = 0, tCount = 0;
        foreach (var f in cell.faces) { vCount += f.corners.Count; tCount += (f.corners.Count - 2) * 3; }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var uvs = new Vector2[vCount];
        var tris = new int[tCount];
        int vi = 0, ti = 0;
        foreach (var f in cell.faces)
        {
            int first = vi;
            var n = f.normal;
            var an = Vector3.Abs(n);
            foreach (var p in f.corners)
            {
                var t = (p - boxMin) / boxSize;
                // Project along the normal's main axis, so an outer face carries on the wall's own mapping.
                uvs[vi] = an.X >= an.Y && an.X >= an.Z ? new Vector2(t.Z, t.Y)
                    : an.Y >= an.Z ? new Vector2(t.X, t.Z)
                    : new Vector2(t.X, t.Y);
                verts[vi] = p - centroid;
                norms[vi] = n;
                vi++;
            }
            for (int i = 1; i + 1 < f.corners.Count; i++)
            {
                tris[ti++] = first;
                tris[ti++] = first + i;
                tris[ti++] = first + i + 1;
            }
        }
        return new FractureCell
        {
            centroid = centroid,
            volume = volume,
            mesh = new Mesh { name = "fragment", vertices = verts, normals = norms, uv = uvs, triangles = tris },
        };
    }
}
