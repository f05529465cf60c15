using PixelTilt.Core;
using PixelTilt.Platform.Audio;
using Xunit;

namespace PixelTilt.Tests.Core;

public class GameSoundsTests
{
    public static TheoryData<string, float, float> Lengths => new()
    {
        // name, shortest and longest acceptable, seconds
        { GameSounds.Pop, 0.05f, 0.15f },
        { GameSounds.Whoosh, 0.3f, 0.7f },
        { GameSounds.Chime, 0.6f, 1.5f },
        { GameSounds.Fanfare, 1.0f, 1.4f },
        { GameSounds.Click, 0.01f, 0.06f },
    };

    static float[] Make(string name) => GameSounds.Recipes.Single(r => r.name == name).make();

    [Theory, MemberData(nameof(Lengths))]
    public void Each_sound_is_audible_unclipped_and_click_free(string name, float shortest, float longest)
    {
        var s = Make(name);
        Assert.InRange(Synth.Seconds(s), shortest, longest);
        Assert.True(Synth.Rms(s) > 0.03f, $"{name} is too quiet: rms {Synth.Rms(s)}");
        Assert.InRange(Synth.Peak(s), 0.2f, 0.9f); // headroom for overlapping plays
        // starting or stopping away from zero is a click
        Assert.All(s[..3], x => Assert.True(Math.Abs(x) < 0.01f, $"{name} starts at {x}"));
        Assert.All(s[^3..], x => Assert.True(Math.Abs(x) < 0.01f, $"{name} ends at {x}"));
        Assert.True(Math.Abs(s.Average()) < 0.01f, $"{name} has a DC offset");
        Assert.Equal(s, Make(name)); // the same every start-up
    }

    // an output that claims a device, to see what reaches it
    sealed class LoudFake : IAudioOutput
    {
        public readonly List<(int samples, int rate, int voices)> loads = new();
        public int plays;
        public bool audible => true;
        public int Load(short[] pcm, int sampleRate, int voices) { loads.Add((pcm.Length, sampleRate, voices)); return loads.Count - 1; }
        public void Play(int handle, float volume, float pitch) => plays++;
        public void Dispose() { }
    }

    static readonly string[] Names = [GameSounds.Pop, GameSounds.Whoosh, GameSounds.Chime, GameSounds.Fanfare, GameSounds.Click];

    [Fact]
    public void RegisterAll_gives_a_device_every_sound_and_they_play()
    {
        var output = new LoudFake();
        var bank = new SoundBank(output);
        GameSounds.RegisterAll(bank);
        Assert.Equal(Names.Order(), bank.names.Order());
        Assert.All(output.loads, l => Assert.True(l.samples > 0 && l.rate == Synth.SampleRate && l.voices >= 1));
        Assert.True(output.loads[GameSounds.Recipes.ToList().FindIndex(r => r.name == GameSounds.Pop)].voices >= 4,
            "pops come in quick runs and must overlap");
        foreach (var n in Names) bank.Play(n);
        bank.Play(GameSounds.Whoosh, pitch: GameSounds.KnifePitch);
        Assert.Equal(Names.Length + 1, output.plays);
    }

    [Fact]
    public void RegisterAll_on_a_silent_output_still_knows_every_name()
    {
        var output = new SilentAudioOutput();
        var bank = new SoundBank(output);
        GameSounds.RegisterAll(bank);
        Assert.Equal(Names.Order(), bank.names.Order());
        foreach (var n in Names) bank.Play(n);
        Assert.Equal(Names.Length, output.plays);
    }

    [Fact]
    public void The_fanfare_rises()
    {
        // pitch of the loudest sine-like part, by zero crossings, early against late
        var s = Make(GameSounds.Fanfare);
        static float Crossings(float[] b, int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if (b[i - 1] < 0f && b[i] >= 0f) n++;
            return n;
        }
        int win = Synth.Samples(0.1f);
        Assert.True(Crossings(s, Synth.Samples(0.01f), Synth.Samples(0.01f) + win) < Crossings(s, Synth.Samples(0.45f), Synth.Samples(0.45f) + win));
    }
}
