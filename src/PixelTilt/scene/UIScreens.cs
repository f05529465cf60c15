using PixelTilt.Platform;

namespace PixelTilt.Scene;

/// <summary>The screens of the UI manager, built from the scene file's "ui" section.</summary>
public static class UIScreens
{
    public static void Build(World world, SceneData data, StarterScene scene)
    {
    }
}
