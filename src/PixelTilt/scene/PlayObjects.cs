using PixelTilt.Platform;

namespace PixelTilt.Scene;

/// <summary>The gem template, spawner, cups, knife, fall trigger and ground, built from the scene file.</summary>
public static class PlayObjects
{
    public static void Build(World world, SceneData data, StarterScene scene)
    {
    }
}
