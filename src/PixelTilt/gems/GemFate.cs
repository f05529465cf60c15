namespace PixelTilt.Gems;

/// <summary>How a gem handed out for play left it.</summary>
public enum GemFate
{
    /// <summary>Caught by a cell holder; it stays in the picture as a finished pixel.</summary>
    Placed,
    /// <summary>Taken by the collect cup.</summary>
    Collected,
    /// <summary>Gone below the ground, outside the world or to NaN, and put back in the pool.</summary>
    Pooled,
    /// <summary>Split by the knife while still in play; counted out.</summary>
    Split,
}
