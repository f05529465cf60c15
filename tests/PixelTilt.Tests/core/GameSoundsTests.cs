using PixelTilt.Core;
using PixelTilt.Platform.Audio;
using Xunit;
using Xunit.Abstractions;

namespace PixelTilt.Tests.Core;

public class GameSoundsTests(ITestOutputHelper log)
{
    public static TheoryData<string, float, float> Lengths => new()
    {
        // name, shortest and longest acceptable, seconds
        { GameSounds.Pop, 0.05f, 0.15f },
        { GameSounds.Whoosh, 0.3f, 0.7f },
        { GameSounds.Chime, 0.6f, 1.5f },
        { GameSounds.Fanfare, 1.0f, 1.4f },
        { GameSounds.Click, 0.01f, 0.06f },
        { GameSounds.Suck, 0.08f, 0.2f },
        { GameSounds.Coin, 0.15f, 0.35f },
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

    static readonly string[] Names = [GameSounds.Pop, GameSounds.Whoosh, GameSounds.Chime, GameSounds.Fanfare, GameSounds.Click, GameSounds.Suck, GameSounds.Coin];

    [Fact]
    public void RegisterAll_gives_a_device_every_sound_and_they_play()
    {
        var output = new LoudFake();
        // every sound at the same instant: the limiter would rightly hold some back
        var bank = new SoundBank(output) { ceiling = float.PositiveInfinity };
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

    [Fact]
    public void The_suck_climbs_with_each_gem_and_stops_climbing()
    {
        Assert.Equal(1f, GameSounds.SuckPitch(0));
        for (int i = 1; i < 60; i++) Assert.True(GameSounds.SuckPitch(i) >= GameSounds.SuckPitch(i - 1));
        Assert.True(GameSounds.SuckPitch(10) > GameSounds.SuckPitch(0) * 1.2f);
        Assert.Equal(GameSounds.SuckPitch(1000), MathF.Pow(2f, GameSounds.SuckTop / 12f), 4);
    }

    // A device stand-in that keeps every sound and mixes the plays into one buffer, as the device's mixer does
    // (a plain sum, resampled by pitch), on a clock the test moves.
    sealed class MixingFake : IAudioOutput
    {
        readonly List<short[]> sounds = new();
        readonly List<(double at, int handle, float volume, float pitch)> plays = new();
        public double now;
        public bool audible => true;
        public int Load(short[] pcm, int sampleRate, int voices) { sounds.Add(pcm); return sounds.Count - 1; }
        public void Play(int handle, float volume, float pitch) => plays.Add((now, handle, volume, pitch));
        public int playCount => plays.Count;
        public void Dispose() { }

        public float[] Mix(float seconds)
        {
            var mix = new float[Synth.Samples(seconds)];
            foreach (var (at, handle, volume, pitch) in plays)
            {
                var pcm = sounds[handle];
                int start = Synth.Samples((float)at);
                for (int i = 0; start + i < mix.Length; i++)
                {
                    double src = i * (double)pitch;
                    int j = (int)src;
                    if (j + 1 >= pcm.Length) break;
                    double f = src - j;
                    mix[start + i] += volume * (float)((pcm[j] * (1 - f) + pcm[j + 1] * f) / short.MaxValue);
                }
            }
            return mix;
        }
    }

    // The busiest moments of play: a colour's gems landing in their cells in a quick run, its last pop under the chime,
    // and the collect phase's sucks, then the last colour's chime and the fanfare together.
    static float[] Busy(float ceiling, out int plays)
    {
        var output = new MixingFake();
        var bank = new SoundBank(output, clock: () => output.now) { ceiling = ceiling };
        GameSounds.RegisterAll(bank);
        // cells catch gems in the physics step, so pops start on frame boundaries, often several in one frame
        var rng = new Random(5);
        for (int frame = 0, pops = 0; pops < 48; frame++)
        {
            output.now = frame / 60.0;
            for (int k = rng.Next(4); k > 0 && pops < 48; k--, pops++) bank.Play(GameSounds.Pop);
        }
        output.now = 0.96;
        bank.Play(GameSounds.Chime);
        for (int i = 0; i < 30; i++)
        {
            output.now = 1.4 + i * 0.033;
            bank.Play(GameSounds.Suck, pitch: GameSounds.SuckPitch(i));
        }
        output.now = 2.4;
        bank.Play(GameSounds.Chime);
        bank.Play(GameSounds.Fanfare);
        bank.Play(GameSounds.Click);
        plays = output.playCount;
        return output.Mix(4f);
    }

    [Fact]
    public void The_limiter_keeps_the_busiest_mix_unclipped_and_still_loud()
    {
        foreach (var (name, _, _, _) in GameSounds.Recipes)
        {
            var s = Make(name);
            log.WriteLine($"{name,-8} peak {Synth.Peak(s):0.000}  rms {Synth.Rms(s):0.000} ({20 * Math.Log10(Synth.Rms(s)):0.0} dBFS)");
        }
        var raw = Busy(float.PositiveInfinity, out int rawPlays);
        var limited = Busy(new SoundBank(new SilentAudioOutput()).ceiling, out int limitedPlays);
        static int FullScale(float[] b) => b.Count(x => Math.Abs(x) >= 1f);
        foreach (var (label, mix, plays) in new[] { ("unlimited", raw, rawPlays), ("limited", limited, limitedPlays) })
            log.WriteLine($"{label,-9} mix: peak {Synth.Peak(mix):0.000}, rms {Synth.Rms(mix):0.000}, full-scale samples {FullScale(mix)}, plays {plays}");

        Assert.True(FullScale(raw) > 0, "the scene is meant to clip without the limiter");
        Assert.Equal(0, FullScale(limited));
        Assert.True(Synth.Peak(limited) <= 0.96f);
        // turned down to fit, not silenced: most plays still go out and the mix keeps most of its loudness
        Assert.True(limitedPlays > rawPlays * 0.6, $"{limitedPlays} of {rawPlays} plays went out");
        Assert.True(Synth.Rms(limited) > Synth.Rms(raw) * 0.5f);
    }
}
