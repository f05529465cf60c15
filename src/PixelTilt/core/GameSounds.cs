using PixelTilt.Platform.Audio;

namespace PixelTilt.Core;

/// <summary>
/// The game's sound effects, synthesized at start-up: nothing is shipped as a sample file.
/// Levels are set by peak and checked by ear: the pop is heard dozens of times a colour, so it is the quietest.
/// </summary>
public static class GameSounds
{
    /// <summary>A cell catches a gem.</summary>
    public const string Pop = "Pop";
    /// <summary>The cover peels off, and the knife of the final cut (played higher).</summary>
    public const string Whoosh = "Whoosh";
    /// <summary>A colour is cleared.</summary>
    public const string Chime = "Chime";
    /// <summary>The level is clear.</summary>
    public const string Fanfare = "Fanfare";
    /// <summary>A button is pressed.</summary>
    public const string Click = "Click";

    /// <summary>A coin earned lands on the counter; played higher for each coin after the first.</summary>
    public const string Coin = "Coin";

    /// <summary>The collect cup takes a gem; played higher for each gem taken in a row.</summary>
    public const string Suck = "Suck";

    /// <summary>Pitch to play <see cref="Whoosh"/> at for the knife: quicker and brighter than the peel.</summary>
    public const float KnifePitch = 1.35f;

    /// <summary>Every recipe by name, with how many plays of it may overlap and how much each play's pitch wanders.</summary>
    public static readonly IReadOnlyList<(string name, Func<float[]> make, int voices, float pitchJitter)> Recipes =
    [
        (Pop, MakePop, 8, 0.08f),
        (Whoosh, MakeWhoosh, 2, 0.04f),
        (Chime, MakeChime, 2, 0f),
        (Fanfare, MakeFanfare, 1, 0f),
        (Click, MakeClick, 3, 0.03f),
        (Suck, MakeSuck, 4, 0.03f),
        (Coin, MakeCoin, 4, 0f),
    ];

    /// <summary>Semitones <see cref="Coin"/> climbs per coin landed, and the most it climbs: an octave.</summary>
    public const float CoinStep = 1f, CoinTop = 12f;

    /// <summary>Pitch of <see cref="Coin"/> for the coin landing after <paramref name="landed"/> others.</summary>
    public static float CoinPitch(int landed) => MathF.Pow(2f, Math.Min(landed * CoinStep, CoinTop) / 12f);

    /// <summary>Semitones <see cref="Suck"/> climbs per gem taken, and the most it climbs: an octave and a fifth.</summary>
    public const float SuckStep = 0.5f, SuckTop = 19f;

    /// <summary>Pitch of <see cref="Suck"/> for the gem taken after <paramref name="taken"/> others in this collect.</summary>
    public static float SuckPitch(int taken) => MathF.Pow(2f, Math.Min(taken * SuckStep, SuckTop) / 12f);

    /// <summary>
    /// Synthesizes every sound and registers it in <paramref name="bank"/>. An output nobody hears gets the names only:
    /// headless runs and tests build many worlds and should not pay for sound they never play.
    /// </summary>
    public static void RegisterAll(SoundBank bank)
    {
        bool audible = bank.output.audible;
        foreach (var r in Recipes) bank.Register(r.name, audible ? r.make() : [], r.voices, r.pitchJitter);
        bank.RegisterMusic(audible ? MakeMusic() : []);
    }

    /// <summary>
    /// The music's peak: far under the effects' (0.35 to 0.6), so it stays behind them, and the limiter keeps
    /// this much clear of them while it plays.
    /// </summary>
    public const float MusicPeak = 0.12f;

