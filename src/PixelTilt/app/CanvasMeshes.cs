using System.Numerics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;

namespace PixelTilt.App;

/// <summary>The canvas's own meshes and the board's cell texture, made in code.</summary>
public static class CanvasMeshes
{
    /// <summary>
    /// A box from <paramref name="min"/> to <paramref name="max"/>. The top face's texture runs along z on u
    /// and along x on v, so a board scaled to w × h cells tiles (h, w) times, one tile per cell.
    /// </summary>
    public static Mesh Slab(Vector3 min, Vector3 max, string name = "slab")
    {
        var b = new Builder(name);
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        // top: u along z, v along x
        b.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY,
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        b.Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY);
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ);
        b.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ);
        b.Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX);
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX);
        return b.Build();
    }

    /// <summary>
    /// A frame corner: an L of two bands <paramref name="width"/> wide, its outer corner at the origin, reaching
    /// 2 × width inwards towards (−sx, −sz). It closes the gap the bars leave at each end.
    /// </summary>
    public static Mesh Corner(float width, float sx, float sz, float y0, float y1)
    {
        var b = new Builder("corner");
        float w = width, w2 = 2 * width;
        // the band along x, then the band along z less the square they share
        AddBox(b, Min(-w2 * sx, 0), Max(-w2 * sx, 0), Min(-w * sz, 0), Max(-w * sz, 0), y0, y1);
        AddBox(b, Min(-w * sx, 0), Max(-w * sx, 0), Min(-w2 * sz, -w * sz), Max(-w2 * sz, -w * sz), y0, y1);
        return b.Build();

        static float Min(float a, float c) => MathF.Min(a, c);
        static float Max(float a, float c) => MathF.Max(a, c);
    }

    static void AddBox(Builder b, float x0, float x1, float z0, float z1, float y0, float y1)
    {
        b.Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY);
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), -Vector3.UnitZ);
        b.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ);
        b.Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX);
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX);
    }

    /// <summary>
    /// One cell's cover tile: a 1 × 1 sheet at height <paramref name="y"/>, faced on both sides so the curled-over
    /// part of a peeling cover still shows, with a hair of thickness so the faces do not fight.
    /// </summary>
    public static Mesh CoverTile(float y, float thickness = 0.02f)
    {
        var b = new Builder("cover tile");
        float t = y + thickness, h = 0.5f;
        b.Quad(new(-h, t, -h), new(-h, t, h), new(h, t, h), new(h, t, -h), Vector3.UnitY);
        b.Quad(new(-h, y, -h), new(h, y, -h), new(h, y, h), new(-h, y, h), -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>The board's tile: a light cell with a darker line round its edge, repeated once per cell.</summary>
    public static Texture2D CellTexture(Color32 fill, Color32 line, int size = 16)
    {
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, x == 0 || y == 0 || x == size - 1 || y == size - 1 ? line : fill);
        return tex;
    }

    /// <summary>Collects faces; each face is turned to face the way it is told, whatever its corner order.</summary>
    sealed class Builder(string name)
    {
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> t = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
            Vector2? ua = null, Vector2? ub = null, Vector2? uc = null, Vector2? ud = null)
        {
            Vector2 uvA = ua ?? new(0, 0), uvB = ub ?? new(0, 1), uvC = uc ?? new(1, 1), uvD = ud ?? new(1, 0);
            // a front is the side cross(b - a, c - a) points to
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0)
            {
                (b, d) = (d, b);
                (uvB, uvD) = (uvD, uvB);
            }
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            uv.Add(uvA); uv.Add(uvB); uv.Add(uvC); uv.Add(uvD);
            var normal = Vector3.Normalize(outward);
            for (int k = 0; k < 4; k++) n.Add(normal);
            t.Add(i); t.Add(i + 1); t.Add(i + 2);
            t.Add(i); t.Add(i + 2); t.Add(i + 3);
        }

        public Mesh Build() => new()
        {
            name = name,
            vertices = v.ToArray(),
            normals = n.ToArray(),
            uv = uv.ToArray(),
            triangles = t.ToArray(),
        };
    }
}
