using PixelTilt.Platform.Render;

namespace PixelTilt.Blocks;

/// <summary>The colours of one block stage, edited in the scene as part of the builder. Every colour is from scene.json (blocks.colors).</summary>
public sealed class ColorPack
{
    /// <summary>Kept with the palette; nothing reads it.</summary>
    public int skyIndex;
    /// <summary>The plain walls, and the wall fragments once they are reset.</summary>
    public Color wallColor1 = Color.White;
    public Color frameColor = Color.White;
    /// <summary>The shatter walls and their fragments while play starts.</summary>
    public Color wallColor = Color.White;
    /// <summary>Plain cells of the front layer.</summary>
    public Color layer0Color = Color.White;
    /// <summary>Front-layer cells that write the level number.</summary>
    public Color fontColor = Color.White;
}
