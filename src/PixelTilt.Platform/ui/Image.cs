using PixelTilt.Platform.Imaging;

namespace PixelTilt.Platform.UI;

/// <summary>A coloured (optionally textured) rectangle, square or rounded, filled in part.</summary>
public sealed class Image : Graphic
{
    public ImageType type = ImageType.Simple;
    /// <summary>Corner radius of a rounded image, canvas units.</summary>
    public float cornerRadius = 20f;
    /// <summary>How the fill amount cuts the image: from the left (horizontal) or from the bottom (vertical).</summary>
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Share of the image shown, 0 to 1, when <see cref="fillMethod"/> is not None.</summary>
    public float fillAmount = 1f;
    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool fillFromEnd;
    /// <summary>Optional picture stretched over the rectangle, tinted by the colour.</summary>
    public Texture2D? texture;

    /// <summary>The part of the screen rectangle that shows, after the fill.</summary>
    public Rect FilledScreenRect()
    {
        var r = rectTransform!.screenRect;
        if (fillMethod == FillMethod.None) return r;
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (fillMethod == FillMethod.Horizontal)
            return fillFromEnd ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : r with { width = r.width * f };
        return fillFromEnd ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : r with { height = r.height * f };
    }
}
