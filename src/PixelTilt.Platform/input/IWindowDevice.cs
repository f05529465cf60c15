using System.Numerics;

namespace PixelTilt.Platform.Input;

/// <summary>
/// What the window reports about the mouse, the keys and the gamepad, in its own terms (positions
/// from the top-left, y down). <see cref="WindowInput"/> turns it into the game's frame input; a
/// test can stand in for the window with a fake.
/// </summary>
public interface IWindowDevice
{
    int screenHeight { get; }
    Vector2 pointer { get; }
    bool pointerDown { get; }
    bool focused { get; }
    /// <summary>The next press of the main button since the last frame and where it happened; false when there is none left.</summary>
    bool TakePress(out Vector2 at);
    bool IsKeyDown(Key key);
    /// <summary>The next key pressed since the last frame, or <see cref="Key.None"/>.</summary>
    Key TakeKeyPress();
    /// <summary>The first gamepad's left stick, x right and y down as the window gives it; zero without a gamepad.</summary>
    Vector2 stick { get; }
    bool padADown { get; }
    bool padStartDown { get; }
    /// <summary>Mouse wheel notches turned since the last frame, away from the player positive; zero without a wheel.</summary>
    float wheel => 0f;
    /// <summary>Files dropped onto the window since the last frame, full paths; usually none.</summary>
    IReadOnlyList<string> TakeDroppedFiles();
}
