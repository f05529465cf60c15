using System.Numerics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;

namespace PixelTilt.UI;

/// <summary>
/// The colour-blind aid's marks: one small shape for each colour of a picture (by its place in play
/// order), shown on its HUD icon and on the board cells that take it, so two colours that look alike
/// still tell apart. Each shape is one outline, star-shaped about the origin, drawn both as a texture
/// for the HUD and as a flat mesh for the board; both are made once and shared.
/// </summary>
public static class ColorSymbols
{
    /// <summary>One shape per colour a level picture may have.</summary>
    public const int Count = LevelPictures.MaxColors;

    /// <summary>The texture's side, pixels; drawn smooth, so it scales down cleanly to the HUD's icons.</summary>
    public const int TextureSize = 64;

    /// <summary>The board's marks: dark on the light board.</summary>
    public static readonly Color BoardInk = new Color32(0x3A, 0x3F, 0x58, 255);

    static readonly Texture2D?[] MadeTextures = new Texture2D?[Count];
    static readonly Mesh?[] MadeMeshes = new Mesh?[Count];
    static Material? madeBoardMaterial;

    /// <summary>The shape of the colour at <paramref name="colorIndex"/> in play order.</summary>
    public static int For(int colorIndex) => ((colorIndex % Count) + Count) % Count;

    /// <summary>The outlines, in a −1 to 1 square, y up, counter-clockwise: circle, triangle, square, plus, star, diamond, X, heart, dome, hourglass, bar, sparkle.</summary>
    public static readonly IReadOnlyList<Vector2[]> Outlines =
    [
        Ring(40, _ => 0.82f),
        [new(0, 0.9f), new(-0.9f, -0.68f), new(0.9f, -0.68f)],
        [new(-0.6f, -0.6f), new(0.6f, -0.6f), new(0.6f, 0.6f), new(-0.6f, 0.6f)],
        Cross(0.9f, 0.3f, 0f),
        Ring(10, i => i % 2 == 0 ? 0.95f : 0.4f),
        [new(0, -0.92f), new(0.68f, 0), new(0, 0.92f), new(-0.68f, 0)],
        Cross(0.95f, 0.24f, MathF.PI / 4),
        Heart(),
        Dome(),
        [new(-0.72f, -0.82f), new(0.72f, -0.82f), new(0.16f, 0), new(0.72f, 0.82f), new(-0.72f, 0.82f), new(-0.16f, 0)],
        [new(-0.9f, -0.3f), new(0.9f, -0.3f), new(0.9f, 0.3f), new(-0.9f, 0.3f)],
        Ring(8, i => i % 2 == 0 ? 0.95f : 0.26f),
    ];

    /// <summary>The HUD's mark: white with a dark edge, so it reads on any colour and on the see-through checker.</summary>
    public static Texture2D Texture(int symbol) => MadeTextures[symbol] ??= DrawTexture(Outlines[symbol]);

    /// <summary>The board's mark: the outline as a flat fan 1 across in the x–z plane, facing up (+y), its top towards +z.</summary>
    public static Mesh Mesh(int symbol) => MadeMeshes[symbol] ??= BuildMesh(Outlines[symbol], symbol);

    /// <summary>Shared by every board mark: unlit, so it keeps its contrast at any tilt.</summary>
    public static Material BoardMaterial => madeBoardMaterial ??= new Material("colour symbol") { color = BoardInk, lit = false };

    static Texture2D DrawTexture(Vector2[] outline)
    {
        const float half = TextureSize / 2f, outlineWidth = 5f;
        // the outline's edge reaches 0.95 of the half-side, and the dark edge must stay inside the texture
        float scale = (half - outlineWidth - 1f) / 0.95f;
        return UIArt.Draw(TextureSize, TextureSize, p =>
        {
            var q = (p - new Vector2(half)) / scale;
            return (SignedDistance(q, outline) * scale, new Color32(255, 255, 255, 255));
        }, outlineWidth, new Color32(0x2A, 0x2E, 0x42, 255));
    }

    static Mesh BuildMesh(Vector2[] outline, int symbol)
    {
        int n = outline.Length;
        var vertices = new Vector3[n + 1];
        var normals = new Vector3[n + 1];
        var uv = new Vector2[n + 1];
        var triangles = new int[n * 3];
        vertices[0] = Vector3.Zero;
        for (int i = 0; i < n; i++) vertices[i + 1] = new Vector3(outline[i].X / 2f, 0f, outline[i].Y / 2f);
        for (int i = 0; i <= n; i++)
        {
            normals[i] = Vector3.UnitY;
            uv[i] = new Vector2(vertices[i].X + 0.5f, vertices[i].Z + 0.5f);
        }
        for (int i = 0; i < n; i++)
        {
            int a = 0, b = i + 1, c = (i + 1) % n + 1;
            // a face's front is the side cross(b − a, c − a) points to: up
            if (Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y < 0) (b, c) = (c, b);
            (triangles[i * 3], triangles[i * 3 + 1], triangles[i * 3 + 2]) = (a, b, c);
        }
        return new Mesh { name = $"colour symbol {symbol}", vertices = vertices, normals = normals, uv = uv, triangles = triangles };
    }

    /// <summary>Distance from <paramref name="p"/> to the outline's edge, below 0 inside.</summary>
    public static float SignedDistance(Vector2 p, Vector2[] outline)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[j], b = outline[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    static Vector2[] Ring(int points, Func<int, float> radius)
    {
        var v = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.PI / 2 + 2 * MathF.PI * i / points; // the first point straight up
            v[i] = radius(i) * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return v;
    }

    /// <summary>A plus of arms <paramref name="length"/> from the centre and <paramref name="halfWidth"/> wide each side, turned by <paramref name="turn"/> radians.</summary>
    static Vector2[] Cross(float length, float halfWidth, float turn)
    {
        float l = length, w = halfWidth;
        Vector2[] v = [new(w, -l), new(w, -w), new(l, -w), new(l, w), new(w, w), new(w, l), new(-w, l), new(-w, w), new(-l, w), new(-l, -w), new(-w, -w), new(-w, -l)];
        var r = Matrix3x2.CreateRotation(turn);
        for (int i = 0; i < v.Length; i++) v[i] = Vector2.Transform(v[i], r);
        return v;
    }

    static Vector2[] Heart()
    {
        // the classic heart curve, centred on its middle and sized to the square
        const int points = 48;
        var v = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float t = 2 * MathF.PI * i / points;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            v[i] = new Vector2(x, y + 2.5f) / 17.5f;
        }
        // the curve runs clockwise; every outline here runs the other way
        Array.Reverse(v);
        return v;
    }

    static Vector2[] Dome()
    {
        // a half disc standing on its flat side, its middle at the origin
        const int points = 20;
        var v = new Vector2[points + 1];
        for (int i = 0; i <= points; i++)
        {
            float a = MathF.PI * i / points;
            v[i] = new Vector2(0.95f * MathF.Cos(a), 0.95f * MathF.Sin(a) - 0.45f);
        }
        return v;
    }
}
