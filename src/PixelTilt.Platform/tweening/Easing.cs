/*
 * Turns the linear progress of a tween into the blend factor that moves its value.
 * TweenManager.Advance passes in the share of the current loop that has run, or one minus it on a
 * backward yoyo loop, and Tween.Apply receives the result. The curves keep no state, so the same
 * ease and progress give the same answer. Evaluate picks the formula, and the three bounce eases
 * share the OutBounce helper.
 */
namespace PixelTilt.Platform.Tweening;

/// <summary>The easing curves: progress 0 to 1 in, eased progress out (back and elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// C3 is C1 + 1 so that InBack, C3x³ − C1x², ends on 1; with this C1 it first dips to about
    /// −0.1. C4 and C5 set the elastic sine periods: 0.3 and 0.225 of the progress range.
    /// </summary>
    const float C1 = 1.70158f, C2 = C1 * 1.525f, C3 = C1 + 1f, C4 = 2f * MathF.PI / 3f, C5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float x)
    {
        // The exact ends matter: InExpo's formula gives 2^-10, about 0.001, at 0, and Tween.Apply
        // sets the exact end value only when it gets exactly 1.
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return x;
            case Ease.InSine: return 1 - MathF.Cos(x * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(x * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * x) - 1) / 2;
            case Ease.InQuad: return x * x;
            case Ease.OutQuad: return 1 - (1 - x) * (1 - x);
            case Ease.InOutQuad: return x < 0.5f ? 2 * x * x : 1 - MathF.Pow(-2 * x + 2, 2) / 2;
            case Ease.InCubic: return x * x * x;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - x, 3);
            case Ease.InOutCubic: return x < 0.5f ? 4 * x * x * x : 1 - MathF.Pow(-2 * x + 2, 3) / 2;
            case Ease.InQuart: return x * x * x * x;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - x, 4);
            case Ease.InOutQuart: return x < 0.5f ? 8 * x * x * x * x : 1 - MathF.Pow(-2 * x + 2, 4) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * x - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * x);
            case Ease.InOutExpo: return x < 0.5f ? MathF.Pow(2, 20 * x - 10) / 2 : (2 - MathF.Pow(2, -20 * x + 10)) / 2;
            case Ease.InBack: return C3 * x * x * x - C1 * x * x;
            case Ease.OutBack: return 1 + C3 * MathF.Pow(x - 1, 3) + C1 * MathF.Pow(x - 1, 2);
            case Ease.InOutBack:
                return x < 0.5f
                    ? MathF.Pow(2 * x, 2) * ((C2 + 1) * 2 * x - C2) / 2
                    : (MathF.Pow(2 * x - 2, 2) * ((C2 + 1) * (x * 2 - 2) + C2) + 2) / 2;
            case Ease.InElastic: return -MathF.Pow(2, 10 * x - 10) * MathF.Sin((x * 10 - 10.75f) * C4);
            case Ease.OutElastic: return MathF.Pow(2, -10 * x) * MathF.Sin((x * 10 - 0.75f) * C4) + 1;
            case Ease.InOutElastic:
                return x < 0.5f
                    ? -(MathF.Pow(2, 20 * x - 10) * MathF.Sin((20 * x - 11.125f) * C5)) / 2
                    : MathF.Pow(2, -20 * x + 10) * MathF.Sin((20 * x - 11.125f) * C5) / 2 + 1;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - x * x);
            case Ease.OutCirc: return MathF.Sqrt(1 - (x - 1) * (x - 1));
            case Ease.InOutCirc:
                return x < 0.5f
                    ? (1 - MathF.Sqrt(1 - 4 * x * x)) / 2
                    : (MathF.Sqrt(1 - (-2 * x + 2) * (-2 * x + 2)) + 1) / 2;
            case Ease.InBounce: return 1 - OutBounce(1 - x);
            case Ease.OutBounce: return OutBounce(x);
            case Ease.InOutBounce: return x < 0.5f ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2;
            // Unset lands here and runs linear; TweenManager swaps it for its default ease before
            // calling.
            default: return x;
        }
    }

    /// <summary>
    /// Four parabolas with the same steepness, each shifted to meet the next at height 1. At x =
    /// 1/2.75 the first gives 7.5625/7.5625 = 1, and the second gives 0.25 + 0.75 = 1, so changing
    /// one number alone breaks the joins.
    /// </summary>
    static float OutBounce(float x)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (x < 1 / d1) return n1 * x * x;
        if (x < 2 / d1) { x -= 1.5f / d1; return n1 * x * x + 0.75f; }
        if (x < 2.5f / d1) { x -= 2.25f / d1; return n1 * x * x + 0.9375f; }
        x -= 2.625f / d1;
        return n1 * x * x + 0.984375f;
    }
}
