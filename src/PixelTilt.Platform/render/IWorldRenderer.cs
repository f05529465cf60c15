using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>Draws a world's frame. The window host calls it after every <see cref="World.Step"/>.</summary>
public interface IWorldRenderer : IDisposable
{
    /// <summary>Draws into the current frame (between the host's begin and end of drawing).</summary>
    void Draw(World world);
}