    /// <summary>
    /// A calm loop of four bars at 92 beats a minute: C, A minor, F and G as a soft pad, a plucked arpeggio over it
    /// and a round bass on the first and third beat. Every note's tail comes round to the start, so it loops without a seam.
    /// </summary>
    public static float[] MakeMusic()
    {
        const float beat = 60f / 92f;
        const int beatsPerBar = 4;
        // semitones from A4: the chord's three notes, then its bass
        int[][] chords = [[-9, -5, -2, -21], [-12, -9, -5, -24], [-16, -12, -9, -28], [-14, -10, -7, -26]];
        float bar = beatsPerBar * beat;
        var mix = new float[Synth.Samples(chords.Length * bar)];
        for (int c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            float start = c * bar;
            for (int k = 0; k < 3; k++) Synth.MixAround(mix, Pad(Note(chord[k]), bar + 0.6f), start, 0.5f);
            Synth.MixAround(mix, Pluck(Note(chord[3]), 1.2f, 600f), start, 0.9f);
            Synth.MixAround(mix, Pluck(Note(chord[3]), 1.2f, 600f), start + 2 * beat, 0.7f);
            // up the chord and its octave and back, in eighths
            int[] arpeggio = [chord[0], chord[1], chord[2], chord[0] + 12, chord[2] + 12, chord[0] + 12, chord[2], chord[1]];
            for (int i = 0; i < arpeggio.Length; i++)
                Synth.MixAround(mix, Pluck(Note(arpeggio[i]), 0.7f, 2200f), start + i * beat / 2, i % 2 == 0 ? 0.55f : 0.4f);
        }
        Synth.HighPass(mix, 40f);
        Synth.Normalize(mix, MusicPeak);
        return mix;
    }

    static float[] Pad(float hz, float length)
    {
        // two sines a hair apart beat slowly against each other, so the chord breathes
        var t = Synth.Tone(Waveform.Sine, length, hz, hz, 0.6f);
        Synth.AddTone(t, Waveform.Sine, hz * 1.003f, hz * 1.003f, 0.4f);
        Synth.AddTone(t, Waveform.Triangle, hz * 2f, hz * 2f, 0.08f);
        Synth.ApplyEnvelope(t, new Envelope(attack: 0.5f, decay: 0.5f, sustain: 0.7f, release: 0.8f, curve: 2f));
        return t;
    }

    static float[] Pluck(float hz, float length, float cutoffHz)
    {
        var t = Synth.Tone(Waveform.Triangle, length, hz, hz);
        Synth.AddTone(t, Waveform.Sine, hz * 2f, hz * 2f, 0.2f);
        Synth.LowPass(t, cutoffHz);
        Synth.ApplyEnvelope(t, new Envelope(attack: 0.006f, decay: length, sustain: 0f, release: 0.05f, curve: 5f));
        return t;
    }

    // equal temperament from A4 = 440 Hz
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A rounded drop of pitch, like a bubble: sine falling an octave and a bit, with a faint fifth above.</summary>
    public static float[] MakePop()
    {
        const float length = 0.11f;
        var body = Synth.Tone(Waveform.Sine, length, 880f, 360f);
        Synth.AddTone(body, Waveform.Sine, 1320f, 560f, 0.18f);
        Synth.ApplyEnvelope(body, new Envelope(attack: 0.003f, decay: 0.1f, sustain: 0f, release: 0.03f, curve: 5f));
        Synth.LowPass(body, 2500f);
        Synth.Normalize(body, 0.45f);
        return body;
    }

    /// <summary>Air rushing past: noise through a low-pass that opens and closes, swelling and fading.</summary>
    public static float[] MakeWhoosh()
    {
        const float length = 0.5f;
        var air = Synth.Tone(Waveform.Noise, length, 0f, 0f, seed: 7);
        // the cutoff opens to its top at 45 % and closes again; three poles give a steep slope, so it rushes rather than hisses
        Func<float, float> cutoff = u => 250f * MathF.Pow(7f, MathF.Sin(MathF.PI * MathF.Min(1f, u / 0.9f)));
        Synth.LowPass(air, cutoff, poles: 3);
        Synth.HighPass(air, 120f);
        Synth.ApplyEnvelope(air, new Envelope(attack: 0.2f, decay: 0f, sustain: 1f, release: 0.3f, curve: 2.5f));
        Synth.Normalize(air, 0.55f);
        return air;
    }

    /// <summary>Two bell strikes a fourth apart; each bell has a few partials, the higher ones dying first.</summary>
    public static float[] MakeChime()
    {
        const float length = 1.1f;
        var mix = new float[Synth.Samples(length)];
        Synth.Mix(mix, Bell(Note(10), 0.9f), 0f, 0.8f);   // G5
        Synth.Mix(mix, Bell(Note(15), 0.95f), 0.12f, 1f); // C6
        Synth.Normalize(mix, 0.55f);
        return mix;
    }

