namespace PixelTilt.Platform.Audio;

/// <summary>
/// Attack, decay to a sustain level, sustain, and a release that ends the sound at silence.
/// The release is laid over the end of the sound, so a short sound fades out even while it still decays.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release, float curve = 4f)
{
    // attack, decay, release: seconds (0 or more); sustain: 0 to 1 of the peak;
    // curve: 0 is a straight line, higher bends decay and release towards a quick fall and a long tail.

    /// <summary>Gain from 0 to 1 at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float Gain(float t, float duration) => Gain(t, duration, MathF.Exp(-curve));

    internal float Gain(float t, float duration, float expCurve)
    {
        if (t <= 0f || t >= duration) return 0f;
        float g;
        if (t < attack)
            // raised cosine: starts with zero slope, so the onset does not click
            g = 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        else if (t < attack + decay)
            g = sustain + (1f - sustain) * Fall((t - attack) / decay, curve, expCurve);
        else
            g = sustain;
        float releaseStart = duration - release;
        if (release > 0f && t > releaseStart)
            g *= Fall((t - releaseStart) / release, curve, expCurve);
        return g;
    }

    /// <summary>1 at u = 0 down to 0 at u = 1, exponential-shaped by k.</summary>
    static float Fall(float u, float k, float expK)
    {
        if (k <= 1e-3f) return 1f - u;
        return (MathF.Exp(-k * u) - expK) / (1f - expK);
    }
}
