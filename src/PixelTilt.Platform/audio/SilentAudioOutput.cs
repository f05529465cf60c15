namespace PixelTilt.Platform.Audio;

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

    /// <summary>The volume each loop was last set to, by handle.</summary>
    public readonly Dictionary<int, float> loopVolumes = new();

    public int LoadLoop(short[] pcm, int sampleRate) => loaded++;

    public void SetLoopVolume(int handle, float volume)
    {
        if ((uint)handle >= (uint)loaded) throw new ArgumentOutOfRangeException(nameof(handle), handle, "no sound was loaded with this handle");
        loopVolumes[handle] = volume;
    }

    public void Dispose() { }
}
