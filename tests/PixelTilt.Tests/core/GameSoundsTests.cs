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
        // the loop, at the volume it was last set to, sounding from the start
        int loopHandle = -1;
        float loopVolume;
        public int LoadLoop(short[] pcm, int sampleRate) { loopHandle = Load(pcm, sampleRate, 1); return loopHandle; }
        public void SetLoopVolume(int handle, float volume) => loopVolume = volume;
        public void Dispose() { }

        public float[] Mix(float seconds)
        {
            var mix = new float[Synth.Samples(seconds)];
            if (loopHandle >= 0 && loopVolume > 0f)
                for (int i = 0; i < mix.Length; i++) mix[i] += loopVolume * sounds[loopHandle][i % sounds[loopHandle].Length] / (float)short.MaxValue;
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
    static float[] Busy(float ceiling, out int plays, float music = 0f)
    {
        var output = new MixingFake();
        var bank = new SoundBank(output, clock: () => output.now) { ceiling = ceiling };
        GameSounds.RegisterAll(bank);
        bank.SetMusicLevel(music);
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
        float ceiling = new SoundBank(new SilentAudioOutput()).ceiling;
        var limited = Busy(ceiling, out int limitedPlays);
        var withMusic = Busy(ceiling, out int musicPlays, music: 1f);
        static int FullScale(float[] b) => b.Count(x => Math.Abs(x) >= 1f);
        foreach (var (label, mix, plays) in new[] { ("unlimited", raw, rawPlays), ("limited", limited, limitedPlays), ("music on", withMusic, musicPlays) })
            log.WriteLine($"{label,-9} mix: peak {Synth.Peak(mix):0.000}, rms {Synth.Rms(mix):0.000}, full-scale samples {FullScale(mix)}, plays {plays}");

        Assert.True(FullScale(raw) > 0, "the scene is meant to clip without the limiter");
        Assert.Equal(0, FullScale(limited));
        Assert.True(Synth.Peak(limited) <= 0.96f);
        // turned down to fit, not silenced: most plays still go out and the mix keeps most of its loudness
        Assert.True(limitedPlays > rawPlays * 0.6, $"{limitedPlays} of {rawPlays} plays went out");
        Assert.True(Synth.Rms(limited) > Synth.Rms(raw) * 0.5f);
        // the music keeps its own share clear: the effects over it still never clip
        Assert.Equal(0, FullScale(withMusic));
        Assert.True(Synth.Peak(withMusic) <= 0.96f);
        Assert.True(musicPlays > rawPlays * 0.6, $"{musicPlays} of {rawPlays} plays went out over the music");
    }

    [Fact]
    public void The_music_is_a_quiet_seamless_loop_well_under_every_effect()
    {
        var music = GameSounds.MakeMusic();
        float peak = Synth.Peak(music), rms = Synth.Rms(music);
        log.WriteLine($"music: {Synth.Seconds(music):0.00} s, peak {peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS), rms {rms:0.000} ({20 * Math.Log10(rms):0.0} dBFS)");
        Assert.InRange(Synth.Seconds(music), 6f, 20f); // a few bars
        Assert.True(rms > 0.01f, "the music is not heard at all");
        foreach (var (name, make, _, _) in GameSounds.Recipes)
        {
            var s = make();
            // at least 9 dB under each effect's peak and 6 dB under its loudness
            Assert.True(peak < Synth.Peak(s) * 0.36f, $"the music's peak {peak} is near {name}'s {Synth.Peak(s)}");
            Assert.True(rms < Synth.Rms(s) * 0.5f, $"the music's rms {rms} is near {name}'s {Synth.Rms(s)}");
        }
        // round the seam the wave moves no more than it does anywhere else: no click where the loop starts again
        float step = 0f;
        for (int i = 1; i < music.Length; i++) step = Math.Max(step, Math.Abs(music[i] - music[i - 1]));
        Assert.True(Math.Abs(music[0] - music[^1]) <= step, $"the loop jumps {Math.Abs(music[0] - music[^1])} at its seam, more than its largest step {step}");
        Assert.True(Math.Abs(music.Average()) < 0.005f, "the music has a DC offset");
        Assert.Equal(music, GameSounds.MakeMusic());
    }
}
