namespace PixelTilt.Platform.Render;

/// <summary>One directional light and an ambient term.</summary>
public sealed class Lighting
{
    /// <summary>Direction the sunlight travels (towards the ground), normalised when used.</summary>
    public System.Numerics.Vector3 direction = new(0.35f, -1f, 0.55f);
    public Color lightColor = new(1f, 0.97f, 0.92f, 1f);
    public Color ambient = new(0.42f, 0.44f, 0.5f, 1f);
    /// <summary>Scale on everything lit, 0 to 2: below 1 keeps a pale surface facing the sun short of white.</summary>
    public float exposure = 0.85f;
    /// <summary>Strength of the highlight as a share of the sunlight, 0 to 1.</summary>
    public float highlight = 0.08f;
}
