using PixelTilt.Platform.Scene;

namespace PixelTilt.Blocks;

/// <summary>A palette list kept in the scene for the designer; nothing reads it at run time.</summary>
public sealed class ColorManager : Behaviour
{
    public List<ColorPack> colorPacks = new();
}
