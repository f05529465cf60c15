using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Blocks;

/// <summary>
/// One block of the wall: shows its front layer until the knife (a collider on layer 8) enters its
/// trigger volume, then knocks the front layer off as a flying slice piece and shows its back layer.
/// </summary>
public sealed class BlockItem : Behaviour
{
    /// <summary>Body of the slice piece, the child that carries the front layer while the block is whole.</summary>
    public Rigidbody sliceRigid = null!;
    /// <summary>A trigger while attached and for 0.4 s after the cut, solid after that.</summary>
    public Collider sliceCollider = null!;
    /// <summary>Depth of one layer, world units: what one cut removes. From scene.json (blocks.blockHeight).</summary>
    public float blockHeight;
    public MeshRenderer mainRenderer = null!;
    public MeshRenderer sliceBlockRenderer = null!;
    /// <summary>Impulse given to the slice piece at the cut, world axes. From scene.json (blocks.sliceForce).</summary>
    public Vector3 sliceForce;
    /// <summary>Angular impulse given to the slice piece at the cut. From scene.json (blocks.sliceTorque).</summary>
    public Vector3 sliceTorque;
    /// <summary>Back layers in order; entry 0 shows after the first cut.</summary>
    public List<Material> materialList = null!;
    bool hasSliced;
#pragma warning disable CS0169 // kept with the block's state; nothing reads it
    bool hasDestroyed;
#pragma warning restore CS0169

    public bool sliced => hasSliced;

    protected override void OnSpawned()
    {
        materialList = new List<Material>();
        hasSliced = false;
        TakeSliceBack();
    }

    protected override void Start()
    {
        materialList ??= new List<Material>();
    }

    /// <summary>The slice piece back on the block: hidden, one layer in front, unturned, at rest, showing the block's material, a trigger.</summary>
    void TakeSliceBack()
    {
        var slice = sliceRigid.transform;
        slice.gameObject.SetActive(false);
        slice.SetParent(transform, false);
        float depth = transform.localScale.Z;
        slice.localPosition = new Vector3(0, 0, -(depth - blockHeight) / depth);
        slice.localRotation = Quaternion.Identity;
        sliceRigid.velocity = Vector3.Zero;
        sliceRigid.angularVelocity = Vector3.Zero;
        sliceRigid.isKinematic = true;
        sliceBlockRenderer.sharedMaterial = mainRenderer.sharedMaterial;
        sliceCollider.isTrigger = true;
    }

    public void SetInitialData(Material newMaterial, float height)
    {
        mainRenderer.sharedMaterial = newMaterial;
        sliceBlockRenderer.sharedMaterial = newMaterial;
        transform.localScale = new Vector3(1, 1, height);
        sliceRigid.transform.localScale = new Vector3(1, 1, blockHeight / transform.lossyScale.Z);
    }

    public void AddMaterial(Material newMaterial)
    {
        materialList ??= new List<Material>();
        materialList.Add(newMaterial);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != GameDatas.PlayerLayer || hasSliced) return;
        hasSliced = true;
        GameManager.instance.levelController.currentPattern.RegisterCutting(transform.position);
        if (materialList == null || materialList.Count == 0) return; // a block from elsewhere: counted, nothing flies
        mainRenderer.sharedMaterial = materialList[0];
        var slice = sliceRigid.transform;
        slice.SetParent(GameManager.instance.levelController.slicedTransParent, true);
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, s.Y, s.Z - blockHeight);
        slice.gameObject.SetActive(true);
        Invoke(nameof(DisableTrigger), 0.4f);
        sliceRigid.isKinematic = false;
        sliceRigid.AddForce(sliceForce, ForceMode.Impulse);
        sliceRigid.AddTorque(sliceTorque, ForceMode.Impulse);
    }

    public void DisableTrigger() => sliceCollider.isTrigger = false;

    /// <summary>Readies the block for cutting the layer just revealed; the stage itself clears after one layer.</summary>
    public void PrepairNextLayer()
    {
        hasSliced = false;
        TakeSliceBack();
    }
}
