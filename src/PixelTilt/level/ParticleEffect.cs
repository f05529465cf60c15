using PixelTilt.Platform;

namespace PixelTilt.Level;

/// <summary>
/// Stands in for the renderer's particle effect on the clear-effect objects: it counts its plays
/// and draws nothing until the renderer's effect takes its place.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Times <see cref="Play"/> was called.</summary>
    [NonSerialized] public int playCount;

    public void Play() => playCount++;
}
