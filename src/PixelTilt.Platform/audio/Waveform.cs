namespace PixelTilt.Platform.Audio;

/// <summary>Oscillator shapes.</summary>
public enum Waveform { Sine, Triangle, Square, Noise }
