namespace PixelTilt.Platform.Host;

// Placeholder; the window host replaces this file.

/// <summary>Runs the frame loop in a desktop window and draws every frame.</summary>
public sealed class WindowHost : IGameHost
{
    public int Run(World world, HostOptions options)
    {
        Console.Error.WriteLine("PixelTilt: the window is not built yet; use --headless.");
        return 1;
    }
}
