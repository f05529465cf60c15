namespace PixelTilt.Platform.Physics;

// Placeholder shapes of the physics layer; the physics layer replaces this file.

/// <summary>A collision shape on an object; belongs to the nearest rigid body at or above it, or is static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and does not push.</summary>
    public bool isTrigger;
}

/// <summary>What a collision callback is told.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
