using System.Diagnostics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Host;

/// <summary>No window: fixed frame time, no drawing. Used by tests, benchmarks and --headless.</summary>
public sealed class HeadlessHost : IGameHost
{
    public int Run(World world, HostOptions options)
    {
        int frame = 0;
        var stats = options.stats;
        long runStart = Stopwatch.GetTimestamp();
        while (options.frames == null || frame < options.frames)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(options.fixedStep);
            if (stats != null)
            {
                // No drawing and no waiting: a frame is its step.
                double ms = FrameStats.TicksToMs(Stopwatch.GetTimestamp() - start), physics = FrameStats.TicksToMs(world.lastPhysicsTicks);
                stats.Record(FrameStats.TicksToMs(start - runStart) / 1000, ms, ms - physics, physics, 0);
            }
            frame++;
            options.afterFrame?.Invoke();
            if (world.quitRequested || options.shouldStop?.Invoke() == true) break;
        }
        return 0;
    }
}
