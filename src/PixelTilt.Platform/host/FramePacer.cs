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

    /// <summary>Waits until the next frame is due: sleeps most of the way, spins the last millisecond or two.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        due = due == 0 || now - due > period ? now + period : due + period;
        long spinFrom = due - Stopwatch.Frequency * 2 / 1000;
        while ((now = Stopwatch.GetTimestamp()) < spinFrom)
            Thread.Sleep((int)Math.Max(1, (spinFrom - now) * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
    }
}
