/*
 * Checks how SoundBank turns named plays into calls on an audio output, and how AudioOutput.Open
 * picks that output. The tests register tones under names, play them, and read what reached a
 * recording output: a count and last call from SilentAudioOutput, or the list of volumes kept by
 * the nested output class. Sounds must be registered before they are played. The limiter test also
 * drives the bank's clock by hand, so sounds end without real waiting.
 */
using PixelTilt.Platform.Audio;
using Xunit;

namespace PixelTilt.Tests.Platform.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Builds a fresh bank and output for each caller, so play counts start at zero. The two tones
    /// are identical except for the jitter on "wobble", which lets a test tell jitter from
    /// everything else.
    /// </summary>
    static (SoundBank bank, SilentAudioOutput output) Bank()
    {
        var output = new SilentAudioOutput();
        // these plays come all at once; the limiter has its own test
        var bank = new SoundBank(output) { ceiling = float.PositiveInfinity };
        bank.Register("beep", Synth.Tone(Waveform.Sine, 0.05f, 440f, 440f));
        bank.Register("wobble", Synth.Tone(Waveform.Sine, 0.05f, 440f, 440f), pitchJitter: 0.1f);
        return (bank, output);
    }

    [Fact]
    public void A_muted_bank_plays_nothing_and_plays_again_when_switched_back()
    {
        var (bank, output) = Bank();
        bank.enabled = false;
        bank.Play("beep");
        bank.Play("wobble", 0.5f, 2f);
        Assert.Equal(0, output.plays);

        bank.enabled = true;
        bank.Play("beep", 0.5f, 1.5f);
        Assert.Equal(1, output.plays);
        // Volume and pitch arrive unchanged; 0 is the handle of "beep", the first sound
        // registered.
        Assert.Equal((0, 0.5f, 1.5f), output.lastPlay);
    }

    [Fact]
    public void Volume_is_scaled_by_the_master_and_zero_plays_nothing()
    {
        var (bank, output) = Bank();
        bank.masterVolume = 0.5f;
        bank.Play("beep", 0.8f);
        Assert.Equal(0.4f, output.lastPlay!.Value.volume, 5);
        // A zero volume and a zero master must each stop the play before the output, so the count
        // stays at the one play made above.
        bank.Play("beep", 0f);
        bank.masterVolume = 0f;
        bank.Play("beep");
        Assert.Equal(1, output.plays);
    }

    [Fact]
    public void Pitch_jitter_varies_each_play_within_its_bounds()
    {
        var (bank, output) = Bank();
        var pitches = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            bank.Play("wobble", 1f, 2f);
            float p = output.lastPlay!.Value.pitch;
            // A jitter of 0.1 means at most a tenth either way: 2 × 0.9 = 1.8 and 2 × 1.1 = 2.2.
            Assert.InRange(p, 1.8f, 2.2f);
            pitches.Add(p);
        }
        Assert.True(pitches.Count > 10);
        bank.Play("beep", 1f, 2f);
        Assert.Equal(2f, output.lastPlay!.Value.pitch);
    }

    [Fact]
    public void Names_are_checked()
    {
        var (bank, _) = Bank();
        Assert.Contains("no sound named 'nope'", Assert.Throws<KeyNotFoundException>(() => bank.Play("nope")).Message);
        Assert.Throws<ArgumentException>(() => bank.Register("beep", new float[10]));
    }

    [Fact]
    public void Factory_falls_back_to_silent_and_says_so_once_when_the_device_cannot_open()
    {
        var cases = new Func<IAudioOutput?>[]
        {
            () => null,                                                   // device did not come up
            () => throw new DllNotFoundException("libraylib not found"),  // native library missing
        };
        foreach (var open in cases)
        {
            // A new list per case, so Assert.Single counts the messages of one opening.
            var log = new List<string>();
            using var output = AudioOutput.Open(log.Add, open);
            Assert.IsType<SilentAudioOutput>(output);
            Assert.False(output.audible);
            var line = Assert.Single(log);
            Assert.Contains("no sound device", line, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("silent", line);
        }
    }

    [Fact]
    public void Factory_keeps_quiet_when_the_device_opens()
    {
        var log = new List<string>();
        var device = new SilentAudioOutput();
        Assert.Same(device, AudioOutput.Open(log.Add, () => device));
        Assert.Empty(log);
    }

    [Fact]
    public void The_limiter_turns_overlapping_plays_down_to_fit_and_frees_room_as_they_end()
    {
        double now = 0;
        var output = new SilentAudioOutputWithDevice();
        var bank = new SoundBank(output, clock: () => now);
        // The limiter counts peaks, so the tone gets a known one: at volume 1 each play takes up
        // 0.6.
        var steady = Synth.Tone(Waveform.Sine, 0.2f, 440f, 440f);
        Synth.Normalize(steady, 0.6f);
        bank.Register("steady", steady, voices: 4);

        bank.Play("steady");
        Assert.Equal(1f, output.volumes[^1], 3);
        bank.Play("steady"); // 0.35 of room left for a 0.6 peak
        Assert.Equal(0.35f / 0.6f, output.volumes[^1], 3);
        bank.Play("steady"); // no room: dropped
        Assert.Equal(2, output.volumes.Count);
        Assert.Equal(0.95f, bank.load, 3);

        // Both plays from time 0 last 0.2 s, so at 0.11 they still hold the full 0.95 and the new
        // play is dropped. At 0.21 both have ended, the load is back to 0, and a play with peak
        // 0.5 × 0.6 = 0.3 passes at its own volume.
        now = 0.11; // at double pitch the plays started now end first
        bank.Play("steady", pitch: 2f);
        Assert.Equal(2, output.volumes.Count);
        now = 0.21;
        Assert.Equal(0f, bank.load);
        bank.Play("steady", 0.5f);
        Assert.Equal(0.5f, output.volumes[^1], 3);
    }

    /// <summary>
    /// Keeps the volume of each play that gets through, so a dropped play shows as an unchanged
    /// count and a limited one as a smaller last entry.
    /// </summary>
    sealed class SilentAudioOutputWithDevice : IAudioOutput
    {
        public readonly List<float> volumes = new();
        public bool audible => true;
        public int Load(short[] pcm, int sampleRate, int voices) => 0;
        public void Play(int handle, float volume, float pitch) => volumes.Add(volume);
        public void Dispose() { }
    }
}
