namespace PixelTilt.Platform.Imaging;

/// <summary>The pictures that loaded, in play order, and one message for each that did not.</summary>
public sealed class LevelPictureSet
{
    public readonly List<LevelPicture> pictures = new();
    public readonly List<string> errors = new();
}
