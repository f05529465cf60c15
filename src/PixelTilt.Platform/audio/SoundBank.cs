namespace PixelTilt.Platform.Audio;

/// <summary>Named sounds, played through one output; a switch mutes them all.</summary>
public sealed class SoundBank
{
    readonly Dictionary<string, Entry> entries = new();
    // its own generator: the pitch jitter must not shift the game's random sequence when sound is on or off
    readonly Random jitterRandom;
    readonly Func<double> clock;
    // plays still sounding: when each began (clock seconds), its pitch and volume, and its sound's peaks from each block on
    readonly List<(double start, float pitch, float volume, float[] tail)> sounding = new();

    readonly record struct Entry(int handle, float pitchJitter, float[] tail);

    /// <summary>Length of the blocks a sound's remaining peak is measured over, seconds.</summary>
    public const float TailBlock = 0.005f;

    /// <summary>False plays nothing.</summary>
    public bool enabled = true;

    /// <summary>Gain on every play, 0 to 1.</summary>
    public float masterVolume = 1f;

    /// <summary>
    /// The limiter: the peaks of the plays sounding at once never add up past this, so their mix cannot clip.
    /// A play that would pass it is turned down to fit, or dropped when almost nothing is left for it.
    /// Infinity turns the limiter off.
    /// </summary>
    public float ceiling = 0.95f;

    /// <summary>A play turned down below this share of its volume is dropped: a run of pops loses a few rather than all go faint.</summary>
    public const float DropBelow = 0.15f;

    /// <summary>A bank over <paramref name="output"/>; <paramref name="seed"/> seeds the pitch jitter and <paramref name="clock"/>
    /// (seconds on a steady clock) tells which plays still sound: real time by default, as the device plays in real time.</summary>
    public SoundBank(IAudioOutput output, int seed = 0, Func<double>? clock = null)
    {
        this.output = output;
        jitterRandom = new Random(seed);
        if (clock == null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
    }

    /// <summary>The output sounds are played through.</summary>
    public IAudioOutput output { get; }

    // the one music loop: its handle (-1 when none), its peak and the level it plays at (0 silent)
    int musicHandle = -1;
    float musicPeak;

    /// <summary>True once a music loop is registered.</summary>
    public bool hasMusic => musicHandle >= 0;

    /// <summary>The level the music plays at, 0 (stopped) to 1; it has its own switch, so <see cref="enabled"/> leaves it alone.</summary>
    public float musicLevel { get; private set; }

    /// <summary>Adds the music: one loop, played round and round from <see cref="SetMusicLevel"/>.</summary>
    public void RegisterMusic(float[] samples)
    {
        if (hasMusic) throw new InvalidOperationException("the music is registered already");
        musicHandle = output.LoadLoop(Synth.ToPcm16(samples), Synth.SampleRate);
        musicPeak = Synth.Peak(samples);
    }

    /// <summary>Plays the music at <paramref name="level"/> (0 to 1, times <see cref="masterVolume"/>); 0 stops it where it is.</summary>
    public void SetMusicLevel(float level)
    {
        if (!hasMusic) throw new InvalidOperationException("no music is registered");
        musicLevel = Math.Clamp(level, 0f, 1f);
        output.SetLoopVolume(musicHandle, musicLevel * masterVolume);
    }

    /// <summary>Feeds the music to the device; call once a frame.</summary>
    public void Update() => output.Update();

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
        entries[name] = new Entry(handle, Math.Clamp(pitchJitter, 0f, 0.5f), Tail(samples));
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
        v = Limit(e, v, pitch);
        if (v <= 0f) return;
        output.Play(e.handle, v, pitch);
    }

    /// <summary>The most the plays sounding now (the music with them) can still add up to at the output, 0 when none sounds.</summary>
    public float load => LoadAt(clock());

    float LoadAt(double now)
    {
        // the music sounds all the time it plays: its peak is kept clear of the effects'
        float sum = hasMusic ? musicPeak * musicLevel * masterVolume : 0f;
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var (start, pitch, volume, tail) = sounding[i];
            int block = (int)((now - start) * pitch / TailBlock);
            if (block >= tail.Length) sounding.RemoveAt(i);
            else sum += volume * tail[Math.Max(block, 0)];
        }
        return sum;
    }

    // The peaks of overlapping plays add at worst, so keeping their sum under the ceiling keeps the mix unclipped
    // whatever their phases. Each play counts with what is left of its sound: a pop that has faded makes room again.
    float Limit(Entry e, float volume, float pitch)
    {
        if (e.tail.Length == 0 || float.IsPositiveInfinity(ceiling)) return volume;
        double now = clock();
        float peak = e.tail[0];
        float v = Math.Min(volume, (ceiling - LoadAt(now)) / peak);
        if (v < volume * DropBelow) return 0f;
        sounding.Add((now, Math.Max(pitch, 0.01f), v, e.tail));
        return v;
    }

    // the largest sample from the start of each block to the end: it only falls, so the loudest moment to come is its first entry
    static float[] Tail(float[] samples)
    {
        int block = Math.Max(1, Synth.Samples(TailBlock));
        var tail = new float[(samples.Length + block - 1) / block];
        float peak = 0f;
        for (int b = tail.Length - 1; b >= 0; b--)
        {
            for (int i = b * block; i < Math.Min(samples.Length, (b + 1) * block); i++) peak = Math.Max(peak, Math.Abs(samples[i]));
            tail[b] = peak;
        }
        return tail;
    }

    Entry Get(string name) => entries.TryGetValue(name, out var e)
        ? e
        : throw new KeyNotFoundException($"no sound named '{name}' is registered");
}
