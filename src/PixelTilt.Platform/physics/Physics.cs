using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// Game code's way into physics: static calls that take the component's world, e.g.
/// <c>Physics.SphereCastAll(world, origin, radius, Vector3.UnitY * -1, 0.1f, 512)</c>, or
/// <c>world.Physics()</c> for the <see cref="PhysicsWorld"/> itself (layer matrix, gravity, step rate).
/// Layer masks are bit masks of layers 0 to 31.
/// </summary>
public static class Physics
{
    public static PhysicsWorld For(World world) => PhysicsWorld.Of(world);

    public static RaycastHit[] SphereCastAll(World world, Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask = -1)
        => PhysicsWorld.Of(world).SphereCastAll(origin, radius, direction, maxDistance, layerMask);

    public static Collider[] OverlapSphere(World world, Vector3 position, float radius, int layerMask = -1)
        => PhysicsWorld.Of(world).OverlapSphere(position, radius, layerMask);

    public static bool CheckBox(World world, Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = -1)
        => PhysicsWorld.Of(world).CheckBox(center, halfExtents, orientation, layerMask);

    public static void IgnoreLayerCollision(World world, int layerA, int layerB, bool ignore = true)
        => PhysicsWorld.Of(world).IgnoreLayerCollision(layerA, layerB, ignore);
}
