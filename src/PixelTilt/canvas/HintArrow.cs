using System.Numerics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Canvas;

/// <summary>Bobs the arrow's mesh up and down over its cell, so the last cells catch the eye.</summary>
public sealed class HintArrow : Behaviour
{
    /// <summary>The child that carries the arrow's mesh; it moves, the arrow's own object stays on the cell.</summary>
    public Transform body = null!;
    /// <summary>Height of the bob above the rest position, world units. From scene.json (canvas.arrowBobHeight).</summary>
    public float height;
    /// <summary>Bobs per second. From scene.json (canvas.arrowBobSpeed).</summary>
    public float speed;

    [NonSerialized] float phase;

    protected override void OnSpawned() => phase = time.time;

    protected override void Update()
    {
        float u = 0.5f - 0.5f * MathF.Cos((time.time - phase) * speed * MathF.Tau);
        body.localPosition = new Vector3(0f, height * u, 0f);
    }
}
