using PixelTilt.Platform.Input;
using PixelTilt.Platform.Time;

namespace PixelTilt.App;

/// <summary>
/// The hidden --drop option: the frame's own input, plus a file arriving as if dropped on the window at
/// <see cref="frame"/>, so a test or a screenshot can go through the same path a real drop takes.
/// </summary>
public sealed class DroppedFileInput(Func<IInputSource> inner, string path, int frame) : IInputSource
{
    public readonly int frame = frame;
    IInputSource? source;

    public void Sample(InputState state, GameTime time)
    {
        // Made on the first frame: the window's input can only be read once the window exists.
        (source ??= inner()).Sample(state, time);
        if (time.frameCount == frame) state.AddDroppedFile(Path.GetFullPath(path));
    }
}
