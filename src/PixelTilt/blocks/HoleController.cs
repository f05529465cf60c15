using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Blocks;

/// <summary>Runs the hole back and forth across the stage and pulls flying pieces above it towards it.</summary>
public sealed class HoleController : Behaviour
{
    /// <summary>World units. From scene.json (blocks.hole.holeRadius).</summary>
    public float holeRadius;
    /// <summary>Sideways speed, world units per second. From scene.json (blocks.hole.moveSpeed).</summary>
    public float moveSpeed;
    /// <summary>Pull on each piece, force units. From scene.json (blocks.hole.attractForce).</summary>
    public float attractForce;

    bool moveDirection;
    float targetHalfWidth;

    /// <summary>Layers 9, 15, 17 and 18: slice pieces and wall fragments, inside the hole or not.</summary>
    public const int AttractMask = GameDatas.SlicedLayerMask | GameDatas.FragmentLayerMask
        | GameDatas.FragmentInHoleLayerMask | GameDatas.SlicedInHoleLayerMask;

    protected override void Update()
    {
        targetHalfWidth = GameManager.instance.levelController.currentPattern.currentLevelHalfWidth;
        var p = transform.position;
        if (moveDirection)
        {
            p.X += moveSpeed * time.deltaTime;
            if (p.X > targetHalfWidth) { p.X = targetHalfWidth; moveDirection = false; }
        }
        else
        {
            p.X -= moveSpeed * time.deltaTime;
            if (p.X < -targetHalfWidth) { p.X = -targetHalfWidth; moveDirection = true; }
        }
        transform.position = p;

        foreach (var c in Physics.OverlapSphere(world, p, 2f * holeRadius, AttractMask))
        {
            var cp = c.transform.position;
            float d = Vector3.Distance(p, cp);
            if (cp.Y < p.Y || d <= 0.7f * holeRadius) continue;
            c.attachedRigidbody?.AddForce(Vector3.Normalize(p - cp) * attractForce, ForceMode.Force);
        }
    }
}
