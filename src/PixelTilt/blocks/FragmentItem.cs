using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Blocks;

/// <summary>One fragment of a shattered wall, with its own body; remembers where the fracture put it.</summary>
public sealed class FragmentItem : Behaviour
{
    public MeshRenderer meshRenderer = null!;
    Vector3 oriPos;
    Vector3 oriEuler;
    public Rigidbody fragmentRagid = null!;
    MeshCollider fragmentCollider = null!;

    /// <summary>Gives the fragment its body and collider and records its place. The flag is kept for the scene's sake: fragments never fall.</summary>
    public void Initialize(bool useGravity)
    {
        gameObject.layer = GameDatas.FragmentLayer;
        oriPos = transform.localPosition;
        oriEuler = transform.localEulerAngles;
        fragmentRagid = gameObject.AddComponent<Rigidbody>();
        fragmentRagid.useGravity = false;
        fragmentCollider = gameObject.AddComponent<MeshCollider>();
        fragmentCollider.sharedMesh = GetComponent<MeshFilter>()?.sharedMesh;
        fragmentCollider.convex = true;
        meshRenderer = GetComponentInChildren<MeshRenderer>(true)!;
        meshRenderer.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Back to where <see cref="Initialize"/> found it, at rest; its layer stays as the hole left it.</summary>
    public void ResetFragment()
    {
        transform.localPosition = oriPos;
        transform.localEulerAngles = oriEuler;
        fragmentRagid.velocity = Vector3.Zero;
        fragmentRagid.angularVelocity = Vector3.Zero;
    }
}
