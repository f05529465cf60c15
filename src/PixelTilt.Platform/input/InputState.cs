using System.Numerics;

namespace PixelTilt.Platform.Input;

/// <summary>
/// The one finger, the keys and the gamepad's stick, as sampled at the start of this frame.
/// Positions are screen pixels with the origin at the bottom-left corner and y up.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.F11 + 1;
    readonly bool[] keysDown = new bool[KeyCount];
    readonly bool[] keysHeld = new bool[KeyCount];
    bool pointerHeld, pointerDown, pointerUp;
    readonly List<string> dropped = new();
    Vector2 stick;

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up (z is 0).</summary>
    public Vector3 mousePosition { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && pointerUp;
    public bool GetKeyDown(Key key) => keysDown[(int)key];
    public bool GetKey(Key key) => keysHeld[(int)key];

    /// <summary>Mouse wheel notches turned in this frame, away from the player positive; 0 in most frames.</summary>
    public float wheel { get; private set; }

    /// <summary>Files dropped onto the window in this frame, as full paths; empty in most frames.</summary>
    public IReadOnlyList<string> droppedFiles => dropped;
    /// <summary>
    /// The direction the arrow keys, WASD and the gamepad's stick point (x right, y up), each
    /// component -1 to 1 and the length at most 1; zero when none is used.
    /// </summary>
    public Vector2 steer
    {
        get
        {
            var keys = new Vector2(Axis(Key.Right, Key.D) - Axis(Key.Left, Key.A), Axis(Key.Up, Key.W) - Axis(Key.Down, Key.S));
            var v = keys + stick;
            float length = v.Length();
            return length > 1f ? v / length : v;
        }
    }

    float Axis(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    internal void BeginFrame()
    {
        pointerDown = pointerUp = false;
        Array.Clear(keysDown);
        dropped.Clear();
        wheel = 0f;
    }

    // Written by input sources during sampling.

    public void SetPointerPosition(Vector2 p) => mousePosition = new Vector3(p.X, p.Y, 0);

    /// <summary>Sets whether the finger is down now; press and release of this frame follow from the change.</summary>
    public void SetPointerHeld(bool held)
    {
        if (held && !pointerHeld) pointerDown = true;
        if (!held && pointerHeld) pointerUp = true;
        pointerHeld = held;
    }

    public void SetKeyHeld(Key key, bool held)
    {
        if (held && !keysHeld[(int)key]) keysDown[(int)key] = true;
        keysHeld[(int)key] = held;
    }

    public void SetWheel(float notches) => wheel = notches;

    public void AddDroppedFile(string path) => dropped.Add(path);
    /// <summary>The gamepad's stick, x right and y up, length at most 1.</summary>
    public void SetStick(Vector2 v) => stick = v.Length() > 1f ? Vector2.Normalize(v) : v;

    /// <summary>Lets go of the finger, every key and the stick (the window lost focus).</summary>
    public void ReleaseAll()
    {
        SetPointerHeld(false);
        Array.Clear(keysHeld);
        stick = Vector2.Zero;
    }

    /// <summary>A key pressed and released within this frame.</summary>
    public void TapKey(Key key) => keysDown[(int)key] = true;
}
