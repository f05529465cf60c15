/*
 * Checks that Texture2D writes and reads PNGs without loss, with row zero at the bottom, and that
 * LoadPng turns down whatever it can't or shouldn't read with a PictureException naming the path.
 * Files are made on the spot in a TempFolder, some by patching or cutting a real PNG, others byte
 * by byte through Png16. The refusal tests also measure allocation, since a refusal has to come
 * before the costly read or decode.
 */
using PixelTilt.Platform.Imaging;
using StbImageSharp;
using Xunit;

namespace PixelTilt.Tests.Platform.Imaging;

/// <summary>
/// A fresh directory for one test, deleted with all it holds on Dispose, so hold it with `using`.
/// An IOException during the delete is swallowed, so that a file still held open can't fail a test
/// that passed.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("pixeltilt-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(path, name);
    public void Dispose() { try { Directory.Delete(path, true); } catch (IOException) { } }
}

public class TextureTests
{
    [Fact]
    public void PngKeepsEveryByteAndRowZeroIsTheFilesBottomRow()
    {
        // Red tells the columns apart and green the rows, so a flip along either axis shows. The
        // top row has alpha 0 to prove that colour under full transparency survives.
        var tex = new Texture2D(2, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++) tex.SetPixel(x, y, new Color32((byte)(x * 100), (byte)(y * 50), 9, (byte)(y == 2 ? 0 : 200)));
        byte[] png = tex.EncodeToPNG();

        // Files keep the top row first: the file's first pixel is our (0, top).
        var raw = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // Our (0, 2): red 0 * 100, green 2 * 50 = 100, blue 9, alpha 0.
        Assert.Equal(new byte[] { 0, 100, 9, 0 }, raw.Data[..4]);

        var back = Texture2D.Decode(png, "mem");
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
        Assert.Equal(new Color32(100, 0, 9, 200), back.GetPixels32()[1]); // index 1 = row 0 (bottom), column 1
    }

