namespace PixelTilt.Platform.Tweening;

/// <summary>Named easing curves.</summary>
public enum Ease
{
    Unset, Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce,
    // Added after the first set, so the numbers above stay as they were.
    InOutElastic, InCirc, OutCirc, InOutCirc, InOutBounce,
}
