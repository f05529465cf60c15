namespace PixelTilt.Platform.Imaging;

/// <summary>A 32-bit colour: four bytes r, g, b, a. Equal only when all four bytes are.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public override string ToString() => $"({r}, {g}, {b}, {a})";
}
