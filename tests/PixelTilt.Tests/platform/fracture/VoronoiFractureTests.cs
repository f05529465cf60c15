/*
 * Checks the splitter that cuts a box into convex cells, each with a mesh, a centroid and a
 * volume. AssertConvexOutward is the shared core: it tests one mesh and returns the volume it
 * measured, which callers add up and compare with the box. Cell vertices are relative to the
 * cell's centroid, so tests add the centroid before comparing with the box. Randomness comes only
 * from the Random passed in, which is why equal seeds must give equal cells.
 */
using System.Numerics;
using PixelTilt.Platform.Fracture;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Fracture;

public class VoronoiFractureTests
{
    /// <summary>Checks that a mesh is a closed convex solid with its faces turned out; returns its volume.</summary>
    internal static float AssertConvexOutward(Mesh m, string what)
    {
        var v = m.vertices;
        var t = m.triangles;
        // Twelve indices are four triangles, the fewest that can close a solid.
        Assert.True(t.Length >= 12, $"{what}: only {t.Length / 3} triangles");
        Assert.Equal(v.Length, m.normals.Length);
        Assert.Equal(v.Length, m.uv.Length);
        var (lo, hi) = m.bounds;
        // The tolerance grows with the piece, since rounding errors do too: a ten-thousandth of
        // the diagonal of its bounds.
        float tol = Vector3.Distance(lo, hi) * 1e-4f;
        float volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // Points to the side the triangle faces, with a length of twice its area. A zero
            // length must be caught first, because normalizing it would give NaN.
            var front = Vector3.Cross(b - a, c - a);
            Assert.True(front.Length() > 0, $"{what}: triangle {i / 3} has no area");
            var n = Vector3.Normalize(front);
            // Flat shading: every corner carries the face's own normal.
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(m.normals[k], n) > 0.999f, $"{what}: normal of corner {k} is off its face");
            // Convex and outward: the whole solid lies behind every face.
            foreach (var p in v)
                Assert.True(Vector3.Dot(p - a, n) <= tol, $"{what}: vertex {p} in front of triangle {i / 3}");
            // Signed volume of the tetrahedron between the origin and this triangle. Over a closed
            // surface the parts outside cancel, so the origin may lie anywhere, and faces turned
            // inward would make the sum negative. With a corner at the origin and three unit legs,
            // three faces add 0 and the far one 1/6.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.True(volume > 0, $"{what}: volume {volume}");
        return volume;
    }

    public static TheoryData<Vector3, Vector3, int, int> Boxes => new()
    {
        // centre, size, fragments, seed
        { Vector3.Zero, new Vector3(1, 1, 1), 20, 1 },
        { new Vector3(5, -2, 0.5f), new Vector3(18.2f, 32, 1), 40, 7 },   // a wide side wall
        { new Vector3(0, 33, -0.5f), new Vector3(68.4f, 2.5f, 1), 30, 3 }, // a long top wall
        { new Vector3(0, 0, 0), new Vector3(1.5f, 32, 0.2f), 25, 11 },     // a narrow, very thin wall
    };

    [Theory, MemberData(nameof(Boxes))]
    public void FragmentsTileTheBoxAsConvexPieces(Vector3 centre, Vector3 size, int count, int seed)
    {
        var cells = VoronoiFracture.Split(centre, size, count, new Random(seed));
        Assert.Equal(count, cells.Count);
        var lo = centre - size / 2;
        var hi = centre + size / 2;
        // Corners on the box's surface may land just outside it through rounding, so the limit is
        // widened in proportion to the box.
        float slack = size.Length() * 1e-4f;
        double total = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            float vol = AssertConvexOutward(cell.mesh, $"cell {i}");
            // The volume reported by the splitter must match the measured one to a thousandth of
            // the piece, so small pieces are held to it as strictly as large ones.
            Assert.Equal(cell.volume, vol, vol * 1e-3f);
            total += vol;
            foreach (var p in cell.mesh.vertices)
            {
                var w = p + cell.centroid;
                Assert.True(w.X >= lo.X - slack && w.Y >= lo.Y - slack && w.Z >= lo.Z - slack
                    && w.X <= hi.X + slack && w.Y <= hi.Y + slack && w.Z <= hi.Z + slack, $"cell {i}: {w} outside the box");
            }
            // Vertices are relative to the centroid, so the local mesh's own centroid is the origin.
            var meanLocal = cell.mesh.vertices.Aggregate(Vector3.Zero, (s, p) => s + p) / cell.mesh.vertexCount;
            // The mean of the corners is only near the centroid of the solid, so the bound is
            // loose; it catches vertices left in box coordinates far from the origin.
            Assert.True(meanLocal.Length() < size.Length() * 0.5f);
        }
        // Cast before multiplying, so the product is worked out in double like the running total.
        double boxVolume = (double)size.X * size.Y * size.Z;
        Assert.Equal(1.0, total / boxVolume, 3);
    }

    [Fact]
    public void SameSeedBreaksTheSameWayAndAnotherSeedDoesNot()
    {
        // Each split gets a new Random, because splitting draws from it and a shared one would go
        // on from a different state.
        var size = new Vector3(10, 4, 1);
        var a = VoronoiFracture.Split(Vector3.Zero, size, 30, new Random(42));
        var b = VoronoiFracture.Split(Vector3.Zero, size, 30, new Random(42));
        var c = VoronoiFracture.Split(Vector3.Zero, size, 30, new Random(43));
        Assert.Equal(a.Select(x => x.centroid), b.Select(x => x.centroid));
        // The centroids could agree while the shapes differ, so the vertices are compared too,
        // exactly and in order.
        Assert.True(a.Zip(b).All(p => p.First.mesh.vertices.SequenceEqual(p.Second.mesh.vertices)));
        Assert.NotEqual(a.Select(x => x.centroid), c.Select(x => x.centroid));
    }

    [Fact]
    public void OuterFacesKeepTheBoxTextureMapping()
    {
        // A point on the box's front face maps to the same spot whichever fragment carries it.
        var size = new Vector3(8, 4, 1);
        foreach (var cell in VoronoiFracture.Split(Vector3.Zero, size, 20, new Random(5)))
        {
            var m = cell.mesh;
            for (int i = 0; i < m.vertexCount; i++)
            {
                // Only corners on the face looking down -Z are checked; cut faces and the other
                // sides are skipped.
                if (m.normals[i].Z > -0.999f) continue;
                var p = m.vertices[i] + cell.centroid;
                // The mapping runs from 0 to 1 across the whole box, not the fragment. In this 8
                // by 4 box the corner (-4, -2) maps to (0, 0) and the point (2, 1) to (0.75,
                // 0.75).
                var want = new Vector2(p.X / size.X + 0.5f, p.Y / size.Y + 0.5f);
                Assert.True(Vector2.Distance(want, m.uv[i]) < 1e-4f, $"uv {m.uv[i]} at {p}, want {want}");
            }
        }
    }
}
