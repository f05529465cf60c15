using System.Numerics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// Drops a small heap of balls onto a floor in a world of its own, on a pool thread, so that the code which finds
/// and solves contacts (Jitter's generic containers and solver, our contact and pose paths) is compiled before the
/// game's first block lands: otherwise the frame in which its first gems touch the board compiles it on the spot,
/// about 30 ms on top of that frame's step.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Starts it; the task ends when the heap has settled and its world is gone (nothing need wait for it).</summary>
    public static Task Start() => Task.Run(() =>
    {
        // Jitter's workers are made, paused, on first use: a dozen threads that a 64 x 64 board's first
        // multithreaded step would otherwise start inside its frame.
        _ = Jitter2.Parallelization.ThreadPool.Instance;
        Run(side: 4, steps: 60);
    });

    /// <summary>
    /// A few steps of a small heap still in the air, on the caller's thread: the step's own code is compiled while
    /// the window opens, where the game's first physics frame would otherwise compile it (about 0.1 s).
    /// </summary>
    public static void Prime() => Run(side: 3, steps: 3);

    /// <summary>
    /// A block of <paramref name="side"/>³ balls hangs with its colliders off, is let go the way a colour's block is,
    /// falls onto a floor beside a thin wall (so the fastest take the swept path too) and is stepped on this thread.
    /// Returns how many balls lie on the floor at the end: all of them, or their contacts were never solved.
    /// </summary>
    internal static int Run(int side, int steps)
    {
        var world = new World { log = _ => { } };
        using var physics = PhysicsWorld.Of(world);
        physics.multiThreaded = false; // a step on Jitter's workers while the game's world steps could pause them under it
        var floor = world.CreateObject("warm-up floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(20f, 0.3f, 20f);
        var wall = world.CreateObject("warm-up wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(0.1f, 2f, 20f);
        wall.transform.position = new Vector3(-1.5f, 1f, 0f);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
                for (int k = 0; k < side; k++)
                {
                    var go = world.CreateObject("warm-up ball");
                    go.transform.position = new Vector3(0.6f * i, 1f + 0.6f * k, 0.6f * j);
                    var ball = go.AddComponent<SphereCollider>();
                    ball.radius = 0.25f;
                    ball.enabled = false;
                    var rb = go.AddComponent<Rigidbody>();
                    rb.isKinematic = true;
                    balls.Add(rb);
                }
        world.Step(1f / 60f);
        foreach (var rb in balls)
        {
            rb.GetComponent<SphereCollider>()!.enabled = true;
            rb.isKinematic = false;
        }
        balls[0].velocity = new Vector3(-12f, 0f, 0f);
        for (int s = 0; s < steps; s++) world.Step(1f / 60f);
        int resting = balls.Count(rb => rb.position.Y > 0f && MathF.Abs(rb.velocity.Y) < 0.5f);
        foreach (var rb in balls) world.Destroy(rb.gameObject);
        world.Step(1f / 60f);
        return resting;
    }
}
