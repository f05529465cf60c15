namespace PixelTilt.UI;

/// <summary>One picture the gallery shows: its level template, whether it was ever finished, and its tag.</summary>
public readonly record struct GalleryEntry(int template, bool finished, GalleryMark mark);
