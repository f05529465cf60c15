using PixelTilt.Platform.Time;

namespace PixelTilt.Platform.Input;

/// <summary>Where a frame's input comes from: the window, a script, the autoplay player.</summary>
public interface IInputSource
{
    void Sample(InputState state, GameTime time);
}
