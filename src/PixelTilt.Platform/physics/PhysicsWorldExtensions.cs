using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics, created on first use.</summary>
    public static PhysicsWorld Physics(this World world) => PhysicsWorld.Of(world);
}
