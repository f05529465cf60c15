namespace PixelTilt.Platform.Audio;

/// <summary>Where sounds are played: the sound device, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sounds actually reach a device.</summary>
    bool audible { get; }

    /// <summary>
    /// Takes a mono 16-bit sound and returns its handle. <paramref name="voices"/> copies can play at once,
    /// so quick repeats overlap instead of cutting each other off.
    /// </summary>
    int Load(short[] pcm, int sampleRate, int voices);

    /// <summary>Plays a loaded sound; volume 0 to 1, pitch 1 is as recorded (2 is an octave up and half as long).</summary>
    void Play(int handle, float volume, float pitch);
}

/// <summary>Plays nothing; counts what it was asked to play. Used headless and when no device opens.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    int loaded;

    /// <summary>Number of plays asked for.</summary>
    public int plays { get; private set; }

    /// <summary>The last play asked for, if any.</summary>
    public (int handle, float volume, float pitch)? lastPlay { get; private set; }

    public bool audible => false;

    public int Load(short[] pcm, int sampleRate, int voices) => loaded++;

    public void Play(int handle, float volume, float pitch)
    {
        if ((uint)handle >= (uint)loaded) throw new ArgumentOutOfRangeException(nameof(handle), handle, "no sound was loaded with this handle");
        plays++;
        lastPlay = (handle, volume, pitch);
    }

    public void Dispose() { }
}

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
