using System.Collections;

namespace PixelTilt.Platform.Scene;

/// <summary>Runs every component's timed routines. Yield null to wait one frame, a <see cref="WaitForSeconds"/> to wait seconds, or a routine to wait for it.</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> active = new(64);

    internal RoutineRunner(World world) => this.world = world;

    public int count => active.Count;

    /// <summary>
    /// Starts <paramref name="body"/> on <paramref name="owner"/>; in <paramref name="reuse"/> when given and over,
    /// so an owner that starts the same kind of routine again and again allocates nothing for it.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException($"Cannot start a routine on '{owner.owner?.name}' ({owner.GetType().Name}): it is not active.");
        if (reuse is { running: true }) throw new InvalidOperationException($"A routine of '{owner.owner?.name}' ({owner.GetType().Name}) is started again while it runs.");
        var r = reuse ?? new Routine();
        r.owner = owner;
        r.body = body;
        r.running = true;
        r.resumeAt = 0;
        r.notBeforeFrame = 0;
        r.waitingFor = null;
        // One stopped this frame is still listed until the routine slot drops it; it stays listed once.
        if (!r.listed) { r.listed = true; active.Add(r); }
        Step(r); // the first part runs in the frame it is started
        return r;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].owner == owner) active[i].running = false;
    }

    internal void Advance()
    {
        int n = active.Count; // routines started during this pass take their first step at once, their next next frame
        var time = world.time;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.running) continue;
            if (r.waitingFor != null)
            {
                if (r.waitingFor.running) continue;
                r.waitingFor = null;
            }
            else if (!time.Reached(r.resumeAt)) continue;
            if (time.frameCount < r.notBeforeFrame) continue;
            Step(r);
        }
        // Drop the finished in place: a predicate for RemoveAll could not unlist them for reuse.
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.running) active[kept++] = r;
            else r.listed = false;
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    void Step(Routine r)
    {
        bool more;
        if (world.strict)
        {
            // A routine that threw is over, even when the exception goes on to the caller.
            try { more = r.body.MoveNext(); }
            catch { r.running = false; throw; }
        }
        else
        {
            try { more = r.body.MoveNext(); }
            catch (Exception e)
            {
                world.Report(r.owner, "routine", e);
                more = false;
            }
        }
        if (!more || !r.running) { r.running = false; return; }
        r.notBeforeFrame = world.time.frameCount + 1;
        switch (r.body.Current)
        {
            case WaitForSeconds w:
                // Resume on the first frame at least w.seconds of game time later.
                r.resumeAt = world.time.timeAsDouble + w.seconds;
                break;
            case Routine other:
                r.waitingFor = other;
                break;
            case IEnumerator nested:
                r.waitingFor = Start(r.owner, nested);
                break;
            default:
                r.resumeAt = double.NegativeInfinity; // next frame
                break;
        }
    }
}
