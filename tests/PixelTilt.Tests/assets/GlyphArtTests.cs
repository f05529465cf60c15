/*
 * Holds the bundled glyph PNG to the drawing in GlyphArt and checks the properties the block wall
 * relies on. LoadBundled redraws the file first when the environment variable asks for it, then
 * returns its size and a pixel reader that counts rows from the bottom. One test compares raw
 * bytes; the others use that reader to check ink, cell borders and which way up the glyphs stand.
 */
using Xunit;

namespace PixelTilt.Tests.Assets;

public class GlyphArtTests
{
    /// <summary>The bundled PNG's pixels, bottom row first as the game reads textures.</summary>
    static (int w, int h, Func<int, int, byte[]> at) LoadBundled()
    {
        string file = Path.Combine(GlyphArt.RepoGlyphsFolder(), GlyphArt.FileName);
        // This writes into the source tree, not the test output, and comes before the read below,
        // so a redrawing run already tests the new file. The enlarged preview goes to the temp
        // folder.
        if (Environment.GetEnvironmentVariable("PIXELTILT_DRAW_GLYPHS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, GlyphArt.EncodePng(GlyphArt.Rgba(), GlyphArt.Width, GlyphArt.Height));
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "pixeltilt_glyphs_preview.png"), GlyphArt.PreviewPng());
        }
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The decoder stores the top row first, so y is flipped. In the 116 x 8 texture, (9, 0) is
        // in stored row 7 and starts at byte (7 * 116 + 9) * 4 = 3284.
        return (img.Width, img.Height, (x, y) => img.Data.AsSpan(((img.Height - 1 - y) * img.Width + x) * 4, 4).ToArray());
    }

    [Fact]
    public void BundledTextureIsTheDrawing()
    {
        var (w, h, _) = LoadBundled();
        Assert.Equal((GlyphArt.Width, GlyphArt.Height), (w, h));
        // Read again without the flip, because Rgba also puts the top row first. LoadBundled has
        // run by now, so a requested redraw is already on disk.
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(GlyphArt.RepoGlyphsFolder(), GlyphArt.FileName)),
            StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.True(img.Data.AsSpan().SequenceEqual(GlyphArt.Rgba()), "glyphs.png differs from its drawing; redraw with PIXELTILT_DRAW_GLYPHS=1");
    }

    [Fact]
    public void InkIsPureWhiteAndOnlyInsideTheGlyphCells()
    {
        var (w, h, at) = LoadBundled();
        const int fs = GlyphArt.FontSize;
        var inkOf = new HashSet<string>();
        for (int g = 0; g < GlyphArt.GlyphX.Length; g++)
        {
            var rows = new List<string>();
            for (int y = 0; y < fs; y++)
                rows.Add(new string(Enumerable.Range(0, fs).Select(x => at(GlyphArt.GlyphX[g] + x, y)[3] == 255 ? '#' : '.').ToArray()));
            // The rows joined into one string serve as the glyph's identity; a second glyph with
            // the same string fails the Add below.
            string shape = string.Join("/", rows);
            Assert.Contains('#', shape);
            Assert.True(inkOf.Add(shape), $"glyph {g} looks like another");
            // The cell's outer columns stay clear so neighbouring glyphs on the wall never touch.
            Assert.All(rows, r => Assert.True(r[0] == '.' && r[fs - 1] == '.', $"glyph {g} touches its cell's side"));
        }
        // The loop above looks at alpha inside the cells. This one covers the whole texture,
        // including gaps such as columns 98 to 107 between L and V, and all four channels.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = at(x, y);
                bool ink = p.All(b => b == 255);
                Assert.True(ink || p.All(b => b == 0), $"pixel ({x}, {y}) is neither white ink nor clear");
                if (ink) Assert.Contains(GlyphArt.GlyphX, gx => x >= gx && x < gx + fs);
            }
    }

    [Theory]
    [InlineData(7, 1, 7, true)]  // the 7's top bar, at the top of its cell
    [InlineData(7, 1, 0, false)] // and only the stem at the bottom row
    [InlineData(7, 3, 0, true)]
    [InlineData(1, 1, 0, true)]  // the 1's foot spans the bottom row
    [InlineData(1, 6, 0, true)]
    [InlineData(10, 6, 0, true)] // L: foot bottom right, nothing top right
    [InlineData(10, 6, 7, false)]
    public void GlyphsStandUprightWithRowZeroAtTheBottom(int glyph, int x, int y, bool ink)
    {
        var (_, _, at) = LoadBundled();
        // For glyph 7 at (3, 0), the bottom row is drawn as ..##.. and x = 3 is its third
        // character, which is ink; x = 1 is the first, which is clear.
        Assert.Equal(ink, at(GlyphArt.GlyphX[glyph] + x, y).All(b => b == 255));
    }
}
