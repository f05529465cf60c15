using System.Numerics;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.App;

/// <summary>
/// A few frames of a throwaway world with a floor, walls and falling balls. The game's first physics
/// frame otherwise compiles the physics code on the spot, which held the window's first frame up by
/// about 0.1 s; run beside the loading while the window opens, it costs the player nothing.
/// </summary>
internal static class PhysicsWarmUp
{
    public static void Run()
    {
        var world = new World();
        using (world.BeginLoad())
        {
            var floor = world.CreateObject("floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            var wall = world.CreateObject("wall");
            wall.transform.position = new Vector3(0, 1, 2);
            wall.AddComponent<BoxCollider>().size = new Vector3(10, 2, 0.5f);
            for (int i = 0; i < 24; i++)
            {
                var ball = world.CreateObject("ball");
                ball.transform.position = new Vector3(i % 6 * 0.6f - 1.5f, 1 + i / 6 * 0.6f, 0);
                ball.AddComponent<SphereCollider>().radius = 0.25f;
                ball.AddComponent<Rigidbody>();
            }
        }
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
    }
}
