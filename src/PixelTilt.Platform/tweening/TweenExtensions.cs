/*
 * Forwards each call to the tween manager of the transform's own world, which registers the tween
 * and first moves the value in a later Advance.
 */
using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Tweening;

/// <summary>Tweens started from the transform they animate.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => t.world.tweens.Move(t, to, duration);
    public static Tween TweenMoveLocal(this Transform t, Vector3 to, float duration) => t.world.tweens.MoveLocal(t, to, duration);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => t.world.tweens.Scale(t, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => t.world.tweens.Scale(t, to, duration);
    public static Tween TweenRotate(this Transform t, Vector3 toEuler, float duration) => t.world.tweens.Rotate(t, toEuler, duration);
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) => t.world.tweens.Rotate(t, to, duration);
    /// <summary>
    /// Keeps whole turns, since the angles are scaled by progress: 360 spins once, while
    /// TweenRotate to a full turn away ends where it began.
    /// </summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 eulerDegrees, float duration) => t.world.tweens.RotateBy(t, eulerDegrees, duration);
    /// <summary>
    /// Returns how many were stopped; their completion callbacks do not run.
    /// </summary>
    public static int KillTweens(this Transform t) => t.world.tweens.KillAll(t);
}
