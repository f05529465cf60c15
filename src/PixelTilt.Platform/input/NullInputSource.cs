/*
 * Supplies no input: sampling leaves the state exactly as it was.
 */
using PixelTilt.Platform.Time;

namespace PixelTilt.Platform.Input;

public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();
    public void Sample(InputState state, GameTime time) { }
}
