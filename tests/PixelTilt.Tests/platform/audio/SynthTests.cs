/*
 * Checks the sound generator by measuring the sample arrays it returns or edits in place, since no
 * sound is played. Tones are judged by length, peak, mean, RMS and a pitch counted from zero
 * crossings; envelopes are sampled at the synth's own rate. Filters, mixing and normalizing are
 * given simple inputs whose result can be worked out by hand. The last tests follow samples into
 * 16-bit values and then into a WAV file, whose bytes are read back at fixed offsets.
 */
using PixelTilt.Platform.Audio;
using Xunit;

namespace PixelTilt.Tests.Platform.Audio;

public class SynthTests
{
    const int Rate = Synth.SampleRate;

    // rising zero crossings per second: a cheap pitch meter
    static float Pitch(float[] b, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if (b[i - 1] < 0f && b[i] >= 0f) n++;
        // Crossings divided by the window's length in seconds. A 0.2 s tone at 441 Hz has 88 full
        // rises, which reads as 440; one crossing more or less moves the result by 5 Hz, so
        // callers need ranges and not exact values.
        return n * Rate / (float)(to - from);
    }

    /// <summary>
    /// Each row is an envelope (attack, decay, sustain, release) and the duration it is played for.
    /// </summary>
    public static TheoryData<Envelope, float> Envelopes => new()
    {
        { new Envelope(0.01f, 0.05f, 0.5f, 0.1f), 0.5f },
        { new Envelope(0.002f, 0.1f, 0f, 0.03f, curve: 5f), 0.11f },
        // release longer than the rest: it must still start from wherever the decay got to
        { new Envelope(0.05f, 0.2f, 0.8f, 0.3f), 0.2f },
        { new Envelope(0.001f, 0f, 1f, 0f, curve: 0f), 0.05f },
    };

    [Theory, MemberData(nameof(Envelopes))]
    public void Envelope_starts_silent_stays_in_range_and_moves_smoothly(Envelope env, float duration)
    {
        int n = Synth.Samples(duration);
        // Starting prev at 0 makes a jump on the very first sample count as a step.
        float prev = 0f, peak = 0f, maxStep = 0f;
        for (int i = 0; i < n; i++)
        {
            float g = env.Gain(i / (float)Rate, duration);
            Assert.InRange(g, 0f, 1f);
            maxStep = Math.Max(maxStep, Math.Abs(g - prev));
            peak = Math.Max(peak, g);
            prev = g;
        }
        Assert.Equal(0f, env.Gain(0f, duration));
        Assert.Equal(0f, env.Gain(duration, duration));
        // With no release the gain may stay at its sustain level until the last sample, so only
        // envelopes with a release must have faded by then.
        if (env.release > 0f) Assert.True(prev < 0.05f, $"last gain {prev}");
        // The peak is only due if the attack ends before the release begins. In the third row the
        // release would begin at 0.2 - 0.3 = -0.1 s, so the check is skipped.
        if (env.attack < duration - env.release) Assert.True(peak > 0.99f, $"peak {peak}");
        // a jump of more than a few percent in one sample is an audible click
        Assert.True(maxStep < 0.05f, $"largest step {maxStep}");
    }

