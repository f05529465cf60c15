using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.UI;

namespace PixelTilt.UI;

/// <summary>
/// The tutorial hint's hand: slides left and right along its track as a finger dragging the board
/// would, easing at the ends, with the trail dots lighting up behind it. Runs on game time, so it
/// holds still while the game is paused.
/// </summary>
public sealed class TeachHand : Behaviour
{
    public RectTransform hand = null!;
    /// <summary>Dots along the track, left to right; the ones near the hand light up.</summary>
    public Image[] trail = Array.Empty<Image>();
    /// <summary>Half the travel, UI units. The screens' builder sets it, with the track it draws.</summary>
    public float amplitude;
    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 1.6f;
    /// <summary>How far the hand dips at the ends, as if lifting and pressing again, UI units.</summary>
    public float bob = 14f;
    public float dimAlpha = 0.25f;

    [NonSerialized] Vector2 home;
    [NonSerialized] float shownAt;

    protected override void Awake() => home = hand.anchoredPosition;

    protected override void OnEnable() => shownAt = time.time;

    protected override void Update() => Pose(time.time - shownAt);

    /// <summary>Places the hand <paramref name="t"/> seconds into its swing.</summary>
    public void Pose(float t)
    {
        float phase = t / period * 2f * MathF.PI;
        float x = MathF.Sin(phase);
        hand.anchoredPosition = home + new Vector2(x * amplitude, -bob * (1f - MathF.Abs(MathF.Cos(phase))));
        for (int i = 0; i < trail.Length; i++)
        {
            float dotX = trail.Length == 1 ? 0f : -1f + 2f * i / (trail.Length - 1);
            float near = Math.Clamp(1f - MathF.Abs(dotX - x) * 1.5f, 0f, 1f);
            var c = trail[i].color;
            trail[i].color = c with { a = dimAlpha + (1f - dimAlpha) * near };
        }
    }
}
