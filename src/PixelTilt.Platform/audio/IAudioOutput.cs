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

    /// <summary>Takes a mono 16-bit sound that plays round and round without a seam, and returns its handle; it starts silent.</summary>
    int LoadLoop(short[] pcm, int sampleRate) => Load(pcm, sampleRate, 1);

    /// <summary>Sets a loop's volume, 0 to 1: 0 stops it where it is, above 0 plays it on from there.</summary>
    void SetLoopVolume(int handle, float volume) { }

    /// <summary>Feeds the loops that play; called once a frame.</summary>
    void Update() { }
}
