/*
 * Exercises PictureConverter.Convert on generated pictures: size and colour limits, repeatability,
 * background clearing, speck removal and exact reading without a colour count. Photo supplies
 * noisy input with many colours, while Drawn supplies small grids whose every cell is known.
 * Expected cells are read with y counting up, so the last drawn row is y = 0. The decoding test
 * encodes one image in five formats, with TinyGif writing the GIF, and sends each through
 * Texture2D.Decode before converting it.
 */
using PixelTilt.Platform.Imaging;
using PixelTilt.Tools;
using StbImageWriteSharp;
using Xunit;

namespace PixelTilt.Tests.Tools;

public class PictureConverterTests
{
    /// <summary>A photo-like picture: smooth gradients in every direction plus fine noise, so it has thousands of colours.</summary>
    static Texture2D Photo(int w, int h, int seed = 3)
    {
        var rng = new Random(seed); // drawn row by row, as the picture fills its pixels, so the noise lands where it always did
        return TestPictures.Picture(w, h, (x, y) =>
        {
            // From -12 to 12, as the upper bound is exclusive.
            int n = rng.Next(-12, 13);
            return new Color32(Byte(x * 255 / w + n), Byte(y * 255 / h - n), Byte((x + y) * 127 / (w + h) + 60 + n), 255);
        });
    }

    /// <summary>
    /// Clamps because noise can leave the range: at x = 0 a noise of -12 must give 0, where a bare
    /// cast would wrap to 244.
    /// </summary>
    static byte Byte(int v) => (byte)Math.Clamp(v, 0, 255);

    /// <summary>Fills every pixel from a grid of letters, top row first as drawn: one letter per colour.</summary>
    static Texture2D Drawn(Dictionary<char, Color32> palette, params string[] rows)
        => TestPictures.Picture(rows.Reverse().ToArray(), palette);

    static readonly Color32 White = new(250, 250, 250, 255), Blue = new(30, 60, 200, 255), Red = new(220, 30, 40, 255);

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    public void ThePictureHasNoMoreColoursThanAskedAndFitsTheGrid(int colours)
    {
        var result = PictureConverter.Convert(Photo(400, 300), 24, colours, Background.None);
        // The height follows the source's proportions: 24 * 300 / 400 = 18.
        Assert.Equal((24, 18), (result.width, result.height));
        Assert.InRange(result.CountColors(), 2, colours);
        LevelPictures.Check(result, "converted", 12);
    }

    [Fact]
    public void TheSameInputGivesTheSameLevel()
    {
        // Photo seeds a new generator on each call, so both inputs are identical and a difference
        // could come only from the conversion.
        var a = PictureConverter.Convert(Photo(300, 200), 20, 6, Background.Auto).GetPixels32();
        var b = PictureConverter.Convert(Photo(300, 200), 20, 6, Background.Auto).GetPixels32();
        Assert.Equal(a, b);
    }

    [Fact]
    public void AutoBackgroundClearsTheBorderColourButKeepsTheSameColourInside()
    {
        // A white frame round a blue square with a white window in it: the window is cut off from the border.
        var p = new Dictionary<char, Color32> { ['.'] = White, ['b'] = Blue };
        var src = Drawn(p,
            "........",
            ".bbbbbb.",
            ".bb..bb.",
            ".bb..bb.",
            ".bbbbbb.",
            "........");
        // The source is 8 wide, so each cell corresponds to one pixel.
        var result = PictureConverter.Convert(src, 8, 4, Background.Auto);
        Assert.Equal(0, result.GetPixel(0, 0).a);
        Assert.Equal(0, result.GetPixel(7, 5).a);
        // The white window at x = 3, y = 2, which is the fourth drawn row. It must stay opaque
        // although its colour matches the cleared border.
        var window = result.GetPixel(3, 2);
        Assert.Equal(255, window.a);
        Assert.True(window.r > 200 && window.b > 200, $"window {window}");
        Assert.True(result.GetPixel(1, 1).b > 150, "the square stays blue");
    }

    [Fact]
    public void AGivenBackgroundColourClearsTheNearestColourFromTheBorder()
    {
        var p = new Dictionary<char, Color32> { ['.'] = White, ['b'] = Blue };
        var src = Drawn(p, "bbbbbbbb", "b......b", "b......b", "bbbbbbbb");
        // This is (32, 64, 192), close to Blue's (30, 60, 200) but not equal, so only a
        // nearest-colour match can clear the frame.
        var result = PictureConverter.Convert(src, 8, 3, Background.Parse("#2040C0"));
        Assert.Equal(0, result.GetPixel(0, 0).a);
        Assert.Equal(255, result.GetPixel(3, 1).a);
    }

    [Fact]
    public void SpecksOfOneOrTwoCellsTakeTheirNeighboursColour()
    {
        var p = new Dictionary<char, Color32> { ['.'] = White, ['b'] = Blue, ['r'] = Red };
        var rows = new string[10];
        for (int r = 0; r < 10; r++) rows[r] = r < 5 ? "bbbbbbbbbb" : "..........";
        rows[2] = "bbbrbbbbbb"; // a lone red cell in the blue
        rows[7] = ".....rr..."; // a red pair in the white
        // Three colours are allowed and the source has exactly three, so the red is lost to the
        // speck rule, not to the colour limit.
        var result = PictureConverter.Convert(Drawn(p, rows), 10, 3, Background.None);
        Assert.Equal(2, result.CountColors());
        // Drawn row 2 of 10 is y = 7, and drawn row 7 is y = 2.
        Assert.Equal(result.GetPixel(0, 7), result.GetPixel(3, 7));
        Assert.Equal(result.GetPixel(0, 2), result.GetPixel(5, 2));
    }

