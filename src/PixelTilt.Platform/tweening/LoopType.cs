namespace PixelTilt.Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops run forth and back in turn.</summary>
    Yoyo,
}