    [Fact]
    public void Envelope_holds_its_sustain_level_between_decay_and_release()
    {
        // Over a duration of 1 s the attack ends at 0.01, the decay at 0.06, and the release
        // starts at 0.9. So 0.3 and 0.89 lie on the sustain level and 0.95 is already fading.
        var env = new Envelope(0.01f, 0.05f, 0.4f, 0.1f);
        Assert.Equal(1f, env.Gain(0.01f, 1f), 3);
        Assert.Equal(0.4f, env.Gain(0.3f, 1f), 3);
        Assert.Equal(0.4f, env.Gain(0.89f, 1f), 3);
        Assert.True(env.Gain(0.95f, 1f) < 0.4f);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    public void Periodic_tones_have_their_length_pitch_and_range(Waveform wave)
    {
        var b = Synth.Tone(wave, 0.2f, 441f, 441f, 0.8f);
        Assert.Equal(Synth.Samples(0.2f), b.Length);
        Assert.Equal(0.2f, Synth.Seconds(b), 4);
        Assert.InRange(Pitch(b, 0, b.Length), 430f, 450f);
        // the square's soft edges overshoot a little, never far
        Assert.InRange(Synth.Peak(b), 0.75f, 0.85f);
        Assert.True(Math.Abs(b.Average()) < 0.02f, "no DC offset");
    }

    [Fact]
    public void A_sweep_moves_from_its_start_pitch_to_its_end_pitch()
    {
        var up = Synth.Tone(Waveform.Sine, 1f, 200f, 1600f);
        // A window of a tenth of a second gives the mean of a pitch that is still moving, so the
        // ranges reach above 200 at the start and well below 1600 at the end.
        int tenth = up.Length / 10;
        Assert.InRange(Pitch(up, 0, tenth), 190f, 260f);
        Assert.InRange(Pitch(up, up.Length - tenth, up.Length), 1250f, 1650f);
    }

    [Fact]
    public void Noise_is_bounded_centred_and_repeatable_by_seed()
    {
        var a = Synth.Tone(Waveform.Noise, 0.5f, 0f, 0f, 0.5f, seed: 4);
        Assert.Equal(a, Synth.Tone(Waveform.Noise, 0.5f, 0f, 0f, 0.5f, seed: 4));
        Assert.NotEqual(a, Synth.Tone(Waveform.Noise, 0.5f, 0f, 0f, 0.5f, seed: 5));
        Assert.True(Synth.Peak(a) <= 0.5f);
        Assert.True(Math.Abs(a.Average()) < 0.01f);
        // For amplitude 0.5 that is about 0.289.
        Assert.InRange(Synth.Rms(a), 0.25f, 0.32f); // uniform noise: amplitude / sqrt 3
    }

    [Fact]
    public void Low_pass_keeps_lows_and_cuts_highs_and_high_pass_the_reverse()
    {
        float Through(float hz, Action<float[]> filter)
        {
            var b = Synth.Tone(Waveform.Sine, 0.2f, hz, hz);
            filter(b);
            // The first half is left out because the filter is still settling there. Dividing by
            // the RMS of a full-scale sine turns the result into a gain, where 1 means untouched.
            return Synth.Rms(b[(b.Length / 2)..]) / 0.7071f;
        }
        Assert.True(Through(100f, b => Synth.LowPass(b, 500f)) > 0.95f);
        Assert.True(Through(10000f, b => Synth.LowPass(b, 500f)) < 0.1f);
        Assert.True(Through(10000f, b => Synth.HighPass(b, 500f)) > 0.95f);
        Assert.True(Through(50f, b => Synth.HighPass(b, 500f)) < 0.15f);
        // a closing sweep ends dark
        var s = Synth.Tone(Waveform.Sine, 0.5f, 5000f, 5000f);
        // The cutoff falls from 20000 to 200 Hz, crossing the 5000 Hz tone on the way: the tone
        // passes at the start and is cut at the end.
        Synth.LowPass(s, 20000f, 200f);
        Assert.True(Synth.Peak(s[..2000]) > 0.8f);
        Assert.True(Synth.Peak(s[^2000..]) < 0.1f);
    }

    [Fact]
    public void High_pass_removes_a_dc_offset()
    {
        var b = Enumerable.Repeat(0.5f, Synth.Samples(0.2f)).ToArray();
        Synth.HighPass(b, 100f);
        // Only the last sample is checked, as the sudden start of the constant passes the filter
        // and needs time to die away.
        Assert.True(Math.Abs(b[^1]) < 1e-3f);
    }

    [Fact]
    public void Mix_adds_at_an_offset_and_drops_what_runs_past_the_end()
    {
        var target = new float[Synth.Samples(0.1f)];
        var src = Enumerable.Repeat(1f, Synth.Samples(0.08f)).ToArray();
        // The source lasts 0.08 s but only 0.05 s of target is left after the offset, so its last
        // 0.03 s is dropped. Ones at gain 0.5 give 0.5 up to the final sample.
        Synth.Mix(target, src, 0.05f, 0.5f);
        Assert.Equal(0f, target[Synth.Samples(0.05f) - 1]);
        Assert.Equal(0.5f, target[Synth.Samples(0.05f)]);
        Assert.Equal(0.5f, target[^1]);
        Synth.Mix(target, src, 0.2f); // starts past the end: nothing happens
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_silence_alone()
    {
        // The peak is the largest absolute value, here 0.4 from the negative sample, so everything
        // is doubled.
        var b = new[] { 0.1f, -0.4f, 0.2f };
        Synth.Normalize(b, 0.8f);
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, b);
        var silent = new float[10];
        Synth.Normalize(silent, 0.8f);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Pcm16_clips_instead_of_wrapping()
    {
        // Full scale is 32767 on both sides, so -1 gives -32767, and 0.5 gives 16383.5, rounded to
        // 16384. NaN and infinity become silence, while finite values out of range are clipped.
        var pcm = Synth.ToPcm16([0f, 0.5f, 1f, -1f, 1.7f, -3f, float.NaN, float.PositiveInfinity]);
        Assert.Equal(new short[] { 0, 16384, 32767, -32767, 32767, -32767, 0, 0 }, pcm);
    }

    [Fact]
    public void Wav_file_has_a_header_players_accept()
    {
        string path = Path.Combine(Path.GetTempPath(), $"pixeltilt-{Guid.NewGuid():N}.wav");
        try
        {
            Wav.Write(path, [1, -2, 3]);
            var bytes = File.ReadAllBytes(path);
            // A 44-byte header, then three samples of two bytes. The RIFF size leaves out the
            // first 8 bytes, so it is 42 here, and the second sample sits at 44 + 2 = 46.
            Assert.Equal(44 + 6, bytes.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
            Assert.Equal(6, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(-2, BitConverter.ToInt16(bytes, 46));
        }
        finally { File.Delete(path); }
    }
}
