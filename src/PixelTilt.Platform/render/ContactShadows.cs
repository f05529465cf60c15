using System.Numerics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// A soft dark disc on the ground under each object whose material asks for one (<see cref="Material.contactShadow"/>),
/// so small objects read as resting on it. The discs are one instanced batch after the opaque objects: on
/// software GL a shadow-map pass would cost as much again as the objects themselves.
/// </summary>
public sealed class ContactShadows
{
    /// <summary>The plane the discs lie on: its position is on the plane and its up is the plane's normal. None, no discs.</summary>
    public Transform? ground;
    /// <summary>Disc diameter under an object touching the ground, world units.</summary>
    public float size = 1f;
    /// <summary>Darkness at the disc's centre, 0 to 1.</summary>
    public float opacity = 0.3f;
    /// <summary>Height of an object's lowest point over the ground, world units, at which its disc has shrunk away.</summary>
    public float reach = 0.8f;
    /// <summary>
    /// From an object's centre down to where it touches, world units. The disc lies there rather than on the
    /// ground itself, so it also shows on what stands on the ground (raised tiles) and the object rests on.
    /// </summary>
    public float depth = 0.25f;

    // Above the touching point by this much, world units, so the disc does not fight the surface for depth.
    const float Lift = 0.015f;
    // The quad lies in x–y facing −z; a quarter turn about x lays it in x–z facing up.
    static readonly Matrix4x4 Flat = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    Vector3 planePoint, planeNormal;
    Matrix4x4 planeTurn;

    internal readonly Mesh mesh = Meshes.Quad();
    internal readonly Material material = new("contact shadow") { transparent = true, lit = false, mainTexture = FalloffTexture() };

    /// <summary>Takes the ground's pose for this frame; false when there is no ground to draw on.</summary>
    internal bool BeginFrame()
    {
        if (ground == null || ground.isDestroyed || !ground.gameObject.activeInHierarchy) return false;
        var turn = ground.rotation;
        planePoint = ground.position;
        planeNormal = Vector3.Transform(Vector3.UnitY, turn);
        planeTurn = Flat * Matrix4x4.CreateFromQuaternion(turn);
        material.color = new Color(0f, 0f, 0f, opacity);
        return true;
    }

    /// <summary>The disc under an object centred at <paramref name="centre"/>; false when it is below the ground or beyond reach.</summary>
    internal bool TryPlace(Vector3 centre, out Matrix4x4 disc)
    {
        float h = Vector3.Dot(centre - planePoint, planeNormal) - depth;
        if (h < -Lift || h >= reach) { disc = default; return false; }
        float s = size * (1f - MathF.Max(h, 0f) / reach);
        disc = Matrix4x4.CreateScale(s) * planeTurn * Matrix4x4.CreateTranslation(centre - planeNormal * (depth - Lift));
        return true;
    }

    /// <summary>Black whose alpha falls smoothly from the centre to nothing at the rim.</summary>
    static Texture2D FalloffTexture()
    {
        const int side = 32;
        var t = new Texture2D(side, side) { smooth = true };
        var px = new Color32[side * side];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float dx = (x + 0.5f) / side * 2f - 1f, dy = (y + 0.5f) / side * 2f - 1f;
                float fall = MathF.Max(0f, 1f - (dx * dx + dy * dy));
                px[y * side + x] = new Color32(0, 0, 0, (byte)MathF.Round(255f * fall));
            }
        t.SetPixels32(px);
        return t;
    }
}
