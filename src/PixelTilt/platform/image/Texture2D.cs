namespace PixelTilt.Platform.Imaging;

/// <summary>A 32-bit colour: four bytes r, g, b, a. Equal only when all four bytes are.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);

// Placeholder of the picture layer; the picture layer replaces this file.

/// <summary>Pixels in rows from the bottom row up, as the game reads pictures.</summary>
public sealed class Texture2D
{
    public readonly int width, height;
    readonly Color32[] pixels;

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();
    public Color32 GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixel(int x, int y, Color32 c) => pixels[y * width + x] = c;
}
