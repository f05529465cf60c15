using System.Diagnostics;

namespace PixelTilt.Bench;

/// <summary>
/// What a long session must hold: no component throws (every error the world reports is counted), no
/// phase waits a minute of game time while gems remain, and the heap and the process's memory stay flat.
/// </summary>
public static class SessionWatch
{
    /// <summary>Seconds of game time the phase may stand still while gems remain.</summary>
    public const double StuckSeconds = 60;

    public static (long heap, long rss) Memory()
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    public static string Format((long heap, long rss) m) => $"heap {m.heap / 1048576.0:F1} MB, RSS {m.rss / 1048576.0:F1} MB";
}
