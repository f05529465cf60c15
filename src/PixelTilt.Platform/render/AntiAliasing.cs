namespace PixelTilt.Platform.Render;

/// <summary>How edges are smoothed in the window, dearest first.</summary>
public enum AntiAliasing
{
    Msaa4,
    Msaa2,
    /// <summary>One full-screen pass that blends along steep changes of brightness.</summary>
    EdgeFilter,
    None,
}

/// <summary>Which smoothing a renderer can afford.</summary>
public static class AntiAliasingChoice
{
    /// <summary>
    /// Four samples on a real GPU, where they cost next to nothing. A software rasteriser pays for
    /// every sample on the CPU (four samples double the frame), so it gets the edge filter, which costs
    /// about one texture read per pixel more than none.
    /// </summary>
    public static AntiAliasing ForRenderer(string glRenderer) =>
        IsSoftware(glRenderer) ? AntiAliasing.EdgeFilter : AntiAliasing.Msaa4;

    public static bool IsSoftware(string glRenderer) =>
        glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || glRenderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || glRenderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>The next cheaper choice, for when drawing keeps missing its share of the frame.</summary>
    public static AntiAliasing Cheaper(AntiAliasing a) => a switch
    {
        AntiAliasing.Msaa4 => AntiAliasing.Msaa2,
        AntiAliasing.Msaa2 => AntiAliasing.EdgeFilter,
        _ => AntiAliasing.None,
    };
}