    [Fact]
    public void ATinyPictureKeepsItsSingleCells()
    {
        var p = new Dictionary<char, Color32> { ['.'] = White, ['r'] = Red };
        // In a 3 x 3 picture the lone red cell survives, unlike in the 10 x 10 one above.
        var result = PictureConverter.Convert(Drawn(p, "...", ".r.", "..."), 3, 2, Background.None);
        Assert.Equal(2, result.CountColors());
    }

    [Fact]
    public void WithoutAColourCountTheGridReadsExactPixels()
    {
        var p = new Dictionary<char, Color32> { ['.'] = White, ['b'] = Blue, ['r'] = Red };
        var src = Drawn(p, "..bb", "..bb", "rr..", "rr..");
        // Each target cell covers a 2 x 2 block of one colour, so the result must equal the source
        // colours exactly, not just come close.
        var result = PictureConverter.Convert(src, 2, null, Background.None);
        Assert.Equal((White, Blue), (result.GetPixel(0, 1), result.GetPixel(1, 1)));
        Assert.Equal((Red, White), (result.GetPixel(0, 0), result.GetPixel(1, 0)));
    }

    public static TheoryData<string> Formats => new() { "png", "jpg", "bmp", "tga", "gif" };

    [Theory]
    [MemberData(nameof(Formats))]
    public void EveryPictureFormatDecodes(string format)
    {
        // Left half red, right half blue, 16 x 8.
        const int w = 16, h = 8;
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
        {
            // The halves differ only from left to right, so the checks below don't depend on which
            // row a format stores first.
            var c = i % w < w / 2 ? Red : Blue;
            (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]) = (c.r, c.g, c.b);
        }
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        switch (format)
        {
            case "png": writer.WritePng(rgb, w, h, ColorComponents.RedGreenBlue, ms); break;
            case "jpg": writer.WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, ms, 95); break;
            case "bmp": writer.WriteBmp(rgb, w, h, ColorComponents.RedGreenBlue, ms); break;
            case "tga": writer.WriteTga(rgb, w, h, ColorComponents.RedGreenBlue, ms); break;
            default: TinyGif.Write(ms, w, h, i => i % w < w / 2 ? 0 : 1, Red, Blue); break;
        }
        var tex = Texture2D.Decode(ms.ToArray(), $"halves.{format}");
        Assert.Equal((w, h), (tex.width, tex.height));
        var level = PictureConverter.Convert(tex, 4, 2, Background.None);
        // Thresholds rather than equality, since JPEG is lossy. They still catch swapped channels:
        // Red's blue is 40 and Blue's red is 30.
        Assert.True(level.GetPixel(0, 0).r > 150 && level.GetPixel(3, 0).b > 150, $"{format}: {level.GetPixel(0, 0)} {level.GetPixel(3, 0)}");
    }

    /// <summary>A two-colour GIF: the encoder we ship writes no GIF, so the test writes one (LZW with a clear code before every pixel).</summary>
    static class TinyGif
    {
        public static void Write(Stream s, int w, int h, Func<int, int> index, Color32 c0, Color32 c1)
        {
            // GIF stores 16-bit numbers low byte first.
            void U16(int v) { s.WriteByte((byte)v); s.WriteByte((byte)(v >> 8)); }
            s.Write("GIF89a"u8);
            U16(w); U16(h);
            // 0x80 announces a global colour table, and its zero size bits mean two entries.
            s.WriteByte(0x80); s.WriteByte(0); s.WriteByte(0); // global table of 2 colours
            foreach (var c in new[] { c0, c1 }) { s.WriteByte(c.r); s.WriteByte(c.g); s.WriteByte(c.b); }
            s.WriteByte(0x2C); U16(0); U16(0); U16(w); U16(h); s.WriteByte(0);
            s.WriteByte(2); // minimum code size: codes are 3 bits, clear = 4, end = 5
            var bits = new List<bool>();
            // Codes are packed lowest bit first: 4 becomes 0, 0, 1.
            void Code(int code) { for (int b = 0; b < 3; b++) bits.Add((code >> b & 1) == 1); }
            // Clearing before each pixel keeps the code table from growing, so codes stay 3 bits
            // wide and no real compression is needed. The index must be 0 or 1, as the table has
            // two colours.
            for (int i = 0; i < w * h; i++) { Code(4); Code(index(i)); }
            Code(5);
            // Rounds up to whole bytes: 128 pixels give 257 codes, 771 bits and 97 bytes.
            var bytes = new byte[(bits.Count + 7) / 8];
            for (int i = 0; i < bits.Count; i++) if (bits[i]) bytes[i / 8] |= (byte)(1 << (i % 8));
            // Image data goes out in blocks of at most 255 bytes, each led by its length in one
            // byte.
            for (int o = 0; o < bytes.Length; o += 255)
            {
                int n = Math.Min(255, bytes.Length - o);
                s.WriteByte((byte)n);
                s.Write(bytes, o, n);
            }
            // An empty block ends the image data, and 0x3B ends the file.
            s.WriteByte(0);
            s.WriteByte(0x3B);
        }
    }
}
