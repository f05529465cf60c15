using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace PixelTilt.Platform.Render;

/// <summary>
/// Conversions to Raylib. Raylib's matrices are the transpose of System.Numerics' (its translation
/// sits in M14..M34), so every matrix handed over goes through <see cref="ToRaylib(Matrix4x4)"/>.
/// </summary>
public static class RaylibConvert
{
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
