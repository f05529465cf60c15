using System.Numerics;
using Raylib_cs;
using PixelTilt.Platform.Time;

namespace PixelTilt.Platform.Input;

/// <summary>
/// Input from the window: the mouse's left button (or the first touch) is the one finger, and the
/// keys the game reads. Raylib gives positions from the top-left, y down; they come out from the
/// bottom-left, y up, as the game reads them.
/// </summary>
public sealed class WindowInput : IInputSource
{
    static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildMap();

    static (Key, KeyboardKey)[] BuildMap()
    {
        var m = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) m.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) m.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        m.Add((Key.Escape, KeyboardKey.Escape)); m.Add((Key.Space, KeyboardKey.Space));
        m.Add((Key.Enter, KeyboardKey.Enter)); m.Add((Key.Tab, KeyboardKey.Tab));
        m.Add((Key.Backspace, KeyboardKey.Backspace)); m.Add((Key.Up, KeyboardKey.Up));
        m.Add((Key.Down, KeyboardKey.Down)); m.Add((Key.Left, KeyboardKey.Left));
        m.Add((Key.Right, KeyboardKey.Right)); m.Add((Key.Plus, KeyboardKey.Equal));
        m.Add((Key.Minus, KeyboardKey.Minus)); m.Add((Key.F11, KeyboardKey.F11));
        return m.ToArray();
    }

    /// <summary>Raylib's mouse position (top-left origin, y down) to the game's (bottom-left, y up).</summary>
    public static Vector2 ToGame(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    public void Sample(InputState state, GameTime time)
    {
        int h = Raylib.GetScreenHeight();
        bool touch = Raylib.GetTouchPointCount() > 0;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.SetPointerPosition(ToGame(p, h));
        state.SetPointerHeld(touch || Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, rl) in KeyMap)
        {
            bool down = Raylib.IsKeyDown(rl);
            state.SetKeyHeld(key, down);
            // Pressed and let go between two frames still counts as pressed.
            if (!down && Raylib.IsKeyPressed(rl)) state.TapKey(key);
        }
        if (Raylib.IsFileDropped())
            foreach (var path in Raylib.GetDroppedFiles()) state.AddDroppedFile(path);
    }
}
