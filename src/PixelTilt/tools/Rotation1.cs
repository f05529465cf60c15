using System.Numerics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Tools;

/// <summary>Spins its object about its own vertical axis by 4 degrees every frame, whatever the frame time.</summary>
public sealed class Rotation1 : Behaviour
{
    const float DegreesPerFrame = 4f;

    protected override void Update() => transform.Rotate(Vector3.UnitY, DegreesPerFrame, Space.Self);
}
