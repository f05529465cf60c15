namespace PixelTilt.Platform.UI;

/// <summary>A line of text in the game's font (DejaVu Sans), placed in its rectangle by its alignment.</summary>
public sealed class Text : Graphic
{
    /// <summary>Share of its size a letter of the bundled faces takes across, at most: for fitting a line's size to a width without measuring it.</summary>
    public const float GlyphWidth = 0.6f;

    public string text = "";
    /// <summary>Height of the letters, canvas units.</summary>
    public float fontSize = 48f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public Text() => raycastTarget = false;
}
