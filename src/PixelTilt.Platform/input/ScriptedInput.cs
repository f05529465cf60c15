using System.Numerics;
using PixelTilt.Platform.Time;

namespace PixelTilt.Platform.Input;

/// <summary>
/// Input played from a script, one frame at a time: each frame runs the queued actions up to the
/// next wait. <c>Press(p).Wait(1).MoveTo(q).Wait(5).Release()</c> presses, holds for a frame,
/// drags for five frames and lets go.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    int waitFrames;
    Vector2 position;
    readonly List<(Action<InputState> act, int frames)> script = new();
    int cursor;

    public bool finished => cursor >= script.Count && waitFrames == 0;

    public ScriptedInput Press(Vector2 p)
    {
        script.Add((s => { position = p; s.SetPointerPosition(p); s.SetPointerHeld(true); }, 0));
        return this;
    }

    public ScriptedInput MoveTo(Vector2 p)
    {
        script.Add((s => { position = p; s.SetPointerPosition(p); }, 0));
        return this;
    }

    public ScriptedInput Release()
    {
        script.Add((s => s.SetPointerHeld(false), 0));
        return this;
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame, away from the player positive.</summary>
    public ScriptedInput Wheel(float notches)
    {
        script.Add((s => s.SetWheel(notches), 0));
        return this;
    }

    public ScriptedInput Key(Key key)
    {
        script.Add((s => s.TapKey(key), 0));
        return this;
    }

    /// <summary>Holds a key down from this frame on.</summary>
    public ScriptedInput KeyDown(Key key)
    {
        script.Add((s => s.SetKeyHeld(key, true), 0));
        return this;
    }

    public ScriptedInput KeyUp(Key key)
    {
        script.Add((s => s.SetKeyHeld(key, false), 0));
        return this;
    }

    /// <summary>Clicks: press this frame, release next frame.</summary>
    public ScriptedInput Click(Vector2 p) => Press(p).Wait(1).Release();

    /// <summary>A file dropped onto the window, as the window reports it.</summary>
    public ScriptedInput Drop(string path)
    {
        script.Add((s => s.AddDroppedFile(path), 0));
        return this;
    }

    public ScriptedInput Wait(int frames)
    {
        script.Add((_ => { }, frames));
        return this;
    }

    public void Sample(InputState state, GameTime time)
    {
        state.SetPointerPosition(position);
        if (waitFrames > 0) { waitFrames--; if (waitFrames > 0) return; }
        while (cursor < script.Count)
        {
            var (act, frames) = script[cursor++];
            act(state);
            if (frames > 0) { waitFrames = frames; return; }
        }
    }
}
