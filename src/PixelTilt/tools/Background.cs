/*
 * Pairs a background mode with a colour and reads that pair from option text; the converter uses
 * the colour only in Color mode, so None and Auto leave it at its default.
 */
using System.Globalization;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.Tools;

/// <summary>Which colour of a converted picture becomes its see-through background.</summary>
public readonly record struct Background(BackgroundMode mode, Color32 color = default)
{
    public static readonly Background None = new(BackgroundMode.None);
    public static readonly Background Auto = new(BackgroundMode.Auto);

    /// <summary>Reads <c>auto</c>, <c>none</c> or <c>#RRGGBB</c>.</summary>
    public static Background Parse(string text)
    {
        if (string.Equals(text, "auto", StringComparison.OrdinalIgnoreCase)) return Auto;
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase)) return None;
        // Six hex digits fit in 24 bits, and each byte cast drops the higher channels: #FF8000
        // gives 255, 128, 0.
        if (text.Length == 7 && text[0] == '#' && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
            return new Background(BackgroundMode.Color, new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255));
        throw new ToolException($"--background takes auto, none or #RRGGBB, not '{text}'.");
    }
}
