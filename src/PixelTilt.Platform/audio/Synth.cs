using System.Runtime.CompilerServices;

namespace PixelTilt.Platform.Audio;

/// <summary>
/// A small synthesizer over mono float buffers (−1 to 1) at <see cref="SampleRate"/>.
/// Every effect of the game is built from these at start-up, so nothing is loaded from files.
/// </summary>
public static class Synth
{
    // sounds are made once at start-up: compile the sample loops fully at once rather than run them slow first
    const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    /// <summary>Samples per second of every buffer.</summary>
    public const int SampleRate = 44100;

    /// <summary>Number of samples in <paramref name="seconds"/>.</summary>
    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Length of a buffer in seconds.</summary>
    public static float Seconds(float[] buffer) => buffer.Length / (float)SampleRate;

    /// <summary>
    /// A tone whose frequency sweeps exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>
    /// over its length (equal start and end for a steady pitch). Noise ignores the frequency;
    /// it is seeded so a recipe renders the same every time.
    /// </summary>
    public static float[] Tone(Waveform wave, float seconds, float startHz, float endHz, float amplitude = 1f, int seed = 1)
    {
        var buf = new float[Samples(seconds)];
        AddTone(buf, wave, startHz, endHz, amplitude, seed);
        return buf;
    }

    /// <summary>Adds a swept tone over the whole of <paramref name="buffer"/>.</summary>
    [MethodImpl(Hot)]
    public static void AddTone(float[] buffer, Waveform wave, float startHz, float endHz, float amplitude = 1f, int seed = 1)
    {
        int n = buffer.Length;
        if (n == 0) return;
        if (wave == Waveform.Noise)
        {
            var rng = new Random(seed);
            for (int i = 0; i < n; i++) buffer[i] += amplitude * (float)(rng.NextDouble() * 2.0 - 1.0);
            return;
        }
        // the phase is accumulated so a sweep stays continuous; double keeps long tones in tune
        double phase = 0;
        double ratio = startHz > 0 && endHz > 0 ? Math.Log(endHz / (double)startHz) : 0;
        for (int i = 0; i < n; i++)
        {
            double u = n > 1 ? i / (double)(n - 1) : 0;
            double hz = ratio == 0 ? startHz : startHz * Math.Exp(ratio * u);
            double dt = hz / SampleRate;
            buffer[i] += amplitude * Oscillate(wave, phase, dt);
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
    }

    /// <summary>One sample of a periodic shape at phase 0 to 1; <paramref name="dt"/> is the phase step, used to soften the square's edges.</summary>
    static float Oscillate(Waveform wave, double phase, double dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * (float)phase);
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Waveform.Square:
                {
                    // band-limited edges (polyBLEP): a plain square aliases into a harsh buzz at high pitches
                    double v = phase < 0.5 ? 1 : -1;
                    v += PolyBlep(phase, dt);
                    v -= PolyBlep((phase + 0.5) % 1.0, dt);
                    return (float)v;
                }
            default:
                return 0f;
        }
    }

    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Multiplies the buffer by the envelope laid over its whole length.</summary>
    [MethodImpl(Hot)]
    public static void ApplyEnvelope(float[] buffer, Envelope envelope)
    {
        float duration = Seconds(buffer), expCurve = MathF.Exp(-envelope.curve);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= envelope.Gain(i / (float)SampleRate, duration, expCurve);
    }

    /// <summary>One-pole low-pass whose cutoff sweeps exponentially from start to end (Hz) across the buffer.</summary>
    public static void LowPass(float[] buffer, float startHz, float endHz)
    {
        float ratio = MathF.Log(endHz / startHz);
        LowPass(buffer, u => startHz * MathF.Exp(ratio * u));
    }

    /// <summary>
    /// Low-pass whose cutoff (Hz) is given for each point u, 0 at the start to 1 at the end.
    /// <paramref name="poles"/> one-pole stages in a row (1 to 4) steepen the slope by 6 dB an octave each.
    /// </summary>
    [MethodImpl(Hot)]
    public static void LowPass(float[] buffer, Func<float, float> cutoffAt, int poles = 1)
    {
        Span<float> y = stackalloc float[4];
        y.Clear();
        poles = Math.Clamp(poles, 1, 4);
        int n = buffer.Length;
        for (int i = 0; i < n; i++)
        {
            float a = Coefficient(cutoffAt(n > 1 ? i / (float)(n - 1) : 0f));
            float x = buffer[i];
            for (int p = 0; p < poles; p++)
            {
                y[p] += a * (x - y[p]);
                x = y[p];
            }
            buffer[i] = x;
        }
    }

    /// <summary>One-pole low-pass at a fixed cutoff (Hz).</summary>
    [MethodImpl(Hot)]
    public static void LowPass(float[] buffer, float cutoffHz)
    {
        float a = Coefficient(cutoffHz), y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass: the input less its low-passed part. Also takes out any DC offset.</summary>
    [MethodImpl(Hot)]
    public static void HighPass(float[] buffer, float cutoffHz)
    {
        float a = Coefficient(cutoffHz);
        float low = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    static float Coefficient(double cutoffHz)
        => (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoffHz, 1, SampleRate * 0.45) / SampleRate));

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/> from <paramref name="atSeconds"/>; the part past the target's end is dropped.</summary>
    [MethodImpl(Hot)]
    public static void Mix(float[] target, float[] source, float atSeconds = 0f, float gain = 1f)
    {
        int offset = Samples(atSeconds);
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += gain * source[i];
    }

    /// <summary>As <see cref="Mix"/>, but the part past the target's end comes round to its start: for a loop that plays without a seam.</summary>
    [MethodImpl(Hot)]
    public static void MixAround(float[] target, float[] source, float atSeconds = 0f, float gain = 1f)
    {
        int n = target.Length;
        if (n == 0) return;
        int offset = Samples(atSeconds) % n;
        for (int i = 0; i < source.Length; i++) target[(offset + i) % n] += gain * source[i];
    }

    /// <summary>Largest absolute sample.</summary>
    public static float Peak(float[] buffer)
    {
        float p = 0f;
        foreach (float s in buffer) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Root mean square of the samples.</summary>
    public static float Rms(float[] buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in buffer) sum += s * (double)s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (0 to 1); a silent buffer stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float p = Peak(buffer);
        if (p <= 0f) return;
        float k = peak / p;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>16-bit PCM; samples beyond ±1 are clipped rather than wrapped.</summary>
    [MethodImpl(Hot)]
    public static short[] ToPcm16(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float s = float.IsFinite(buffer[i]) ? Math.Clamp(buffer[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return pcm;
    }
}
