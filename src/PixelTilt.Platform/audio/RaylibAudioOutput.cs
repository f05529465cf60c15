using Raylib_cs;

namespace PixelTilt.Platform.Audio;

/// <summary>Plays sounds on the default sound device through Raylib.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // each loaded sound: its own sample data plus aliases sharing that data, played in turn
    readonly List<Sound[]> sounds = new();
    readonly List<int> nextVoice = new();
    // loops stream from WAV bytes the device reads as it plays, so the bytes stay put in native memory until unloaded;
    // a loop's handle is its place here plus LoopBase, clear of the sounds' handles
    readonly List<(Music music, nint bytes, bool playing)> loops = new();
    const int LoopBase = 1 << 20;
    bool disposed;

    RaylibAudioOutput() { }

    /// <summary>Opens the device; null when it does not come up.</summary>
    internal static IAudioOutput? TryOpen()
    {
        AlsaErrors.Silence();
        Host.WindowStart.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudioOutput();
    }

    public bool audible => true;

    public int Load(short[] pcm, int sampleRate, int voices)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pcm.Length == 0) throw new ArgumentException("a sound needs at least one sample", nameof(pcm));
        Sound first;
        fixed (short* data = pcm)
        {
            // LoadSoundFromWave copies the samples into the device's format, so the array can go after this
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            first = Raylib.LoadSoundFromWave(wave);
        }
        var set = new Sound[Math.Max(1, voices)];
        set[0] = first;
        for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(first);
        sounds.Add(set);
        nextVoice.Add(0);
        return sounds.Count - 1;
    }

    public void Play(int handle, float volume, float pitch)
    {
        if (disposed) return;
        var set = sounds[handle];
        // a free voice if there is one; else the one played longest ago
        int start = nextVoice[handle], pick = start;
        for (int i = 0; i < set.Length; i++)
        {
            int v = (start + i) % set.Length;
            if (!Raylib.IsSoundPlaying(set[v])) { pick = v; break; }
        }
        nextVoice[handle] = (pick + 1) % set.Length;
        var sound = set[pick];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    public int LoadLoop(short[] pcm, int sampleRate)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pcm.Length == 0) throw new ArgumentException("a loop needs at least one sample", nameof(pcm));
        var wav = Wav.Bytes(pcm, sampleRate);
        var bytes = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(bytes, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, wav.Length);
        music.Looping = true;
        loops.Add((music, (nint)bytes, false));
        return LoopBase + loops.Count - 1;
    }

    public void SetLoopVolume(int handle, float volume)
    {
        if (disposed) return;
        int i = handle - LoopBase;
        var (music, bytes, playing) = loops[i];
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        bool play = volume > 0f;
        if (play == playing) return;
        if (play)
        {
            if (Raylib.GetMusicTimePlayed(music) > 0f) Raylib.ResumeMusicStream(music);
            else Raylib.PlayMusicStream(music);
        }
        else Raylib.PauseMusicStream(music);
        loops[i] = (music, bytes, play);
    }

    public void Update()
    {
        if (disposed) return;
        foreach (var (music, _, playing) in loops)
            if (playing) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (music, bytes, _) in loops)
        {
            Raylib.UnloadMusicStream(music);
            System.Runtime.InteropServices.NativeMemory.Free((void*)bytes);
        }
        loops.Clear();
        foreach (var set in sounds)
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
