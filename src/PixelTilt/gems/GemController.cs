using System.Numerics;
using PixelTilt.Platform;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Gems;

/// <summary>One pooled gem: a body with a collider and a mesh, plus two hidden halves for the final cut.</summary>
public class GemController : Behaviour
{
    public Rigidbody gemRigid = null!;
    public Collider gemCollider = null!;
    /// <summary>The whole gem's mesh; hidden when the gem splits.</summary>
    public MeshRenderer gemMeshRenderer = null!;
    /// <summary>The staying half, shown in place of the whole gem after a split.</summary>
    public MeshRenderer halfGemMeshRender = null!;
    /// <summary>The flying half's mesh.</summary>
    public MeshRenderer halfGemMeshRender2 = null!;
    /// <summary>The flying half's own body, hidden until the split.</summary>
    public Rigidbody halfGemRigid = null!;
    /// <summary>Spiral into the cup: degrees per second.</summary>
    public float angleSpeed = 360f;
    /// <summary>Spiral into the cup: sinking speed, world units per second.</summary>
    public float ySpeed = 1f;
    /// <summary>Spiral into the cup: how fast the radius approaches its target, world units per second.</summary>
    public float xzSpeed = 0.5f;
    /// <summary>The radius the spiral settles to; drawn when the spiral starts.</summary>
    public float targetRadius;
    /// <summary>Force on a poured gem when it is spawned.</summary>
    public Vector3 startForce;
    public bool isCollectting;
    public bool isPulsing;
    public bool isSplited;

    public void Initialized01(Material newMat) { }
    public void Initialized(Material newMat) { }
    public void SetMat(Material newMat) { }
    public void PrepareSplit() { }
    public void ShowAnim() { }
    public void CollectIt() { }
}
