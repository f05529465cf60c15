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

    /// <summary>Most bytes a picture file may have: a picture small enough to decode is far below it.</summary>
    public const long MaxFileBytes = 32L << 20;
    /// <summary>Longest side, pixels, decoded when the caller gives no tighter limit (64 MB of pixels at most).</summary>
    public const int MaxDecodeSide = 4096;

    /// <summary>
    /// Reads a PNG file. An unreadable file, one that is not a PNG, one over <paramref name="maxSide"/> pixels a side
    /// (checked from its header, before decoding) or an empty picture is one <see cref="PictureException"/> naming the file.
    /// </summary>
    public static Texture2D LoadPng(string path, int maxSide = MaxDecodeSide, string kind = "a picture read here") => Load(path, pngOnly: true, maxSide, kind);

    /// <summary>Reads any picture file the decoder knows (PNG, JPEG, BMP, TGA, GIF...), with the same checks as <see cref="LoadPng"/>.</summary>
    public static Texture2D LoadImage(string path, int maxSide = MaxDecodeSide, string kind = "a picture read here") => Load(path, pngOnly: false, maxSide, kind);

    static Texture2D Load(string path, bool pngOnly, int maxSide, string kind)
    {
        var bytes = ReadPictureFile(path, maxSide, kind);
        if (pngOnly && !IsPng(bytes))
            throw new PictureException($"The picture '{path}' is not a PNG file.");
        return Decode(bytes, path);
    }

    /// <summary>
    /// The bytes of a picture file, checked before anything large happens: a regular file (a link is followed),
    /// at most <see cref="MaxFileBytes"/>, and a header the decoder knows saying at most
    /// <paramref name="maxSide"/> pixels a side (<paramref name="kind"/> names what the limit is for). Every refusal is a
    /// <see cref="PictureException"/> naming the file and why.
    /// </summary>
    public static byte[] ReadPictureFile(string path, int maxSide = MaxDecodeSide, string kind = "a picture read here")
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
                throw new PictureException($"The picture '{path}' is a folder, not a picture file.");
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new PictureException($"The picture '{path}' does not exist.");
            var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo : info;
            if (target == null || !target.Exists)
                throw new PictureException($"The picture '{path}' is a link to nothing that exists.");
            // Devices, pipes and sockets report no length; opening a pipe would wait for a writer for ever.
            if (target.Length == 0)
                throw new PictureException($"The picture '{path}' is empty or not a regular file (a device, pipe or socket).");
            if (target.Length > MaxFileBytes)
                throw new PictureException($"The picture '{path}' is {target.Length} bytes; a picture file is at most {MaxFileBytes} bytes.");
            using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = new byte[target.Length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read < bytes.Length) Array.Resize(ref bytes, read); // shrank while we read: the decoder says what is missing
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new PictureException($"Cannot read the picture '{path}': {e.Message}", e);
        }
        if (bytes.Length == 0) throw new PictureException($"The picture '{path}' is an empty file.");
        ImageInfo? header;
        try
        {
            header = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
        }
        catch (Exception)
        {
            header = null;
        }
        if (header is not ImageInfo h)
            throw new PictureException(IsPng(bytes)
                ? $"The picture '{path}' cannot be decoded: {Damage(bytes, "its header cannot be read")}"
                : $"The picture '{path}' is not a picture file the game can read.");
        if (h.Width <= 0 || h.Height <= 0)
            throw new PictureException($"The picture '{path}' has no pixels ({h.Width} x {h.Height}).");
        if (h.Width > maxSide || h.Height > maxSide)
            throw new PictureException($"The picture '{path}' is {h.Width} x {h.Height} pixels; {kind} is at most {maxSide} x {maxSide}.");
        return bytes;
    }

    /// <summary>Decodes picture file bytes; <paramref name="name"/> names the source in errors.</summary>
    public static Texture2D Decode(byte[] bytes, string name)
    {
        if (bytes.Length == 0) throw new PictureException($"The picture '{name}' is an empty file.");
        ImageResult? image;
        try
        {
            var header = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            image = header is { BitsPerChannel: 16 } ? Decode16(bytes) : ImageResult.FromMemory(bytes, ReadComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new PictureException($"The picture '{name}' cannot be decoded: {Damage(bytes, e.Message)}", e);
        }
        if (image == null || image.Data == null)
            throw new PictureException($"The picture '{name}' cannot be decoded: {Damage(bytes, "")}");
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

    /// <summary>
    /// Why a picture did not decode, in words: a PNG without its end chunk is cut short; otherwise the
    /// decoder's own reason where it gave a readable one (its messages can be bare NUL bytes).
    /// </summary>
    static string Damage(byte[] bytes, string decoderMessage)
    {
        ReadOnlySpan<byte> iend = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        if (IsPng(bytes) && !bytes.AsSpan().EndsWith(iend)) return "the file is cut short (truncated).";
        string said = new string(decoderMessage.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return said.Length > 0 ? $"the data is damaged ({said})." : "the data is damaged.";
    }

    /// <summary>
    /// A 16-bit picture brought to 8 bits per channel. The decoder's own path keeps the high byte, which
    /// turns a faint alpha (200 of 65535) into 0; here any alpha above 0 stays above 0, as the sampler reads it.
    /// </summary>
    static unsafe ImageResult? Decode16(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        var context = new StbImage.stbi__context(stream);
        int w, h, comp;
        ushort* wide = StbImage.stbi__load_and_postprocess_16bit(context, &w, &h, &comp, 4);
        if (wide == null) return null;
        try
        {
            var data = new byte[w * h * 4];
            for (int i = 0; i < data.Length; i++)
            {
                int v = wide[i] >> 8;
                if ((i & 3) == 3 && v == 0 && wide[i] != 0) v = 1;
                data[i] = (byte)v;
            }
            return new ImageResult { Width = w, Height = h, Data = data, Comp = ReadComponents.RedGreenBlueAlpha, SourceComp = (ReadComponents)comp };
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal((IntPtr)wide); // the decoder allocates with AllocHGlobal
        }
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
