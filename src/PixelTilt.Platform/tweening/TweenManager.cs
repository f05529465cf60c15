using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Tweening;

/// <summary>Runs every tween of a world, in the frame's tween slot.</summary>
public sealed class TweenManager
{
    const double Epsilon = 1e-6;
    readonly World world;
    List<Tween> tweens = new(200);
    List<Tween> swap = new(200);
    /// <summary>Ended tweens marked <see cref="Tween.Recycle"/>, handed out again for new ones.</summary>
    readonly Stack<Tween> spare = new();

    /// <summary>The ease of every tween that names none; one setting for the whole game.</summary>
    public Ease defaultEase = Ease.OutQuad;

    internal TweenManager(World world) => this.world = world;

    public int count => tweens.Count;
    public int tweenCapacity => tweens.Capacity;

    /// <summary>Reserves room up front so that starting tweens in play does not grow the lists.</summary>
    public void SetCapacity(int tweenCapacity, int sequenceCapacity)
    {
        if (tweens.Capacity < tweenCapacity) tweens.Capacity = tweenCapacity;
        if (swap.Capacity < tweenCapacity) swap.Capacity = tweenCapacity;
        _ = sequenceCapacity; // sequences are not used; tweens chain through completion callbacks
    }

    /// <summary>Makes tweens ahead until <paramref name="count"/> wait to serve recycled ones, so a burst of them in play builds none.</summary>
    public void Prewarm(int count)
    {
        spare.EnsureCapacity(count);
        while (spare.Count < count) spare.Push(new Tween { alive = false });
    }

    public int spareCount => spare.Count;

    Tween Rent(TweenKind kind)
    {
        if (!spare.TryPop(out var tw)) return new Tween { kind = kind };
        tw.Reset(kind);
        return tw;
    }

    Tween Add(Tween tw, Transform? target, float duration)
    {
        tw.target = target;
        tw.duration = MathF.Max(0, duration);
        if (target != null) target.tweenCount++;
        tweens.Add(tw);
        return tw;
    }

    public Tween Move(Transform t, Vector3 to, float duration) => Add(Rent(TweenKind.Position).To(to), t, duration);
    public Tween MoveLocal(Transform t, Vector3 to, float duration) => Add(Rent(TweenKind.LocalPosition).To(to), t, duration);
    public Tween Scale(Transform t, Vector3 to, float duration) => Add(Rent(TweenKind.Scale).To(to), t, duration);
    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    /// <summary>Turns to a world rotation the shortest way.</summary>
    public Tween Rotate(Transform t, Quaternion to, float duration) => Add(Rent(TweenKind.Rotation).ToRotation(to), t, duration);
    public Tween Rotate(Transform t, Vector3 toEuler, float duration) => Rotate(t, EulerMath.FromEuler(toEuler), duration);
    public Tween RotateLocal(Transform t, Quaternion to, float duration) => Add(Rent(TweenKind.LocalRotation).ToRotation(to), t, duration);
    /// <summary>Adds Euler degrees about the world axes to the rotation; whole turns count (1080 spins three times).</summary>
    public Tween RotateBy(Transform t, Vector3 eulerDegrees, float duration)
    {
        var tw = Rent(TweenKind.RotateBy);
        tw.byV = eulerDegrees;
        return Add(tw, t, duration);
    }
    /// <summary>Animates a plain number, handing each value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var tw = Rent(TweenKind.Value);
        tw.fromF = from;
        tw.toF = to;
        tw.setter = setter;
        return Add(tw, null, duration);
    }

    /// <summary>Stops every tween of this transform where it is, without completing it.</summary>
    public int KillAll(Transform t)
    {
        if (t.tweenCount == 0) return 0;
        int killed = 0;
        var list = tweens;
        for (int i = 0; i < list.Count; i++)
        {
            var tw = list[i];
            if (tw.alive && tw.target == t) { tw.Die(); killed++; }
        }
        return killed;
    }

    public int CountOf(Transform t) => t.tweenCount;

    internal void Advance(float dt)
    {
        var list = tweens;
        int n = list.Count; // tweens started by callbacks in this pass begin next frame
        for (int i = 0; i < n; i++)
        {
            var tw = list[i];
            if (!tw.alive) continue;
            if (tw.target != null && tw.target.isDestroyed) { tw.Die(); continue; }
            tw.elapsed += dt;
            if (tw.elapsed < tw.delay - Epsilon) continue;
            if (!tw.begun) tw.Begin();
            double t = Math.Max(0, tw.elapsed - tw.delay);
            var ease = tw.ease == Ease.Unset ? defaultEase : tw.ease;
            if (tw.duration <= 0 || (tw.loops > 0 && t >= (double)tw.loops * tw.duration - Epsilon))
            {
                Finish(tw);
                continue;
            }
            int loop = (int)(t / tw.duration);
            float local = (float)((t - (double)loop * tw.duration) / tw.duration);
            bool backwards = tw.loopType == LoopType.Yoyo && (loop & 1) == 1;
            float p = Easing.Evaluate(ease, backwards ? 1 - local : local);
            Call(tw, p);
        }
        // Drop the dead without allocating: copy the living into the spare list and swap.
        if (list.Count > 0)
        {
            swap.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var tw = list[i];
                if (tw.alive) swap.Add(tw);
                else if (tw.recycled) spare.Push(tw);
            }
            (tweens, swap) = (swap, tweens);
        }
    }

    void Finish(Tween tw)
    {
        bool endsAtStart = tw.loopType == LoopType.Yoyo && tw.loops > 0 && tw.loops % 2 == 0;
        Call(tw, endsAtStart ? 0f : 1f);
        tw.Die();
        if (tw.onCompleteCallback != null)
        {
            if (world.strict) tw.onCompleteCallback();
            else
            {
                try { tw.onCompleteCallback(); }
                catch (Exception e) { world.Report(tw.target, "tween completion", e); }
            }
        }
    }

    void Call(Tween tw, float p)
    {
        if (world.strict) { tw.Apply(p); return; }
        try { tw.Apply(p); }
        catch (Exception e) { world.Report(tw.target, "tween", e); tw.Die(); }
    }
}
