/*
 * Starts one run and returns its result code: a requested render test takes over completely,
 * otherwise a new world runs on the headless host and its frame count is printed.
 */
using PixelTilt.Platform;
using PixelTilt.Platform.Host;

namespace PixelTilt.Scene;

/// <summary>Puts the game together: saved data, the scene, and the host that runs it.</summary>
public static class GameApp
{
    public static int Run(GameOptions options)
    {
        if (options.renderTest != null)
            return Platform.Render.DemoScenes.Run(options.renderTest, new HostOptions { frames = options.frames, screenshotPath = options.screenshot, dataDir = options.dataDir });
        if (options.seed is int seed) GameRandom.Seed(seed);
        var world = new World();
        IGameHost host = new HeadlessHost();
        // A missing frame count becomes 1 here, while the render test above receives the null
        // unchanged.
        var hostOptions = new HostOptions { frames = options.frames ?? 1 };
        int code = host.Run(world, hostOptions);
        Console.WriteLine($"frames: {world.time.frameCount}");
        return code;
    }
}
