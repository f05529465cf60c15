using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>Draws nothing; for hosts and tests that want a frame loop without a GPU.</summary>
public sealed class NullRenderer : IWorldRenderer
{
    public int frames { get; private set; }
    public void Draw(World world) => frames++;
    public void Dispose() { }
}
