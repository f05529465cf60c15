using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Host;

/// <summary>No window: fixed frame time, no drawing. Used by tests, benchmarks and --headless.</summary>
public sealed class HeadlessHost : IGameHost
{
    public int Run(World world, HostOptions options)
    {
        int frame = 0;
        while (options.frames == null || frame < options.frames)
        {
            world.Step(options.fixedStep);
            frame++;
            options.afterFrame?.Invoke();
            if (world.quitRequested || options.shouldStop?.Invoke() == true) break;
        }
        return 0;
    }
}
