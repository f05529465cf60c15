using System.Numerics;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.UI;

/// <summary>
/// Small pictures of the HUD drawn in code from distance fields (the pointing hand of the tutorial
/// hint, the tick on a finished colour), so no art file has to ship. Each is made once and shared.
/// </summary>
public static class UIArt
{
    static Texture2D? handTexture, tickTexture, checkerTexture;

    /// <summary>A white pointing hand in a blue cuff, outlined dark, fingertip at the top centre; 128 × 160.</summary>
    public static Texture2D Hand => handTexture ??= DrawHand();

    /// <summary>A white tick with a soft dark edge; 96 × 96.</summary>
    public static Texture2D Tick => tickTexture ??= DrawTick();

    /// <summary>Light and mid grey squares, 2 × 2 of them, drawn crisp: what stands for "see-through".</summary>
    public static Texture2D Checker => checkerTexture ??= DrawChecker();

    /// <summary>The checker's two greys, for whatever else shows a see-through colour cell by cell.</summary>
    public static readonly Color32 CheckerLight = new(236, 236, 240, 255), CheckerMid = new(196, 198, 208, 255);

    /// <summary>Where the fingertip is in <see cref="Hand"/>, 0 to 1 across and up.</summary>
    public static readonly Vector2 HandTip = new(0.5f, 0.95f);

    static readonly Color32 Ink = new(0x3A, 0x3F, 0x58, 255);
    static readonly Color32 Skin = new(255, 255, 255, 255);
    static readonly Color32 Cuff = new(0x5B, 0x6C, 0xF0, 255);

    static Texture2D DrawHand()
    {
        const int w = 128, h = 160;
        const float outline = 5f;
        return Draw(w, h, p =>
        {
            // Finger, folded fingers, palm and thumb as one skin shape; the cuff below it.
            float finger = Capsule(p, new(64, 92), new(64, 146), 12.5f);
            float folded = MathF.Min(Capsule(p, new(84, 88), new(84, 82), 11f), Capsule(p, new(102, 82), new(102, 74), 10f));
            float palm = RoundBox(p, new(74, 62), new(32, 28), 16f);
            float thumb = Capsule(p, new(44, 58), new(24, 84), 11f);
            float skin = MathF.Min(MathF.Min(finger, folded), MathF.Min(palm, thumb));
            float cuff = RoundBox(p, new(76, 20), new(30, 14), 6f);
            return (MathF.Min(skin, cuff), cuff < skin ? Cuff : Skin);
        }, outline);
    }

    static Texture2D DrawChecker()
    {
        var tex = new Texture2D(2, 2);
        var (light, mid) = (CheckerLight, CheckerMid);
        tex.SetPixel(0, 0, light); tex.SetPixel(1, 1, light);
        tex.SetPixel(1, 0, mid); tex.SetPixel(0, 1, mid);
        return tex;
    }

    static Texture2D DrawTick()
    {
        const int s = 96;
        return Draw(s, s, p =>
        {
            float d = MathF.Min(Capsule(p, new(22, 50), new(40, 30), 9f), Capsule(p, new(40, 30), new(74, 70), 9f));
            return (d, Skin);
        }, 4f, new Color32(0x1F, 0x7A, 0x3A, 255));
    }

    /// <summary>Fills where the field is below 0 with its colour, with an outline of <paramref name="outline"/> pixels and smoothed edges.</summary>
    internal static Texture2D Draw(int w, int h, Func<Vector2, (float d, Color32 fill)> field, float outline, Color32? edge = null)
    {
        var ink = edge ?? Ink;
        var tex = new Texture2D(w, h) { smooth = true };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (d, fill) = field(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - (d - outline), 0f, 1f); // outer edge of the outline
                float inner = Math.Clamp(0.5f - d, 0f, 1f);             // where the fill starts
                var c = Lerp(ink, fill, inner);
                // Transparent pixels keep the edge colour, so smoothing does not bleed black into the rim.
                tex.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)MathF.Round(255 * cover)));
            }
        return tex;
    }

    static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.r + (b.r - a.r) * t), (byte)MathF.Round(a.g + (b.g - a.g) * t),
        (byte)MathF.Round(a.b + (b.b - a.b) * t), 255);

    static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
