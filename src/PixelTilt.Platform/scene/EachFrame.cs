using System.Collections;

namespace PixelTilt.Platform.Scene;

/// <summary>
/// A routine body that waits a frame, then calls its step once a frame until the step returns false. Made once
/// and started again with <see cref="Restart"/>: an iterator method makes a new object every time it is called.
/// </summary>
public sealed class EachFrame(Func<bool> step) : IEnumerator
{
    bool started;

    /// <summary>This body, from its beginning.</summary>
    public EachFrame Restart()
    {
        started = false;
        return this;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (!started) { started = true; return true; }
        return step();
    }

    public void Reset() => started = false;
}
