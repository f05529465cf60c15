namespace PixelTilt.Platform.Host;

/// <summary>
/// Watches draw times in windows of two seconds: says when the median draw took more than its share
/// of a 60 fps frame, so the window can smooth edges more cheaply. The median, so one slow frame
/// (a level being built) does not count.
/// </summary>
internal sealed class DrawBudget
{
    /// <summary>Drawing's share of a 16.7 ms frame; the rest is the game's update and physics.</summary>
    public const double ShareMs = 8.5;
    const int Window = 120;
    readonly double[] ms = new double[Window];
    int n;

    /// <summary>Adds one frame's draw time; true once per window whose median is over the share.</summary>
    public bool Add(double drawMs)
    {
        ms[n++] = drawMs;
        if (n < Window) return false;
        n = 0;
        Array.Sort(ms);
        return ms[Window / 2] > ShareMs;
    }
}
