namespace PixelTilt.Platform.Audio;

/// <summary>Opens the sound output for a game running in a window.</summary>
public static class AudioOutput
{
    /// <summary>
    /// The sound device, or a silent output when none opens; the fallback is logged once, in plain words.
    /// Call it once, from the window host: headless runs never touch the device.
    /// </summary>
    public static IAudioOutput Open(Action<string> log) => Open(log, RaylibAudioOutput.TryOpen);

    /// <summary>As <see cref="Open(Action{string})"/> with the device opener given; it returns null or throws when no device opens.</summary>
    internal static IAudioOutput Open(Action<string> log, Func<IAudioOutput?> openDevice)
    {
        string? reason = null;
        try
        {
            var device = openDevice();
            if (device != null) return device;
        }
        // a missing or mismatched native library is the same as no device for a player: go on without sound
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                      or TypeInitializationException)
        {
            reason = e.Message;
        }
        log(reason == null
            ? "No sound device found; the game plays silent."
            : $"No sound device found ({reason}); the game plays silent.");
        return new SilentAudioOutput();
    }
}
