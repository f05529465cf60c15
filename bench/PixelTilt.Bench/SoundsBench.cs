using PixelTilt.Core;
using PixelTilt.Platform.Audio;

namespace PixelTilt.Bench;

/// <summary>Start-up cost of synthesizing every sound effect; given a folder, also writes them there as WAV files.</summary>
public sealed class SoundsBench : IBenchmark
{
    public string name => "sounds";
    public string description => "synthesize every game sound at start-up (arg: folder to write WAVs to)";

    // what the window's start-up does before the device takes the sounds: every recipe, then 16-bit PCM
    static void MakeAll()
    {
        foreach (var r in GameSounds.Recipes) Synth.ToPcm16(r.make());
    }

    public void Run(string[] args)
    {
        // the first run is what a player waits for: measure it cold, before any warm-up
        var cold = System.Diagnostics.Stopwatch.StartNew();
        MakeAll();
        Console.WriteLine($"cold start-up (first run, JIT included): {cold.Elapsed.TotalMilliseconds:F2} ms");

        var all = Measure.Samples(5, 50, MakeAll);
        Console.WriteLine($"all sounds, warm: {Measure.Summary(all)}");
        foreach (var r in GameSounds.Recipes)
        {
            var ms = Measure.Samples(3, 30, () => r.make());
            Console.WriteLine($"  {r.name,-8} {Measure.Summary(ms)}  ({Synth.Seconds(r.make()):F3} s of sound)");
        }

        if (args.Length > 0)
        {
            Directory.CreateDirectory(args[0]);
            foreach (var r in GameSounds.Recipes)
            {
                string path = Path.Combine(args[0], r.name.ToLowerInvariant() + ".wav");
                Wav.Write(path, Synth.ToPcm16(r.make()));
                Console.WriteLine($"wrote {path}");
            }
        }
    }
}
