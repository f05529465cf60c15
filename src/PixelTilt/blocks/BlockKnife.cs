using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Blocks;

/// <summary>
/// The block stage's knife: a trigger on layer 8 that follows the pointer over the wall while it is
/// held. Between two frames the blade stretches along the way the pointer went, so a fast stroke
/// still passes through every block it crossed.
/// </summary>
public sealed class BlockKnife : Behaviour
{
    public Camera viewCamera = null!;
    /// <summary>The blade's trigger box; its size is set every frame.</summary>
    public BoxCollider blade = null!;
    /// <summary>What the player sees of the knife; left unstretched.</summary>
    public Transform model = null!;
    /// <summary>World z of the plane the knife moves in.</summary>
    public float planeZ;
    /// <summary>Blade size across the stroke (y) and in depth (z), world units. From scene.json (blocks.knife.blade, its y and z).</summary>
    public float bladeHeight, bladeDepth;
    /// <summary>Blade thickness along the stroke, world units. From scene.json (blocks.knife.blade, its x).</summary>
    public float bladeThickness;

    Vector3 last;
    bool held;

    protected override void Update()
    {
        if (!input.GetMouseButton(0))
        {
            held = false;
            blade.enabled = false;
            model.gameObject.SetActive(false);
            return;
        }
        float depth = planeZ - viewCamera.transform.position.Z;
        var p = viewCamera.ScreenToWorldPoint(new Vector3(input.mousePosition.X, input.mousePosition.Y, depth));
        var from = held ? last : p;
        var stroke = p - from;
        float length = new Vector2(stroke.X, stroke.Y).Length();
        float angle = length > 1e-5f ? MathF.Atan2(stroke.Y, stroke.X) : 0f;
        transform.SetPositionAndRotation((from + p) * 0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        blade.size = new Vector3(length + bladeThickness, bladeHeight, bladeDepth);
        blade.enabled = true;
        model.gameObject.SetActive(true);
        model.position = p;
        model.rotation = Quaternion.Identity;
        last = p;
        held = true;
    }

    protected override void OnDisable()
    {
        held = false;
    }
}
