/*
 * Asks Raylib for the window's current state each time a member is read, keeping only the static
 * key maps itself. The constructor tries to hook the mouse button callback; if that works, presses
 * come from GlfwMouseHook's queue, otherwise from Raylib's once-a-frame check. Positions and stick
 * values stay in the window's y-down terms.
 */
using System.Numerics;
using Raylib_cs;

namespace PixelTilt.Platform.Input;

/// <summary>The window's mouse (or first touch), keys and first gamepad, read through Raylib.</summary>
public sealed class RaylibWindowDevice : IWindowDevice
{
    /// <summary>Stick travel below this is the stick at rest (worn sticks never read quite zero).</summary>
    const float StickDeadZone = 0.2f;

    static readonly Dictionary<Key, KeyboardKey> KeyMap = BuildMap();
    /// <summary>
    /// Built by inverting KeyMap, so it must be declared after it, and no two game keys may share a
    /// Raylib key or ToDictionary throws.
    /// </summary>
    static readonly Dictionary<KeyboardKey, Key> FromRaylib = KeyMap.ToDictionary(p => p.Value, p => p.Key);

    static Dictionary<Key, KeyboardKey> BuildMap()
    {
        var m = new Dictionary<Key, KeyboardKey>();
        // Relies on both enums listing the letters consecutively; the digits below need the same.
        for (int i = 0; i < 26; i++) m[Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[Key.Digit0 + i] = KeyboardKey.Zero + i;
        m[Key.Escape] = KeyboardKey.Escape; m[Key.Space] = KeyboardKey.Space;
        m[Key.Enter] = KeyboardKey.Enter; m[Key.Tab] = KeyboardKey.Tab;
        m[Key.Backspace] = KeyboardKey.Backspace; m[Key.Up] = KeyboardKey.Up;
        m[Key.Down] = KeyboardKey.Down; m[Key.Left] = KeyboardKey.Left;
        // Plus is the physical equals key, so it registers without Shift.
        m[Key.Right] = KeyboardKey.Right; m[Key.Plus] = KeyboardKey.Equal;
        m[Key.Minus] = KeyboardKey.Minus; m[Key.F11] = KeyboardKey.F11;
        return m;
    }

    /// <summary>Call once the window exists.</summary>
    public RaylibWindowDevice() => GlfwMouseHook.Install();

    public int screenHeight => Raylib.GetScreenHeight();
    bool touched => Raylib.GetTouchPointCount() > 0;
    /// <summary>
    /// A touch takes precedence over the mouse, here and in pointerDown.
    /// </summary>
    public Vector2 pointer => touched ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
    public bool pointerDown => touched || Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool focused => Raylib.IsWindowFocused();

    public bool TakePress(out Vector2 at)
    {
        // The queue can hold several presses from one frame, so call until it returns false.
        if (GlfwMouseHook.Installed) return GlfwMouseHook.TakePress(out at);
        at = pointer;
        return Raylib.IsMouseButtonPressed(MouseButton.Left);
    }

    public bool IsKeyDown(Key key) => KeyMap.TryGetValue(key, out var k) && Raylib.IsKeyDown(k);

    public Key TakeKeyPress()
    {
        // Raylib queues each key press as it arrives, so a tap shorter than a frame is still here.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (FromRaylib.TryGetValue(k, out var key)) return key;
        // Reached only once the queue is empty; keys missing from the map are skipped above, not
        // reported as None.
        return Key.None;
    }

    public Vector2 stick
    {
        get
        {
            if (!Raylib.IsGamepadAvailable(0)) return Vector2.Zero;
            var v = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // The length is tested, not each axis: (0.1, 0.1) is about 0.14 and becomes zero,
            // while (0.15, 0.15) is about 0.21 and passes unscaled.
            return v.Length() < StickDeadZone ? Vector2.Zero : v;
        }
    }

    public bool padADown => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
    public bool padStartDown => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);

    public float wheel => Raylib.GetMouseWheelMove();

    public IReadOnlyList<string> TakeDroppedFiles() => Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : Array.Empty<string>();
}
