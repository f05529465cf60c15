/*
 * Drives tweens on a TestWorld's transforms by stepping frames of 1/60 s, then compares the
 * transforms with values worked out by hand. A test starts tweens through the transform, sets
 * ease, delay, loops or callback on the tween it gets back, and only then steps time, so the
 * settings are in place before the first frame. The tween set belongs to the world, and its count
 * falling to zero shows that ended tweens are let go. The ease curves are also checked on their
 * own, without a world.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Tweening;
using Xunit;

namespace PixelTilt.Tests.Platform.Tweening;

public class TweenTests
{
    /// <summary>
    /// Angle in degrees, 0 to 180, between two rotations. The absolute value is there because q and
    /// -q are the same rotation, and the clamp because rounding can lift the dot product just over
    /// 1, for which Acos gives NaN.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b)
        => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * EulerMath.Rad2Deg;

    /// <summary>
    /// A kind not named in the test's switch falls through to the rotate-by case. OutBack and
    /// OutElastic run past the end value on the way, so a tween can't just stop on first reaching
    /// it.
    /// </summary>
    public static TheoryData<string, Ease> Kinds => new()
    {
        { "move", Ease.Unset }, { "moveLocal", Ease.OutBack }, { "scale", Ease.InOutQuad },
        { "rotate", Ease.OutBack }, { "rotateBy", Ease.OutBack }, { "moveLocal", Ease.OutElastic },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryTweenEndsAtItsEndValueWithOneCallback(string kind, Ease ease)
    {
        var tw = new TestWorld();
        var parent = tw.Object("parent").transform;
        parent.position = new Vector3(0.3f, 0, 0.7f);
        // With the parent moved and scaled, world and local values differ: world (1.7, -0.3, 0.9)
        // is local (0.7, -0.15, 0.1). Mixing up move and moveLocal would therefore fail.
        parent.localScale = new Vector3(2, 2, 2);
        var t = tw.Object("o", parent).transform;
        t.localPosition = new Vector3(0.1f, 0.2f, 0.3f);
        var endPos = new Vector3(1.7f, -0.3f, 0.9f);
        var endRot = EulerMath.FromEuler(10, 200, 30);
        int calls = 0;
        PixelTilt.Platform.Tweening.Tween tween = kind switch
        {
            "move" => t.TweenMove(endPos, 0.3f),
            "moveLocal" => t.TweenMoveLocal(endPos, 0.3f),
            "scale" => t.TweenScale(0.3f, 0.3f),
            "rotate" => t.TweenRotate(endRot, 0.3f),
            _ => t.TweenRotateBy(new Vector3(0, 1050, 0), 0.3f),
        };
        var startRot = t.rotation;
        tween.SetEase(ease).OnComplete(() => calls++);
        tw.Frames(17);
        Assert.Equal(0, calls);
        tw.Frames(1); // 18 frames of 1/60 s make 0.3 s
        Assert.Equal(1, calls);
        switch (kind)
        {
            case "move": Assert.True(Vector3.Distance(endPos, t.position) < 1e-5f); break;
            case "moveLocal": Assert.Equal(endPos, t.localPosition); break;
            case "scale": Assert.Equal(new Vector3(0.3f), t.localScale); break;
            case "rotate": Assert.True(AngleBetween(endRot, t.rotation) < 1e-2f); break;
            // 1050 degrees is three turns less 30, so it ends 30 short of the starting heading.
            default: Assert.True(AngleBetween(EulerMath.FromEuler(0, -30, 0) * startRot, t.rotation) < 1e-2f); break;
        }
        tw.Frames(30);
        Assert.Equal(1, calls);
        Assert.False(tween.isActive);
        Assert.Equal(0, tw.world.tweens.count);
    }

    [Fact]
    public void RotateByCountsWholeTurns()
    {
        // 1080 about y ends where it began but passes every heading three times on the way.
        var tw = new TestWorld();
        var t = tw.Object().transform;
        t.TweenRotateBy(new Vector3(0, 1080, 0), 1f).SetEase(Ease.Linear);
        float turned = 0, last = 0;
        for (int i = 0; i < 60; i++)
        {
            tw.Frames(1);
            float y = t.eulerAngles.Y;
            // A frame turns 1080 / 60 = 18 degrees. When the heading wraps from 342 to 0 the
            // difference is -342, which Signed brings back to 18; this works while a frame turns
            // less than 180.
            float d = EulerMath.Signed(y - last);
            turned += d;
            last = y;
        }
        Assert.Equal(1080f, turned, 1);
        Assert.True(AngleBetween(Quaternion.Identity, t.rotation) < 1e-2f);
    }

    [Fact]
    public void RotateTakesTheShortWay()
    {
        var tw = new TestWorld();
        var t = tw.Object().transform;
        t.eulerAngles = new Vector3(0, 350, 0);
        t.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        tw.Seconds(0.5f);
        // 350 to 10 is 20 degrees through 0, so half way is the identity; the long way round would
        // be at 180 by now.
        Assert.True(AngleBetween(Quaternion.Identity, t.rotation) < 0.5f, $"half way at {t.eulerAngles}");
    }

    [Fact]
    public void OutBackOvershootsAndTheDefaultEaseIsOneSetting()
    {
        var tw = new TestWorld();
        var a = tw.Object("a").transform;
        var b = tw.Object("b").transform;
        a.TweenMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.OutBack);
        // Set after a has its own ease and before b is made, so b takes it and a does not.
        tw.world.tweens.defaultEase = Ease.Linear;
        b.TweenMove(new Vector3(1, 0, 0), 1f);
        tw.Seconds(0.75f);
        Assert.True(a.position.X > 1f, $"out-back at {a.position.X}");
        Assert.Equal(0.75f, b.position.X, 2);
    }

    [Fact]
    public void DelayPostponesTheStartAndTheStartValueIsTakenThen()
    {
        var tw = new TestWorld();
        var t = tw.Object().transform;
        t.TweenMove(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        tw.Seconds(0.25f);
        t.position = new Vector3(5, 0, 0); // moved during the delay: the tween starts from here
        tw.Seconds(0.25f);
        Assert.Equal(5f, t.position.X, 3);
        tw.Seconds(0.5f);
        // Half of the way from 5 to 10. A start value taken when the tween was made would give 5
        // here.
        Assert.Equal(7.5f, t.position.X, 2);
    }

    [Fact]
    public void LoopsRunTheirCountAndEndlessYoyoGoesBackAndForth()
    {
        var tw = new TestWorld();
        var finite = tw.Object("finite").transform;
        var yoyo = tw.Object("yoyo").transform;
        finite.localScale = new Vector3(0.2f);
        yoyo.localScale = new Vector3(0.2f);
        int done = 0;
        // Each pass counts as one loop: 0.5 s out and 0.5 s back, with a single callback after
        // both.
        finite.TweenScale(0.3f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => done++);
        var pulse = yoyo.TweenScale(0.3f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);

        tw.Seconds(0.5f);
        Assert.Equal(0.3f, finite.localScale.X, 3);
        tw.Seconds(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(0.2f, finite.localScale.X, 5); // forth and back ends where it began

        tw.Seconds(0.5f); // 1.5 s: half way back
        Assert.Equal(0.25f, yoyo.localScale.X, 2);
        tw.Seconds(8.5f); // 10 s: an even number of passes, back at the start
        Assert.Equal(0.2f, yoyo.localScale.X, 2);
        Assert.True(pulse.isActive);
    }

    [Fact]
    public void KillingATransformsTweensStopsThemWithoutCompleting()
    {
        var tw = new TestWorld();
        var t = tw.Object("t").transform;
        var other = tw.Object("other").transform;
        int calls = 0;
        t.TweenMove(new Vector3(1, 0, 0), 1f).OnComplete(() => calls++);
        t.TweenScale(2f, 1f).OnComplete(() => calls++);
        var kept = other.TweenMove(new Vector3(1, 0, 0), 1f);
        tw.Seconds(0.5f);
        var pos = t.position;
        Assert.Equal(2, t.KillTweens());
        tw.Seconds(1f);
        Assert.Equal(0, calls);
        // It stays where the kill left it, neither going on nor jumping to the end.
        Assert.Equal(pos, t.position);
        Assert.False(kept.isActive); // ran to its end
        Assert.Equal(new Vector3(1, 0, 0), other.position);

        // Destroying the target drops its tweens quietly too.
        t.TweenMove(Vector3.Zero, 1f).OnComplete(() => calls++);
        tw.world.DestroyImmediate(t.gameObject);
        tw.Seconds(1f);
        Assert.Equal(0, calls);
        Assert.Equal(0, tw.world.tweens.count);
    }

    [Fact]
    public void ACompletionMayStartTheNextTweenOfTheSameTransform()
    {
        var tw = new TestWorld();
        var t = tw.Object().transform;
        int second = 0;
        // The second tween is added from inside the first one's callback, while the world is
        // stepping. The two take 0.2 s, so 0.25 s leaves a few frames to spare.
        t.TweenMove(new Vector3(1, 0, 0), 0.1f).OnComplete(() =>
            t.TweenMove(new Vector3(1, 1, 0), 0.1f).OnComplete(() => second++));
        tw.Seconds(0.25f);
        Assert.Equal(1, second);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
    }

    [Fact]
    public void CapacityIsReservedUpFront()
    {
        var tw = new TestWorld();
        tw.world.tweens.SetCapacity(1000, 50);
        Assert.True(tw.world.tweens.tweenCapacity >= 1000);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutExpo)]
    public void EveryEaseRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Exact ends could hold even if the curve jumped next to them, so points just inside are
        // checked too, loosely, to one decimal.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-4f), 1);
        Assert.Equal(1f, Easing.Evaluate(ease, 1 - 1e-4f), 1);
    }
}
