using System.Numerics;

namespace PixelTilt.Platform.Render;

/// <summary>
/// Procedural meshes for the scene's templates, each about one unit in size and centred on its
/// origin unless said otherwise. Facets are flat shaded; every face is checked against the way it
/// should face, so a slip in corner order cannot turn a face inside out.
/// </summary>
public static class Meshes
{
    /// <summary>A box of the given size (1 × 1 × 1 by default).</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) / 2;
        var b = new Builder("box");
        Vector3[] axes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        foreach (var n in axes)
        {
            foreach (float s in new[] { 1f, -1f })
            {
                var normal = n * s;
                var u = Math.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(normal, u);
                var c = normal * h;
                var du = u * h;
                var dv = v * h;
                b.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, normal, true);
            }
        }
        return b.Build();
    }

    /// <summary>A smooth sphere of radius 0.5.</summary>
    public static Mesh Sphere(int segments = 16, int rings = 10)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * 0.5f);
                uvs.Add(new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                if (r > 0) AddOutward(tris, verts, a, b, c);
                if (r < rings - 1) AddOutward(tris, verts, b, d, c);
            }
        var m = new Mesh { name = "sphere", vertices = verts.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
        m.normals = m.vertices.Select(Vector3.Normalize).ToArray();
        return m;
    }

    static void AddOutward(List<int> tris, List<Vector3> v, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        var centre = (v[a] + v[b] + v[c]) / 3;
        if (Vector3.Dot(n, centre) < 0) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    /// <summary>
    /// A cut gem, 1 across and about 0.65 high, table up: a hexagonal table, a crown of six
    /// facets down to the girdle and a pavilion of six down to the point. 22 triangles: the
    /// frame rate with a thousand gems on software GL depends on keeping this small.
    /// </summary>
    public static Mesh Gem(int sides = 6)
    {
        var b = new Builder("gem");
        const float tableY = 0.22f, tableR = 0.28f, girdleY = 0.05f, girdleR = 0.5f, culetY = -0.43f;
        var table = new Vector3[sides];
        var girdle = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            float a2 = a + MathF.PI / sides; // the girdle turned half a facet, so crown facets are kites
            table[i] = new Vector3(MathF.Cos(a) * tableR, tableY, MathF.Sin(a) * tableR);
            girdle[i] = new Vector3(MathF.Cos(a2) * girdleR, girdleY, MathF.Sin(a2) * girdleR);
        }
        for (int i = 1; i + 1 < sides; i++) b.Tri(table[0], table[i], table[i + 1], Vector3.UnitY);
        var culet = new Vector3(0, culetY, 0);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (table[i] + table[j] + girdle[i]) / 3;
            b.Tri(table[i], table[j], girdle[i], Out(mid));
            var mid2 = (girdle[i] + girdle[(i + sides - 1) % sides] + table[i]) / 3;
            b.Tri(girdle[(i + sides - 1) % sides], girdle[i], table[i], Out(mid2));
            b.Tri(girdle[i], girdle[(i + sides - 1) % sides], culet, Out((girdle[i] + girdle[(i + sides - 1) % sides]) / 2 + Vector3.UnitY * -0.3f));
        }
        return b.Build();
    }

    static Vector3 Out(Vector3 p) => Vector3.Normalize(new Vector3(p.X, p.Y * 0.5f, p.Z));

    /// <summary>A 1 × 1 square in the x–y plane facing −z (towards a camera at negative z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder("quad");
        b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ, true);
        return b.Build();
    }

    /// <summary>A flat arrow 0.2 thick in the x–y plane, pointing down (−y), its tip at the origin and 1 long.</summary>
    public static Mesh Arrow()
    {
        var b = new Builder("arrow");
        const float d = 0.1f;
        Prism(b, new Vector2[] { new(0, 0), new(-0.35f, 0.4f), new(0.35f, 0.4f) }, d);
        Prism(b, new Vector2[] { new(-0.13f, 0.4f), new(-0.13f, 1f), new(0.13f, 1f), new(0.13f, 0.4f) }, d);
        return b.Build();
    }

    /// <summary>A coin of diameter 1 and thickness 0.12, lying flat (its faces up and down).</summary>
    public static Mesh Coin(int segments = 20)
    {
        var b = new Builder("coin");
        Cylinder(b, 0.5f, -0.06f, 0.06f, segments, top: true, bottom: true);
        return b.Build();
    }

    /// <summary>An open cup of diameter 1 and height 0.6, standing on the origin, open at the top.</summary>
    public static Mesh Cup(int segments = 20)
    {
        var b = new Builder("cup");
        const float r = 0.5f, inner = 0.44f, h = 0.6f, floor = 0.06f;
        Cylinder(b, r, 0, h, segments, top: false, bottom: true);
        // Inner wall faces the axis; the rim joins the two walls.
        for (int i = 0; i < segments; i++)
        {
            var (c0, s0) = Ring(i, segments);
            var (c1, s1) = Ring(i + 1, segments);
            var a = new Vector3(c0 * inner, floor, s0 * inner);
            var bb = new Vector3(c1 * inner, floor, s1 * inner);
            var c = new Vector3(c1 * inner, h, s1 * inner);
            var d = new Vector3(c0 * inner, h, s0 * inner);
            var mid = (a + c) / 2;
            b.Quad(a, bb, c, d, -new Vector3(mid.X, 0, mid.Z), false);
            b.Quad(d, c, new Vector3(c1 * r, h, s1 * r), new Vector3(c0 * r, h, s0 * r), Vector3.UnitY, false);
            b.Tri(new Vector3(0, floor, 0), a, bb, Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>A knife 1 long along x: a handle at −x and a blade with its edge down and its point at +x.</summary>
    public static Mesh Knife()
    {
        var b = new Builder("knife");
        var handle = Box(new Vector3(0.35f, 0.1f, 0.06f));
        b.Append(handle, Matrix4x4.CreateTranslation(-0.325f, 0.02f, 0));
        // Blade: a thin wedge, thick at the spine (top), sharp at the edge (bottom).
        const float x0 = -0.15f, x1 = 0.5f, top = 0.07f, bottom = -0.08f, t = 0.02f;
        var spineL0 = new Vector3(x0, top, -t); var spineR0 = new Vector3(x0, top, t);
        var edge0 = new Vector3(x0, bottom, 0);
        var tip = new Vector3(x1, top, 0);
        var spineL1 = new Vector3(x1 - 0.2f, top, -t); var spineR1 = new Vector3(x1 - 0.2f, top, t);
        var edge1 = new Vector3(x1 - 0.2f, bottom + 0.03f, 0);
        b.Quad(spineL0, spineL1, edge1, edge0, -Vector3.UnitZ, false);
        b.Quad(spineR0, edge0, edge1, spineR1, Vector3.UnitZ, false);
        b.Tri(spineL1, tip, edge1, -Vector3.UnitZ);
        b.Tri(spineR1, edge1, tip, Vector3.UnitZ);
        b.Quad(spineL0, spineR0, spineR1, spineL1, Vector3.UnitY, false);
        b.Tri(spineL1, spineR1, tip, Vector3.UnitY);
        b.Tri(spineL0, edge0, spineR0, -Vector3.UnitX);
        return b.Build();
    }

    static (float c, float s) Ring(int i, int n)
    {
        float a = 2 * MathF.PI * i / n;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    static void Cylinder(Builder b, float r, float y0, float y1, int segments, bool top, bool bottom)
    {
        for (int i = 0; i < segments; i++)
        {
            var (c0, s0) = Ring(i, segments);
            var (c1, s1) = Ring(i + 1, segments);
            var p0 = new Vector3(c0 * r, 0, s0 * r);
            var p1 = new Vector3(c1 * r, 0, s1 * r);
            var dy0 = Vector3.UnitY * y0; var dy1 = Vector3.UnitY * y1;
            b.Quad(p0 + dy0, p1 + dy0, p1 + dy1, p0 + dy1, Vector3.Normalize(p0 + p1), false);
            if (top) b.Tri(dy1, p0 + dy1, p1 + dy1, Vector3.UnitY);
            if (bottom) b.Tri(dy0, p0 + dy0, p1 + dy0, -Vector3.UnitY);
        }
    }

    /// <summary>A convex outline in the x–y plane pushed out to ±depth along z.</summary>
    static void Prism(Builder b, Vector2[] outline, float depth)
    {
        int n = outline.Length;
        var front = outline.Select(p => new Vector3(p.X, p.Y, -depth)).ToArray();
        var back = outline.Select(p => new Vector3(p.X, p.Y, depth)).ToArray();
        for (int i = 1; i + 1 < n; i++)
        {
            b.Tri(front[0], front[i], front[i + 1], -Vector3.UnitZ);
            b.Tri(back[0], back[i], back[i + 1], Vector3.UnitZ);
        }
        var centre = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / n;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var mid = (outline[i] + outline[j]) / 2 - centre;
            b.Quad(front[i], front[j], back[j], back[i], new Vector3(mid.X, mid.Y, 0), false);
        }
    }

    /// <summary>Collects flat-shaded faces, each with its own corners.</summary>
    sealed class Builder(string name)
    {
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> t = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var f = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(f, outward) < 0) (b, c) = (c, b);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normal); n.Add(normal); n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1));
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
        }

        /// <summary>Four corners in order around the face; <paramref name="unitUv"/> maps the face to 0..1.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, bool unitUv)
        {
            var f = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(f, outward) < 0) (b, d) = (d, b);
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            for (int k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
            t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }

        public void Append(Mesh m, Matrix4x4 at)
        {
            var tmp = new Mesh();
            tmp.CombineMeshes(new CombineInstance(m, at));
            int o = v.Count;
            v.AddRange(tmp.vertices); n.AddRange(tmp.normals); uv.AddRange(tmp.uv);
            t.AddRange(tmp.triangles.Select(x => x + o));
        }

        public Mesh Build() => new() { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
    }
}
