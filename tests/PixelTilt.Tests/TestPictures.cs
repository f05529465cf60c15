using PixelTilt.Platform.Imaging;

namespace PixelTilt.Tests;

/// <summary>Small level pictures made in the test, so a test shows the cells it is about.</summary>
public static class TestPictures
{
    public static readonly Color32 A = new(200, 30, 30, 255), B = new(30, 200, 30, 255), C = new(30, 30, 200, 255);
    public static readonly Dictionary<char, Color32> ABC = new() { ['A'] = A, ['B'] = B, ['C'] = C };

    /// <summary>A picture from rows given bottom row first, one letter per pixel, each letter a colour of <paramref name="palette"/>.</summary>
    public static Texture2D Picture(string[] rowsBottomFirst, Dictionary<char, Color32> palette)
        => Picture(rowsBottomFirst[0].Length, rowsBottomFirst.Length, (x, y) => palette[rowsBottomFirst[y][x]]);

    /// <summary>A picture whose pixel (x, y) is <paramref name="color"/>(x, y); a plain red one without it.</summary>
    public static Texture2D Picture(int w, int h, Func<int, int, Color32>? color = null)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, color?.Invoke(x, y) ?? new Color32(200, 40, 40, 255));
        return tex;
    }

    public static Texture2D Solid(int w, int h, Color32 c) => Picture(w, h, (_, _) => c);

    /// <summary>Left columns one colour, the rest another.</summary>
    public static Texture2D TwoColours(int w, int h) => Picture(w, h, (x, _) => x < w / 2 ? A : B);
}
