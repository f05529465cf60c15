using PixelTilt.Platform.Imaging;
using StbImageSharp;
using Xunit;

namespace PixelTilt.Tests.Platform.Imaging;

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
        var tex = new Texture2D(2, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++) tex.SetPixel(x, y, new Color32((byte)(x * 100), (byte)(y * 50), 9, (byte)(y == 2 ? 0 : 200)));
        byte[] png = tex.EncodeToPNG();

        // Files keep the top row first: the file's first pixel is our (0, top).
        var raw = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(new byte[] { 0, 100, 9, 0 }, raw.Data[..4]);

        var back = Texture2D.Decode(png, "mem");
        Assert.Equal(tex.GetPixels32(), back.GetPixels32());
        Assert.Equal(new Color32(100, 0, 9, 200), back.GetPixels32()[1]); // index 1 = row 0 (bottom), column 1
    }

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
        Assert.Equal(3, Texture2D.LoadImage(dir.File("pic.bmp")).width);
    }

    static byte[] WriteBmp(Texture2D tex)
    {
        using var ms = new MemoryStream();
        var data = new byte[tex.width * tex.height * 4];
        new StbImageWriteSharp.ImageWriter().WriteBmp(data, tex.width, tex.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
