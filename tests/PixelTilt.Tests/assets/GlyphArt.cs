namespace PixelTilt.Tests.Assets;

/// <summary>
/// The source of assets/glyphs/glyphs.png, the block stage's level-number font: chunky 6 × 8
/// pixel glyphs, each centred in an 8 × 8 cell, white ink on transparent. Digits 0 to 9 sit at
/// x = 0, 9, …, 81 and the "LV" pair of the upper band at x = 90 and 108, all along the bottom.
/// Redraw the PNG with <c>PIXELTILT_DRAW_GLYPHS=1 dotnet test --filter GlyphArtTests</c>.
/// </summary>
static class GlyphArt
{
    public const int FontSize = 8;
    public const int Width = 108 + FontSize;
    public const int Height = FontSize;
    public const string FileName = "glyphs.png";

    /// <summary>Left edge of each glyph in the texture: the ten digits, then L and V.</summary>
    public static readonly int[] GlyphX = { 0, 9, 18, 27, 36, 45, 54, 63, 72, 81, 90, 108 };

    // Drawn top row first; '#' is ink. Each is 6 wide and goes in columns 1 to 6 of its cell,
    // so neighbouring glyphs on the block wall keep a two-block gap.
    static readonly string[][] Drawings =
    {
        new[] { ".####.", "######", "##..##", "##..##", "##..##", "##..##", "######", ".####." }, // 0
        new[] { "..##..", ".###..", "####..", "..##..", "..##..", "..##..", "..##..", "######" }, // 1
        new[] { ".####.", "######", "##..##", "...###", "..###.", ".###..", "######", "######" }, // 2
        new[] { ".####.", "######", "....##", "..###.", "..####", "....##", "######", ".####." }, // 3
        new[] { "...###", "..####", ".##.##", "##..##", "######", "######", "....##", "....##" }, // 4
        new[] { "######", "######", "##....", "#####.", "######", "....##", "######", "#####." }, // 5
        new[] { ".####.", "##....", "##....", "#####.", "######", "##..##", "######", ".####." }, // 6
        new[] { "######", "######", "....##", "...##.", "..##..", "..##..", "..##..", "..##.." }, // 7
        new[] { ".####.", "##..##", "##..##", ".####.", "######", "##..##", "######", ".####." }, // 8
        new[] { ".####.", "######", "##..##", "######", ".#####", "....##", "....##", ".####." }, // 9
        new[] { "##....", "##....", "##....", "##....", "##....", "##....", "######", "######" }, // L
        new[] { "##..##", "##..##", "##..##", "##..##", "##..##", ".####.", ".####.", "..##.." }, // V
    };

    /// <summary>Whether glyph <paramref name="glyph"/> has ink at (x, y) of its cell, y = 0 being the bottom row.</summary>
    public static bool Ink(int glyph, int x, int y)
    {
        int col = x - 1;
        if (col < 0 || col >= 6) return false;
        return Drawings[glyph][FontSize - 1 - y][col] == '#';
    }

    /// <summary>The texture as RGBA bytes, rows top first, as PNG stores them.</summary>
    public static byte[] Rgba()
    {
        var data = new byte[Width * Height * 4];
        for (int g = 0; g < GlyphX.Length; g++)
            for (int y = 0; y < FontSize; y++)
                for (int x = 0; x < FontSize; x++)
                {
                    if (!Ink(g, x, y)) continue;
                    int i = ((Height - 1 - y) * Width + GlyphX[g] + x) * 4;
                    data[i] = data[i + 1] = data[i + 2] = data[i + 3] = 255;
                }
        return data;
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>The texture scaled up on a dark checkerboard, with the glyph cells outlined, for looking at it.</summary>
    public static byte[] PreviewPng(int scale = 12)
    {
        var src = Rgba();
        int w = Width * scale, h = Height * scale;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int sx = x / scale, sy = y / scale;
                int si = (sy * Width + sx) * 4;
                bool cellEdge = GlyphX.Any(gx => sx >= gx && sx < gx + FontSize && (x == gx * scale || x == (gx + FontSize) * scale - 1));
                byte v = src[si + 3] == 255 ? (byte)255 : cellEdge ? (byte)200 : ((x / 6 + y / 6) % 2 == 0 ? (byte)40 : (byte)60);
                int di = (y * w + x) * 4;
                dst[di] = v; dst[di + 1] = cellEdge && v != 255 ? (byte)60 : v; dst[di + 2] = v; dst[di + 3] = 255;
            }
        return EncodePng(dst, w, h);
    }

    public static string RepoGlyphsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PixelTilt.sln")))
                return Path.Combine(dir.FullName, "src", "PixelTilt", "assets", "glyphs");
        throw new DirectoryNotFoundException("PixelTilt.sln not found above the test folder.");
    }
}
