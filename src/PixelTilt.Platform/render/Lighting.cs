namespace PixelTilt.Platform.Render;

/// <summary>One directional light and an ambient term.</summary>
public sealed class Lighting
{
    /// <summary>Direction the sunlight travels (towards the ground), normalised when used.</summary>
    public System.Numerics.Vector3 direction = new(0.35f, -1f, 0.55f);
    public Color lightColor = new(1f, 0.97f, 0.92f, 1f);
    public Color ambient = new(0.42f, 0.44f, 0.5f, 1f);
}
