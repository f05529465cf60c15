namespace PixelTilt.Platform.Time;

/// <summary>Screen size in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    public int width = 540;
    public int height = 960;
    /// <summary>Bumped when the size changes, so the UI and the camera re-fit.</summary>
    public int version;

    public void Set(int w, int h)
    {
        if (w == width && h == height) return;
        width = w;
        height = h;
        version++;
    }
}
