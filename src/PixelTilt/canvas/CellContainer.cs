using PixelTilt.Platform;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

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

    public void Initialize(Color32 newColor, float scaleSize) { }
    public void ShowArrow() { }
    public void SetDisable() => gameObject.SetActive(false);
}
