namespace PixelTilt.Platform.Audio;

/// <summary>Mono 16-bit PCM as a WAV file: for listening to the synthesized sounds outside the game, and for streaming a loop.</summary>
public static class Wav
{
    public static void Write(string path, short[] pcm, int sampleRate = Synth.SampleRate) => File.WriteAllBytes(path, Bytes(pcm, sampleRate));

    /// <summary>The whole file, header and samples.</summary>
    public static byte[] Bytes(short[] pcm, int sampleRate = Synth.SampleRate)
    {
        using var memory = new MemoryStream(44 + pcm.Length * 2);
        using (var w = new BinaryWriter(memory))
        {
            int dataBytes = pcm.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);                 // size of the format block
            w.Write((short)1);           // PCM
            w.Write((short)1);           // mono
            w.Write(sampleRate);
            w.Write(sampleRate * 2);     // bytes per second
            w.Write((short)2);           // bytes per frame
            w.Write((short)16);          // bits per sample
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (short s in pcm) w.Write(s);
        }
        return memory.ToArray();
    }
}
