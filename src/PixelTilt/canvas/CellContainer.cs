using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Tweening;

namespace PixelTilt.Canvas;

/// <summary>One cell still to be filled: a trigger box that catches one gem, plus its cover tile.</summary>
public class CellContainer : Behaviour
{
    public Color32 cellColor;
    /// <summary>The cover tile over the cell, on a child object.</summary>
    public MeshFilter coverMeshFilter = null!;
    /// <summary>The holder's trigger volume.</summary>
    public BoxCollider cellCollider = null!;
    public bool hasPlaced;
    public Transform arrowPrefab = null!;
    /// <summary>The colour-blind aid's mark on the cell, on a child object; shown only while the aid is on.</summary>
    public MeshFilter? symbolFilter;

    [NonSerialized] Transform? arrowTrans;
    /// <summary>The gem this cell caught, and the callback that shrinks it back after its pop; made when the cell is built, not when it fills.</summary>
    [NonSerialized] Transform? caughtGem;
    [NonSerialized] Action? shrinkBack;

    /// <summary>The arrow shown over this cell, if any.</summary>
    public Transform? shownArrow => arrowTrans;

    protected override void OnSpawned()
    {
        // Waits switched off until its colour begins.
        gameObject.SetActive(false);
        hasPlaced = false;
        arrowTrans = null;
    }

    public void Initialize(Color32 newColor, float scaleSize)
    {
        cellColor = newColor;
        shrinkBack ??= ShrinkBack;
        coverMeshFilter.transform.localScale = new Vector3(scaleSize, 1f, scaleSize);
        cellCollider.size = new Vector3(scaleSize, 0.3f, scaleSize);
    }

    /// <summary>Puts the colour's mark on the cell, shown or not; a cell <paramref name="cellSize"/> across carries it at <see cref="SymbolShare"/> of that.</summary>
    public void SetSymbol(Mesh mesh, bool shown, float cellSize)
    {
        if (symbolFilter == null) return;
        symbolFilter.sharedMesh = mesh;
        // just above the board, under the cover until the colour's peel
        symbolFilter.transform.localPosition = new Vector3(0f, SymbolLift * cellSize, 0f);
        symbolFilter.transform.localScale = new Vector3(SymbolShare * cellSize);
        ShowSymbol(shown);
    }

    public void ShowSymbol(bool shown)
    {
        if (symbolFilter != null && symbolFilter.gameObject.activeSelf != shown) symbolFilter.gameObject.SetActive(shown);
    }

    /// <summary>The mark's width, share of the cell, and its height over the board, share of the cell.</summary>
    public const float SymbolShare = 0.62f, SymbolLift = 0.01f;

    public void ShowArrow()
    {
        if (arrowTrans != null) return;
        arrowTrans = world.pools[PoolNames.Coins].Spawn(arrowPrefab, transform.position + new Vector3(0f, 0.2f, 0f), Quaternion.Identity, transform);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasPlaced || other.gameObject.layer != GameDatas.CellLayer) return;
        var gm = GameManager.instance;
        var canvas = gm.levelController.currentCanvas;
        // First: on the colour's last cell the collect phase starts inside this call.
        canvas.RegisterCellFilled(this, other);

        var gem = other.transform;
        gem.SetParent(canvas.cellParent, true);
        other.attachedRigidbody!.isKinematic = true;
        gem.localEulerAngles = Vector3.Zero;
        other.enabled = false;
        gem.TweenMoveLocal(canvas.cellParent.InverseTransformPoint(transform.position), 0.3f).Recycle();
        caughtGem = gem;
        gem.TweenScale(new Vector3(0.5f), 0.6f).SetDelay(0.3f).OnComplete(shrinkBack ??= ShrinkBack).Recycle();
        hasPlaced = true;
        gm.levelController.gemSpawner.RegisterDespawnGem(gem, GemFate.Placed);
        if (arrowTrans != null)
        {
            arrowTrans.SetParent(null, true);
            world.pools[PoolNames.Coins].Despawn(arrowTrans);
            arrowTrans = null;
        }
        gm.sounds?.Play(GameSounds.Pop);
        gm.levelController.CellFilled(transform.position, cellColor);
        gameObject.SetActive(false);
    }

    void ShrinkBack()
    {
        if (caughtGem != null) caughtGem.TweenScale(new Vector3(0.2f), 0.6f).Recycle();
        caughtGem = null;
    }

    public void SetDisable() => gameObject.SetActive(false);
}
