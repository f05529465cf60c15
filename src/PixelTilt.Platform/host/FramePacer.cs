using System.Diagnostics;

namespace PixelTilt.Platform.Host;

/// <summary>
/// Caps the frame rate: each frame is due one period after the one before, so a late frame is
/// followed by a shorter wait rather than every later frame slipping. After a long stall the
/// schedule restarts from now instead of racing to catch up.
/// </summary>
internal sealed class FramePacer(int fps)
{
    readonly long period = Stopwatch.Frequency / fps;
    long due;

    /// <summary>
    /// Waits until the next frame is due: sleeps most of the way and spins the last millisecond, as a
    /// sleep can overrun by about that much; <paramref name="precise"/> false (nothing moves) only sleeps.
    /// </summary>
    public void Wait(bool precise = true)
    {
        long now = Stopwatch.GetTimestamp();
        due = NextDue(due, now, period);
        long spinFrom = precise ? due - Stopwatch.Frequency / 1000 : due;
        while ((now = Stopwatch.GetTimestamp()) < spinFrom)
            Thread.Sleep((int)Math.Max(1, (spinFrom - now) * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
    }

    /// <summary>
    /// When the next frame starts, given when this one was due to (0: none yet) and the time it ended. A frame that
    /// overran its period by a little is followed at once, its due time kept, so the next one has the rest of its
    /// own period: restarting the schedule there made every slightly slow frame a double one.
    /// </summary>
    internal static long NextDue(long lastDue, long now, long period)
    {
        if (lastDue == 0) return now + period;
        long next = lastDue + period;
        return now - next > period ? now : next;
    }
}
