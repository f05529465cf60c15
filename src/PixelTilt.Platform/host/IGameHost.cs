using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Host;

/// <summary>Runs a world's frame loop: in a window, or headless at a fixed step.</summary>
public interface IGameHost
{
    /// <summary>Runs until done; returns the process exit code.</summary>
    int Run(World world, HostOptions options);
}
