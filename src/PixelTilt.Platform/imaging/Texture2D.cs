using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace PixelTilt.Platform.Imaging;

/// <summary>
/// Pixels in rows from the bottom row up, as the game reads pictures: (0, 0) is the bottom-left
/// pixel, and <see cref="GetPixels32"/> gives row 0 (the bottom row) first. Image files store the
/// top row first, so decoding and encoding flip the rows.
/// </summary>
public sealed class Texture2D
{
    public readonly int width, height;
    readonly Color32[] pixels;

    /// <summary>A picture of fully transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture cannot be {width} x {height}.");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>Drawn with smoothing rather than as crisp pixels (art drawn in code and shown scaled, such as UI icons).</summary>
    public bool smooth { get; init; }

    /// <summary>Where the picture came from, for messages; null when made in code.</summary>
    public string? sourcePath { get; init; }

    /// <summary>Every pixel, bottom row first, left to right; a copy.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>Replaces every pixel from an array laid out like <see cref="GetPixels32"/>.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"{colors.Length} colours given for a {width} x {height} picture.", nameof(colors));
        colors.CopyTo(pixels);
    }

    public Color32 GetPixel(int x, int y)
    {
        CheckInside(x, y);
        return pixels[y * width + x];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        CheckInside(x, y);
        pixels[y * width + x] = c;
    }

    /// <summary>Nothing to upload in this layer; kept so writers can mark the end of their edits.</summary>
    public void Apply() { }

    void CheckInside(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {width} x {height} picture.");
    }

    /// <summary>The number of distinct 32-bit colours (all four bytes compared).</summary>
    public int CountColors() => new HashSet<Color32>(pixels).Count;

    // ----- files -----

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(PngSignature);

    /// <summary>Reads a PNG file. An unreadable file, one that is not a PNG, or an empty picture is one <see cref="PictureException"/> naming the file.</summary>
    public static Texture2D LoadPng(string path) => Load(path, pngOnly: true);

    /// <summary>Reads any picture file the decoder knows (PNG, JPEG, BMP, TGA, GIF...), with the same errors as <see cref="LoadPng"/>.</summary>
    public static Texture2D LoadImage(string path) => Load(path, pngOnly: false);

    static Texture2D Load(string path, bool pngOnly)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new PictureException($"Cannot read the picture '{path}': {e.Message}", e);
        }
        if (pngOnly && !IsPng(bytes))
            throw new PictureException($"The picture '{path}' is not a PNG file.");
        return Decode(bytes, path);
    }

    /// <summary>Decodes picture file bytes; <paramref name="name"/> names the source in errors.</summary>
    public static Texture2D Decode(byte[] bytes, string name)
    {
        if (bytes.Length == 0) throw new PictureException($"The picture '{name}' is an empty file.");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new PictureException($"The picture '{name}' cannot be decoded: {e.Message}", e);
        }
        if (image == null || image.Data == null)
            throw new PictureException($"The picture '{name}' cannot be decoded.");
        if (image.Width <= 0 || image.Height <= 0)
            throw new PictureException($"The picture '{name}' has no pixels ({image.Width} x {image.Height}).");
        int w = image.Width, h = image.Height;
        if (image.Data.Length < w * h * 4)
            throw new PictureException($"The picture '{name}' is truncated.");
        var tex = new Texture2D(w, h) { sourcePath = name };
        var data = image.Data;
        for (int fileRow = 0; fileRow < h; fileRow++)
        {
            int y = h - 1 - fileRow; // files run top down, the game bottom up
            int src = fileRow * w * 4, dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                tex.pixels[dst + x] = new Color32(data[src], data[src + 1], data[src + 2], data[src + 3]);
        }
        return tex;
    }

    /// <summary>The picture as PNG bytes, 8 bits per channel with alpha, top row first as files keep it.</summary>
    public byte[] EncodeToPNG()
    {
        if (width == 0 || height == 0) throw new InvalidOperationException("An empty picture cannot be saved as PNG.");
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int dst = (height - 1 - y) * width * 4, src = y * width;
            for (int x = 0; x < width; x++, dst += 4)
            {
                var c = pixels[src + x];
                data[dst] = c.r; data[dst + 1] = c.g; data[dst + 2] = c.b; data[dst + 3] = c.a;
            }
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, width, height, WriteComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
