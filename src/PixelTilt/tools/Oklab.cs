using PixelTilt.Platform.Imaging;

namespace PixelTilt.Tools;

/// <summary>
/// A colour in a perceptual space (lightness l, green–red a, blue–yellow b), where a straight distance
/// is close to how different two colours look; used to merge colours that a player would not tell apart.
/// </summary>
public readonly record struct Oklab(float l, float a, float b)
{
    public static Oklab FromLinear(float r, float g, float b)
    {
        float lms0 = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        float lms1 = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        float lms2 = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return new Oklab(
            0.2104542553f * lms0 + 0.7936177850f * lms1 - 0.0040720468f * lms2,
            1.9779984951f * lms0 - 2.4285922050f * lms1 + 0.4505937099f * lms2,
            0.0259040371f * lms0 + 0.7827717662f * lms1 - 0.8086757660f * lms2);
    }

    public static Oklab FromColor(Color32 c) => FromLinear(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b));

    /// <summary>Back to an opaque 8-bit colour, clipped into the displayable range.</summary>
    public Color32 ToColor()
    {
        float l0 = l + 0.3963377774f * a + 0.2158037573f * b;
        float m0 = l - 0.1055613458f * a - 0.0638541728f * b;
        float s0 = l - 0.0894841775f * a - 1.2914855480f * b;
        l0 = l0 * l0 * l0; m0 = m0 * m0 * m0; s0 = s0 * s0 * s0;
        float r = 4.0767416621f * l0 - 3.3077115913f * m0 + 0.2309699292f * s0;
        float g = -1.2684380046f * l0 + 2.6097574011f * m0 - 0.3413193965f * s0;
        float bl = -0.0041960863f * l0 - 0.7034186147f * m0 + 1.7076147010f * s0;
        return new Color32(ToByte(r), ToByte(g), ToByte(bl), 255);
    }

    public float DistanceSquared(Oklab o)
    {
        float dl = l - o.l, da = a - o.a, db = b - o.b;
        return dl * dl + da * da + db * db;
    }

    /// <summary>sRGB byte to linear light, through a table: a photo has millions of pixels.</summary>
    public static float ToLinear(byte v) => LinearTable[v];

    static readonly float[] LinearTable = BuildLinearTable();

    static float[] BuildLinearTable()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++)
        {
            float c = i / 255f;
            t[i] = c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return t;
    }

    static byte ToByte(float linear)
    {
        linear = Math.Clamp(linear, 0f, 1f);
        float c = linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
        return (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
    }
}
