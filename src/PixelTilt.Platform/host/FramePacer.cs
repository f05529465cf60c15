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
        due = due == 0 || now - due > period ? now + period : due + period;
        long spinFrom = precise ? due - Stopwatch.Frequency / 1000 : due;
        while ((now = Stopwatch.GetTimestamp()) < spinFrom)
            Thread.Sleep((int)Math.Max(1, (spinFrom - now) * 1000 / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
    }
}
