namespace PixelTilt.Platform.Scene;

/// <summary>A part of the frame that another platform piece runs (physics, drawing).</summary>
public interface IFrameSystem
{
    /// <summary>Advances by one frame of <paramref name="deltaTime"/> seconds of game time.</summary>
    void Advance(float deltaTime);

    /// <summary>Builds ahead what a pool's new instance will need from this system once it is switched on in play.</summary>
    void Prepare(GameObject go) { }
}
