using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// What a collision callback is told: the other collider and its body. The physics world reuses one instance
/// for every callback, so read it during the call and copy what is needed later.
/// </summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody;
    /// <summary>Velocity of the other body relative to this one when the contact began, in units per second.</summary>
    public Vector3 relativeVelocity;
}