    /// <summary>
    /// Null bytes mean the file is never created. The truncated one holds the PNG signature and a
    /// chunk length of 13, then stops.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing.png", null },
        { "text.png", "hello, not a picture"u8.ToArray() },
        { "empty.png", [] },
        { "truncated.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13] },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void UnreadableNonPngAndEmptyFilesAreOneErrorNamingTheFile(string name, byte[]? bytes)
    {
        using var dir = new TempFolder();
        string path = dir.File(name);
        if (bytes != null) File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<PictureException>(() => Texture2D.LoadPng(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void LoadPngRefusesOtherFormatsThatLoadImageReads()
    {
        using var dir = new TempFolder();
        var tex = new Texture2D(3, 2);
        tex.SetPixel(2, 1, new Color32(1, 2, 3, 255));
        File.WriteAllBytes(dir.File("pic.bmp"), WriteBmp(tex));
        Assert.Throws<PictureException>(() => Texture2D.LoadPng(dir.File("pic.bmp")));
        // The same file opens through LoadImage, which shows that LoadPng refused the format and
        // not a broken file.
        Assert.Equal(3, Texture2D.LoadImage(dir.File("pic.bmp")).width);
    }

    static byte[] WriteBmp(Texture2D tex)
    {
        using var ms = new MemoryStream();
        var data = new byte[tex.width * tex.height * 4];
        new StbImageWriteSharp.ImageWriter().WriteBmp(data, tex.width, tex.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A real PNG whose header then claims <paramref name="w"/> x <paramref name="h"/>; its pixels could never be decoded.</summary>
    static byte[] ClaimsSize(int w, int h)
    {
        var png = new Texture2D(2, 2).EncodeToPNG();
        // Width sits at byte 16, after the 8-byte signature, 4-byte chunk length and 4-byte chunk
        // type; height follows at 20. The chunk's CRC is not renewed, so the size must be judged
        // without the CRC being complained of first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    /// <summary>
    /// Needs a Unix-like system whose C library has mkfifo; it returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The kind of file, the side limit handed to LoadPng and a fragment its message must hold. The
    /// 4096 row passes a limit of 64 to show that the argument decides, not the constant.
    /// </summary>
    public static TheoryData<string, int, string> Refused => new()
    {
        { "fifo", Texture2D.MaxDecodeSide, "not a regular file" },
        { "zero", Texture2D.MaxDecodeSide, "not a regular file" },
        { "folder", Texture2D.MaxDecodeSide, "is a folder" },
        { "huge-file", Texture2D.MaxDecodeSide, "bytes" },
        { "16000", Texture2D.MaxDecodeSide, "16000 x 16000 pixels; a picture read here is at most 4096 x 4096" },
        { "4096", 64, "4096 x 4096 pixels; a picture read here is at most 64 x 64" },
        { "cut", Texture2D.MaxDecodeSide, "cut short (truncated)" },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Only_regular_files_of_a_readable_size_are_read_and_the_refusal_says_why(string kind, int maxSide, string why)
    {
        using var dir = new TempFolder();
        string path = dir.File(kind + ".png");
        switch (kind)
        {
            // C# has no octal literals, so the mode is parsed in base 8: 644 becomes 420.
            case "fifo": Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8))); break; // opening it would wait for ever
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break; // reading it would never end
            case "folder": Directory.CreateDirectory(path); break;
            case "huge-file":
                // One byte over the limit, the smallest size that must be refused.
                using (var f = File.Create(path)) f.SetLength(Texture2D.MaxFileBytes + 1); // sparse: nothing is written
                break;
            case "16000": File.WriteAllBytes(path, ClaimsSize(16000, 16000)); break;
            case "4096": File.WriteAllBytes(path, ClaimsSize(4096, 4096)); break;
            case "cut":
                var png = new Texture2D(8, 8).EncodeToPNG();
                File.WriteAllBytes(path, png[..(png.Length / 2)]);
                break;
        }
        // Counts managed allocation on this thread only, so tests running in parallel don't
        // disturb it. The bound is 1 MiB, while decoding 16000 x 16000 at four bytes a pixel would
        // take 1,024,000,000 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<PictureException>(() => Texture2D.LoadPng(path, maxSide));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "refused before reading or decoding much");
        Assert.Contains(path, e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain('\0', e.Message);
    }

    [Fact]
    public void Sixteen_bit_pictures_keep_faint_alpha_and_their_colours_high_byte()
    {
        // one row of two pixels, 16 bits per channel with alpha: a faint one and a clear one
        ushort[] rgba = [0xFFFF, 0x8000, 0x0101, 200, 0x1234, 0, 0xFF00, 0];
        var raw = new byte[1 + rgba.Length * 2]; // filter byte 0, then the channels big-endian
        for (int i = 0; i < rgba.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(raw.AsSpan(1 + 2 * i), rgba[i]);
        var tex = Texture2D.Decode(Png16(2, 1, raw), "deep.png");
        // The high bytes of FFFF, 8000 and 0101 are 255, 128 and 1. Alpha 200 has a high byte of
        // 0, so it must be raised to 1 for the pixel to stay visible.
        Assert.Equal(new Color32(255, 128, 1, 1), tex.GetPixel(0, 0)); // 200/65535 is faint, not gone
        // An alpha of exactly 0 stays 0, and the colour beneath it is kept.
        Assert.Equal(new Color32(0x12, 0, 0xFF, 0), tex.GetPixel(1, 0));
    }

    /// <summary>A minimal 16-bit RGBA PNG around already-filtered scanlines.</summary>
    static byte[] Png16(int w, int h, byte[] scanlines)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlace.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 16; ihdr[9] = 6; // bit depth, colour type RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The zlib stream must be closed before z is read, because closing writes its last
            // block and checksum; leaveOpen keeps z usable afterwards.
            using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) zs.Write(scanlines);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();

        // Writes length, type, data and CRC. The length counts the data alone, while the CRC
        // covers type and data but not the length.
        static void Chunk(Stream s, string type, byte[] data)
        {
            var head = new byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
            s.Write(head);
            s.Write(data);
            var crc = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4).ToArray().Concat(data).ToArray()));
            s.Write(crc);
        }

        // The bitwise CRC-32 that PNG asks for: start with all ones, shift out the low bit first,
        // invert at the end. For an empty IEND chunk it gives AE426082.
        static uint Crc(byte[] bytes)
        {
            uint c = 0xFFFFFFFF;
            foreach (byte b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            return ~c;
        }
    }
}
