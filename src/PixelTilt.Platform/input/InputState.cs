using System.Numerics;

namespace PixelTilt.Platform.Input;

/// <summary>
/// The one finger and the keys, as sampled at the start of this frame. Positions are screen
/// pixels with the origin at the bottom-left corner and y up.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.F11 + 1;
    readonly bool[] keysDown = new bool[KeyCount];
    readonly bool[] keysHeld = new bool[KeyCount];
    bool pointerHeld, pointerDown, pointerUp;
    readonly List<string> dropped = new();

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up (z is 0).</summary>
    public Vector3 mousePosition { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public bool GetMouseButton(int button) => button == 0 && pointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && pointerUp;
    public bool GetKeyDown(Key key) => keysDown[(int)key];
    public bool GetKey(Key key) => keysHeld[(int)key];

    /// <summary>Files dropped onto the window in this frame, as full paths; empty in most frames.</summary>
    public IReadOnlyList<string> droppedFiles => dropped;

    internal void BeginFrame()
    {
        pointerDown = pointerUp = false;
        Array.Clear(keysDown);
        dropped.Clear();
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

    public void AddDroppedFile(string path) => dropped.Add(path);

    /// <summary>A key pressed and released within this frame.</summary>
    public void TapKey(Key key) => keysDown[(int)key] = true;
}
