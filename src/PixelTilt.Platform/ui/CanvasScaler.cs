using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>
/// Scales the UI from its reference resolution to the screen: the scale is taken from the width
/// (match 0), the height (match 1) or between them on a logarithmic scale, so a match of 0.5 on a
/// screen twice as wide and equally high as the reference scales by √2.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, 0 to 1 in between.</summary>
    public float matchWidthOrHeight;

    public float ScaleFactorFor(int width, int height)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float lw = MathF.Log2(width / referenceResolution.X);
        float lh = MathF.Log2(height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }
}
