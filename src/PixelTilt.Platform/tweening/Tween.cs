using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Tweening;

/// <summary>
/// One animation of a transform (or of a float) over a duration. Configure it right after creating it;
/// its start value is taken when its delay has passed. The completion callback runs once, after the
/// end value is set; a tween that loops without end never completes.
/// </summary>
public sealed class Tween
{
    internal TweenKind kind;
    internal Transform? target;
    internal Vector3 fromV, toV, byV;
    internal Quaternion fromQ, toQ;
    internal float fromF, toF;
    internal Action<float>? setter;
    internal float duration, delay;
    // Summed in double: float sums of frame steps drift, and a tween must end in the frame its time is up.
    internal double elapsed;
    internal Ease ease;
    internal int loops = 1;
    internal LoopType loopType;
    internal Action? onCompleteCallback;
    internal bool alive = true, begun;
    internal bool hasFrom;
    internal bool recycled;

    public bool isActive => alive;
    public float durationSeconds => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0, seconds); return this; }
    /// <summary>Number of loops; -1 loops without end.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween OnComplete(Action callback) { onCompleteCallback = callback; return this; }
    /// <summary>
    /// Gives the tween back to its manager once it has ended, to serve a later one: for tweens started many
    /// times a second and never looked at again. The caller must not keep it.
    /// </summary>
    public Tween Recycle() { recycled = true; return this; }

    internal Tween To(Vector3 to) { toV = to; return this; }
    internal Tween ToRotation(Quaternion to) { toQ = Quaternion.Normalize(to); return this; }

    /// <summary>As a new tween of <paramref name="kind"/>.</summary>
    internal void Reset(TweenKind kind)
    {
        this.kind = kind;
        target = null;
        fromV = toV = byV = default;
        fromQ = toQ = default;
        fromF = toF = 0;
        setter = null;
        duration = delay = 0;
        elapsed = 0;
        ease = default;
        loops = 1;
        loopType = default;
        onCompleteCallback = null;
        alive = true;
        begun = hasFrom = recycled = false;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!alive) return;
        if (complete)
        {
            if (!begun) Begin();
            Apply(loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f);
        }
        Die();
        if (complete) onCompleteCallback?.Invoke();
    }

    internal void Die()
    {
        if (!alive) return;
        alive = false;
        if (target != null) target.tweenCount--;
    }

    internal void Begin()
    {
        begun = true;
        var t = target;
        switch (kind)
        {
            case TweenKind.Position: if (!hasFrom) fromV = t!.position; break;
            case TweenKind.LocalPosition: if (!hasFrom) fromV = t!.localPosition; break;
            case TweenKind.Rotation:
            case TweenKind.RotateBy: fromQ = t!.rotation; break;
            case TweenKind.LocalRotation: fromQ = t!.localRotation; break;
            case TweenKind.Scale: if (!hasFrom) fromV = t!.localScale; break;
        }
    }

    /// <summary>Sets the value at eased progress <paramref name="p"/> (0 start, 1 end).</summary>
    internal void Apply(float p)
    {
        var t = target;
        // At p = 1 the end value is set as given, not as a blend that may miss it by rounding.
        bool end = p == 1f;
        switch (kind)
        {
            case TweenKind.Position: t!.position = end ? toV : Vector3.Lerp(fromV, toV, p); break;
            case TweenKind.LocalPosition: t!.localPosition = end ? toV : Vector3.Lerp(fromV, toV, p); break;
            case TweenKind.Scale: t!.localScale = end ? toV : Vector3.Lerp(fromV, toV, p); break;
            case TweenKind.Rotation: t!.rotation = end ? toQ : SlerpUnclamped(fromQ, toQ, p); break;
            case TweenKind.LocalRotation: t!.localRotation = end ? toQ : SlerpUnclamped(fromQ, toQ, p); break;
            case TweenKind.RotateBy:
                // Turns about the world axes by a share of the angle, so several whole turns are kept.
                t!.rotation = EulerMath.FromEuler(byV * p) * fromQ;
                break;
            case TweenKind.Value: setter!(end ? toF : fromF + (toF - fromF) * p); break;
        }
    }

    static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0) b = -b; // the shortest way
        if (t is >= 0 and <= 1) return Quaternion.Slerp(a, b, t);
        // Overshooting eases (out-back) go past the end along the same arc.
        float dot = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        float theta = MathF.Acos(dot);
        if (theta < 1e-5f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float s = MathF.Sin(theta);
        return Quaternion.Normalize(a * (MathF.Sin((1 - t) * theta) / s) + b * (MathF.Sin(t * theta) / s));
    }
}
