using PixelTilt.Platform.Imaging;

namespace PixelTilt.UI;

/// <summary>
/// The game's icon, drawn in code as pixel art: a pixel heart (the first level's picture) on a
/// rounded board. The window shows it; the release build saves it as PNG (Linux), ICO (Windows)
/// and ICNS (macOS) through <see cref="IconFiles"/>.
/// </summary>
public static class AppIcon
{
    /// <summary>The art's own grid: one letter per pixel, top row first.</summary>
    public const int GridSize = 16;

    static readonly string[] Rows =
    [
        "..kkkkkkkkkkkk..",
        ".kbbbbbbbbbbbbk.",
        "kbbbbbbbbbbbbbbk",
        "kbbrrrbbbrrrbbbk",
        "kbrrwrrbrrrrrbbk",
        "kbrwprrrrrrrrdbk",
        "kbrprrrrrrrrrdbk",
        "kbrrrrrrrrrrrdbk",
        "kbbrrrrrrrrrdbbk",
        "kbbbrrrrrrrdbbbk",
        "kbbbbrrrrrdbbbbk",
        "kbbbbbrrrdbbbbbk",
        "kbbbbbbrdbbbbbbk",
        "kssbbbbbbbbbbssk",
        ".kssssssssssssk.",
        "..kkkkkkkkkkkk..",
    ];

    static Color32 Ink(char c) => c switch
    {
        'k' => new Color32(0x3A, 0x3F, 0x58, 255), // the HUD's outline ink
        'b' => new Color32(0xFF, 0xF4, 0xE0, 255), // board
        's' => new Color32(0xE2, 0xD2, 0xB8, 255), // board's shaded rim
        'r' => new Color32(0xE8, 0x28, 0x3C, 255), // the heart's colours, as level 1 has them
        'd' => new Color32(0x9E, 0x12, 0x26, 255),
        'p' => new Color32(0xFF, 0x9A, 0xA8, 255),
        'w' => new Color32(255, 255, 255, 255),
        _ => default,
    };

    /// <summary>The icon <paramref name="size"/> pixels square; a multiple of <see cref="GridSize"/> keeps every art pixel square and crisp.</summary>
    public static Texture2D Draw(int size)
    {
        if (size < GridSize || size % GridSize != 0)
            throw new ArgumentOutOfRangeException(nameof(size), $"The icon is drawn at multiples of {GridSize} pixels, not {size}.");
        int scale = size / GridSize;
        var tex = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, size - 1 - y, Ink(Rows[y / scale][x / scale])); // rows top first, the picture bottom up
        return tex;
    }
}
