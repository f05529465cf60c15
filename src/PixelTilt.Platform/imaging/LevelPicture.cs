namespace PixelTilt.Platform.Imaging;

/// <summary>One playable picture and the file it came from.</summary>
public sealed class LevelPicture(string name, string path, Texture2D texture)
{
    /// <summary>File name without folder and extension ("heart").</summary>
    public readonly string name = name;
    public readonly string path = path;
    public readonly Texture2D texture = texture;
    public override string ToString() => name;
}
