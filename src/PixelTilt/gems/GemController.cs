using System.Collections;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Tweening;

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
    /// <summary>Spiral into the cup: degrees per second. From scene.json (gems.angleSpeed).</summary>
    public float angleSpeed;
    /// <summary>Spiral into the cup: sinking speed, world units per second. From scene.json (gems.ySpeed).</summary>
    public float ySpeed;
    /// <summary>Spiral into the cup: how fast the radius approaches its target, world units per second. From scene.json (gems.xzSpeed).</summary>
    public float xzSpeed;
    /// <summary>The radius the spiral settles to; drawn when the spiral starts.</summary>
    public float targetRadius;
    /// <summary>Force on a poured gem when it is spawned, newtons. From scene.json (gems.startForce).</summary>
    public Vector3 startForce;
    /// <summary>
    /// The glass colour's outline: a shell a little larger than the whole gem, drawn inside out so only its dark
    /// rim shows round the gem; it carries <see cref="glassRimMaterial"/> on glass gems and nothing on the others.
    /// </summary>
    public MeshRenderer? glassRim;
    public Material? glassRimMaterial;
    public bool isCollectting;
    public bool isPulsing;
    public bool isSplited;

    /// <summary>Uniform scale of a gem in play.</summary>
    public const float PooledScale = 0.2f;

    /// <summary>Gems of the picture's transparent colour: a light neutral glass, so their facets catch the light.</summary>
    public static readonly Color ClearGlass = new(0.84f, 0.87f, 0.91f);

    /// <summary>The colour a gem of picture colour <paramref name="c"/> is drawn in.</summary>
    public static Color LookOf(Color32 c) => c.a == 0 ? ClearGlass : c;
    /// <summary>Upward force that sends the flying half off at the split, newtons.</summary>
    public static readonly Vector3 SplitForce = new(0f, 260f, 0f);

    protected override void OnSpawned()
    {
        // A gem fresh from the pool hangs still and untouchable until a spawn or a release frees it.
        isCollectting = false;
        gemRigid.isKinematic = true;
        isSplited = false;
        gemCollider.enabled = false;
        gemCollider.isTrigger = false; // the cleaner makes the gems it pulls triggers
        halfGemMeshRender.gameObject.SetActive(false);
        halfGemMeshRender.transform.localEulerAngles = Vector3.Zero;
        var half = halfGemRigid.transform;
        halfGemRigid.gameObject.SetActive(false);
        half.localPosition = Vector3.Zero;
        half.localEulerAngles = new Vector3(180f, 0f, 0f);
        halfGemRigid.isKinematic = false;
        halfGemRigid.velocity = Vector3.Zero;
        halfGemRigid.angularVelocity = Vector3.Zero;
        isPulsing = false;
        transform.localScale = new Vector3(PooledScale);
    }

    protected override void OnDespawned()
    {
        if (!isPulsing) return;
        isPulsing = false;
        transform.KillTweens();
        transform.localScale = new Vector3(PooledScale);
    }

    public void Initialized01(Material newMat, bool glass = false) => Dress(newMat, glass);

    public void Initialized(Material newMat, bool glass = false)
    {
        gemRigid.isKinematic = false;
        gemCollider.enabled = true;
        Dress(newMat, glass);
        gemRigid.AddForce(startForce, ForceMode.Force);
    }

    /// <summary>
    /// The whole gem and both halves in <paramref name="newMat"/>; a gem of the see-through colour gets the glass outline, the
    /// others none. Told by the colour, not the look: a picture's palette may shift the glass's lightness.
    /// </summary>
    void Dress(Material newMat, bool glass)
    {
        gemMeshRenderer.sharedMaterial = newMat;
        halfGemMeshRender.sharedMaterial = newMat;
        halfGemMeshRender2.sharedMaterial = newMat;
        if (glassRim != null) glassRim.sharedMaterial = glass ? glassRimMaterial : null;
    }

    public void SetMat(Material newMat) => gemMeshRenderer.sharedMaterial = newMat;

    /// <summary>Lets the knife pass through the finished gem and be noticed.</summary>
    public void PrepareSplit()
    {
        gemCollider.enabled = true;
        gemCollider.isTrigger = true;
    }

    /// <summary>Pulses the gem so the last few on the board stand out; starts once.</summary>
    public void ShowAnim()
    {
        if (isPulsing) return;
        isPulsing = true;
        transform.TweenScale(0.3f, 1f).SetLoops(-1, LoopType.Yoyo).Recycle();
    }

    public void CollectIt()
    {
        if (isCollectting) return;
        StartCoroutine(Spiral());
    }

    IEnumerator Spiral()
    {
        isCollectting = true;
        gemCollider.enabled = false;
        targetRadius = GameRandom.Range(0.2f, 0.4f);
        var cup = GameManager.instance.playerController.collectCup;
        transform.SetParent(cup, true);
        gemRigid.isKinematic = true;
        var p = transform.localPosition;
        var h = new Vector3(p.X, 0f, p.Z);
        float radius = h.Length();
        float angle = radius > 0f ? MathF.Acos(Math.Clamp(h.X / radius, -1f, 1f)) * (180f / MathF.PI) : 0f;
        while (true)
        {
            float y = transform.localPosition.Y;
            if (y <= 1.8f) break;
            float dt = time.deltaTime;
            angle += angleSpeed * dt;
            if (radius < targetRadius) radius += xzSpeed * dt;
            else if (radius > targetRadius) radius -= xzSpeed * dt;
            float rad = angle * (MathF.PI / 180f);
            transform.localPosition = new Vector3(radius * MathF.Cos(rad), y - ySpeed * dt, radius * MathF.Sin(rad));
            yield return null;
        }
        world.pools[PoolNames.Gems].Despawn(transform);
        GameManager.instance.levelController.gemSpawner.RegisterDespawnGem(transform, GemFate.Collected);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != GameDatas.KnifeLayer || isSplited) return;
        isSplited = true;
        gemCollider.enabled = false;
        gemMeshRenderer.gameObject.SetActive(false);
        halfGemMeshRender.gameObject.SetActive(true);
        halfGemRigid.gameObject.SetActive(true);
        halfGemRigid.AddForce(SplitForce, ForceMode.Force);
        // A gem still in play has no cell to fall back to: it is counted out rather than waited for.
        var spawner = GameManager.instance.levelController.gemSpawner;
        if (spawner.gemList.Contains(transform)) spawner.RegisterDespawnGem(transform, GemFate.Split);
    }
}
