/*
 * Carries a cast's result by value; body and transform are read through the collider on access,
 * not captured at the hit.
 */
using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>One hit of a cast.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Transform transform => collider.transform;
}
