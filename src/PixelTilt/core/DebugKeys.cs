using PixelTilt.Platform.Input;

namespace PixelTilt.Core;

/// <summary>
/// M, G and P change the saved game and the board as a tester wants, which would trap a player who
/// hits them by chance; they only work when the game was started with <c>--debug</c>.
/// </summary>
public static class DebugKeys
{
    /// <summary>On with <c>--debug</c>; off for players.</summary>
    public static bool enabled;

    /// <summary>The debug key was pressed this frame and debug keys are on.</summary>
    public static bool Pressed(InputState input, Key key) => enabled && input.GetKeyDown(key);
}
