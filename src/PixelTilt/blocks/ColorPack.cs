using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Render;

namespace PixelTilt.Blocks;

/// <summary>The colours of one block stage, edited in the scene as part of the builder. Every colour is from scene.json (blocks.colors).</summary>
public sealed class ColorPack
{
    /// <summary>Kept with the palette; nothing reads it.</summary>
    public int skyIndex;
    /// <summary>The plain walls, and the wall fragments once they are reset.</summary>
    public Color wallColor1 = Color.white;
    public Color frameColor = Color.white;
    /// <summary>The shatter walls and their fragments while play starts.</summary>
    public Color wallColor = Color.white;
    /// <summary>Plain cells of the front layer.</summary>
    public Color layer0Color = Color.white;
    /// <summary>Front-layer cells that write the level number.</summary>
    public Color fontColor = Color.white;
}

/// <summary>A palette list kept in the scene for the designer; nothing reads it at run time.</summary>
public sealed class ColorManager : Behaviour
{
    public List<ColorPack> colorPacks = new();
}
