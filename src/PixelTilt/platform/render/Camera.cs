namespace PixelTilt.Platform.Render;

// Placeholder of the renderer's camera; the renderer replaces this file.

/// <summary>The view into the scene: vertical field of view in degrees, aspect from the screen, pose from its transform.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;
}
