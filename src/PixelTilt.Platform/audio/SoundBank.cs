namespace PixelTilt.Platform.Audio;

/// <summary>Named sounds, played through one output; a switch mutes them all.</summary>
public sealed class SoundBank
{
    readonly Dictionary<string, Entry> entries = new();
    // its own generator: the pitch jitter must not shift the game's random sequence when sound is on or off
    readonly Random jitterRandom;

    readonly record struct Entry(int handle, float pitchJitter);

    /// <summary>False plays nothing.</summary>
    public bool enabled = true;

    /// <summary>Gain on every play, 0 to 1.</summary>
    public float masterVolume = 1f;

    public SoundBank(IAudioOutput output, int seed = 0)
    {
        this.output = output;
        jitterRandom = new Random(seed);
    }

    /// <summary>The output sounds are played through.</summary>
    public IAudioOutput output { get; }

    /// <summary>Names registered so far.</summary>
    public IEnumerable<string> names => entries.Keys;

    /// <summary>
    /// Adds a sound under a name, replacing none: a name is registered once.
    /// <paramref name="pitchJitter"/> (0 to 0.5) varies the pitch of each play by up to that fraction either way,
    /// so a sound repeated quickly does not drone; <paramref name="voices"/> is how many plays may overlap.
    /// </summary>
    public void Register(string name, float[] samples, int voices = 2, float pitchJitter = 0f)
    {
        if (entries.ContainsKey(name)) throw new ArgumentException($"a sound named '{name}' is registered already", nameof(name));
        int handle = output.Load(Synth.ToPcm16(samples), Synth.SampleRate, voices);
        entries[name] = new Entry(handle, Math.Clamp(pitchJitter, 0f, 0.5f));
    }

    public bool Has(string name) => entries.ContainsKey(name);

    /// <summary>Plays a registered sound; volume 0 to 1, pitch 1 as made (times the sound's jitter).</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        var e = Get(name);
        if (!enabled) return;
        float v = volume * masterVolume;
        if (v <= 0f) return;
        if (e.pitchJitter > 0f) pitch *= 1f + e.pitchJitter * (float)(jitterRandom.NextDouble() * 2.0 - 1.0);
        output.Play(e.handle, v, pitch);
    }

    Entry Get(string name) => entries.TryGetValue(name, out var e)
        ? e
        : throw new KeyNotFoundException($"no sound named '{name}' is registered");
}
