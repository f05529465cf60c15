using System.Collections;

namespace PixelTilt.Platform.Scene;

/// <summary>A timed routine running across frames on its owner; stops when the owner's object is destroyed or deactivated.</summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal IEnumerator body = null!;
    internal double resumeAt;
    /// <summary>A step never runs twice in one frame: a routine started in a per-frame step must not be stepped again by the routine slot.</summary>
    internal int notBeforeFrame;
    internal Routine? waitingFor;
    internal bool running;
    /// <summary>In the runner's list (a stopped one stays there until the routine slot drops it).</summary>
    internal bool listed;

    public bool isRunning => running;
    public void Stop() => running = false;
}
