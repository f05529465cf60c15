using System.Numerics;
using PixelTilt.Platform.Time;

namespace PixelTilt.Platform.Input;

/// <summary>
/// Input from the window: the mouse's left button (or the first touch) is the one finger, and the
/// keys the game reads; the gamepad's A is Enter, its Start is Esc and its left stick steers.
/// Nothing is lost between frames: a press and release that arrive within one frame come out as
/// a press in this frame, at the place it happened, and a release in the next. The window gives
/// positions from the top-left, y down; they come out from the bottom-left, y up.
/// </summary>
public sealed class WindowInput : IInputSource
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    readonly IWindowDevice device;
    readonly bool[] pressed = new bool[Keys.Max(k => (int)k) + 1];
    bool wasFocused = true;
    Vector2? carried;
    Vector2 at;

    public WindowInput(IWindowDevice device) => this.device = device;

    /// <summary>Raylib's mouse position (top-left origin, y down) to the game's (bottom-left, y up).</summary>
    public static Vector2 ToGame(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    public void Sample(InputState state, GameTime time)
    {
        int h = device.screenHeight;
        bool focused = device.focused;
        if (wasFocused && !focused) state.ReleaseAll(); // nothing stays held while the window is away
        wasFocused = focused;

        bool press = carried != null || device.TakePress(out at);
        if (carried is Vector2 c) at = c;
        carried = null;
        while (device.TakePress(out _)) { } // more clicks in one frame are still one click
        if (press && state.GetMouseButton(0))
        {
            // Still held from the last frame, yet pressed again: it was let go in between, so the
            // release comes now and the press in the next frame.
            carried = at;
            state.SetPointerHeld(false);
        }
        else
        {
            state.SetPointerPosition(ToGame(press ? at : device.pointer, h));
            state.SetPointerHeld(press || device.pointerDown);
        }

        Array.Clear(pressed);
        for (var k = device.TakeKeyPress(); k != Key.None; k = device.TakeKeyPress()) pressed[(int)k] = true;
        foreach (var key in Keys)
        {
            bool down = device.IsKeyDown(key) || pressed[(int)key];
            if (key == Key.Enter) down |= device.padADown;
            else if (key == Key.Escape) down |= device.padStartDown;
            state.SetKeyHeld(key, down);
        }
        var s = device.stick;
        state.SetStick(new Vector2(s.X, -s.Y));
        state.SetWheel(device.wheel);
        foreach (var path in device.TakeDroppedFiles()) state.AddDroppedFile(path);
    }
}