    static float[] Bell(float hz, float length)
    {
        // partial ratio, level, seconds to fade; 2.76 is the bright, slightly off-harmonic one that says "bell"
        (float ratio, float level, float fade)[] partials = [(1f, 1f, length), (2f, 0.35f, 0.5f), (2.76f, 0.18f, 0.3f), (5.4f, 0.05f, 0.12f)];
        var bell = new float[Synth.Samples(length)];
        foreach (var (ratio, level, fade) in partials)
        {
            var p = Synth.Tone(Waveform.Sine, Math.Min(fade, length), hz * ratio, hz * ratio, level);
            Synth.ApplyEnvelope(p, new Envelope(attack: 0.004f, decay: fade, sustain: 0f, release: 0.02f, curve: 5f));
            Synth.Mix(bell, p);
        }
        return bell;
    }

    /// <summary>A rising major arpeggio, C5 E5 G5 C6, each note ringing on so the last lands on a full chord.</summary>
    public static float[] MakeFanfare()
    {
        const float length = 1.2f, step = 0.13f;
        int[] notes = [3, 7, 10, 15];
        var mix = new float[Synth.Samples(length)];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * step;
            bool last = i == notes.Length - 1;
            var tone = Horn(Note(notes[i]), length - start, last ? 0.55f : 0.35f);
            Synth.Mix(mix, tone, start, last ? 1f : 0.7f);
        }
        Synth.Normalize(mix, 0.6f);
        return mix;
    }

    static float[] Horn(float hz, float length, float sustain)
    {
        // a soft square for a brassy edge, rounded off by a low-pass, over a triangle for body
        var t = Synth.Tone(Waveform.Triangle, length, hz, hz);
        Synth.AddTone(t, Waveform.Square, hz, hz, 0.3f);
        Synth.LowPass(t, 2400f);
        Synth.LowPass(t, 3200f);
        Synth.ApplyEnvelope(t, new Envelope(attack: 0.012f, decay: 0.15f, sustain: sustain, release: length * 0.6f, curve: 3f));
        return t;
    }

    /// <summary>A short slurp: noise through a low-pass that opens upwards, over a rising sine, so it reads as drawn in.</summary>
    public static float[] MakeSuck()
    {
        const float length = 0.14f;
        var air = Synth.Tone(Waveform.Noise, length, 0f, 0f, seed: 11);
        Synth.LowPass(air, 500f, 4000f);
        Synth.LowPass(air, 500f, 4000f);
        Synth.HighPass(air, 200f);
        Synth.AddTone(air, Waveform.Sine, 320f, 760f, 0.12f);
        Synth.ApplyEnvelope(air, new Envelope(attack: 0.06f, decay: 0f, sustain: 1f, release: 0.07f, curve: 3f));
        Synth.Normalize(air, 0.35f);
        return air;
    }

    /// <summary>A small bright ding: a high bell partial set, struck hard and gone in a quarter of a second, so a run of them sparkles.</summary>
    public static float[] MakeCoin()
    {
        const float length = 0.26f;
        float hz = Note(19); // E6
        (float ratio, float level, float fade)[] partials = [(1f, 1f, 0.24f), (2f, 0.3f, 0.12f), (3.01f, 0.12f, 0.06f)];
        var ding = new float[Synth.Samples(length)];
        foreach (var (ratio, level, fade) in partials)
        {
            var p = Synth.Tone(Waveform.Sine, fade, hz * ratio, hz * ratio, level);
            Synth.ApplyEnvelope(p, new Envelope(attack: 0.002f, decay: fade, sustain: 0f, release: 0.015f, curve: 4f));
            Synth.Mix(ding, p);
        }
        Synth.Normalize(ding, 0.4f);
        return ding;
    }

    /// <summary>A short, dry tick: a high sine blip with a touch of filtered noise for the edge.</summary>
    public static float[] MakeClick()
    {
        const float length = 0.035f;
        var tick = Synth.Tone(Waveform.Sine, length, 1800f, 1200f);
        var edge = Synth.Tone(Waveform.Noise, length, 0f, 0f, 0.3f, seed: 3);
        Synth.LowPass(edge, 3500f);
        Synth.LowPass(edge, 3500f);
        Synth.Mix(tick, edge);
        Synth.ApplyEnvelope(tick, new Envelope(attack: 0.001f, decay: 0.03f, sustain: 0f, release: 0.01f, curve: 6f));
        Synth.Normalize(tick, 0.4f);
        return tick;
    }
}
