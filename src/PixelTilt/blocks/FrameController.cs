using System.Collections;
using System.Numerics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Blocks;

/// <summary>Moves its object with a constant acceleration for five seconds when asked.</summary>
public sealed class FrameController : Behaviour
{
    /// <summary>Starting velocity, world units per second.</summary>
    public Vector3 moveSpeed;
    /// <summary>Constant acceleration, world units per second squared.</summary>
    public Vector3 acc;

    /// <summary>Starts one more run; runs started twice move the object twice over.</summary>
    public void DoFrameMove() => StartCoroutine(StartMove());

    IEnumerator StartMove()
    {
        var velocity = moveSpeed;
        float start = time.time;
        while (time.time - start <= 5f)
        {
            // Position first with this frame's starting velocity, then accelerate.
            transform.position += velocity * time.deltaTime;
            velocity += acc * time.deltaTime;
            yield return null;
        }
    }
}
