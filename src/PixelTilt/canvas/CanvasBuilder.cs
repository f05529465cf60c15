using System.Collections;
using PixelTilt.Platform;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Canvas;

/// <summary>The live level's board: built from its picture, then played colour by colour.</summary>
public class CanvasBuilder : Behaviour
{
    /// <summary>The level's picture; every pixel is one cell.</summary>
    public Texture2D pattern = null!;
    /// <summary>Template of the per-colour materials.</summary>
    public Material baseMaterial = null!;
    /// <summary>Edge of one cell, world units.</summary>
    public float cellSize = 1f;
    /// <summary>Width of the frame round the board, world units.</summary>
    public float frameWidth = 0.5f;
    public Transform canvasBoard = null!;
    public Color coverColor = Color.white;
    public MeshRenderer leftFrame = null!, rightFrame = null!, topFrame = null!, bottomFrame = null!;
    public MeshRenderer leftTopCorner = null!, rightTopCorner = null!, leftBottomCorner = null!, rightBottomCorner = null!;
    public int patternWidth, patternHeight;
    /// <summary>Outer size of the canvas with its frame, world units.</summary>
    public float canvasWidth, canvasHeight;
    public Transform cellContainerPrefab = null!;
    public Dictionary<Color32, List<CellContainer>> cellContainerDict = new();
    public OrderedDictionary<Color32, Material> colorMaterialDict = new();
    public MeshFilter? removeCover;
    public MeshFilter? remainCover;
    public Color32 curActionColor;
    /// <summary>Parent of the caught gems, which stay as finished pixels.</summary>
    public Transform cellParent = null!;
    public Transform doneCellPrefab = null!;
    /// <summary>Parent of the finished pixels of colours done before the build.</summary>
    public Transform doneCellParent = null!;
    public Transform coverPrefab = null!;
    /// <summary>Every colour of the picture, in play order.</summary>
    public List<Color32> colorListByNum = new();
    public bool isCanvasCompleted;
    /// <summary>Uniform scale at the end of the done animation; 1 or less.</summary>
    public float levelClearScaleFactor = 1f;
    /// <summary>Colours of this picture already done; the current colour is at this index.</summary>
    public int canvasProgress;
    /// <summary>Vertical field of view given to the main camera, degrees.</summary>
    public float fieldOfView = 90f;

    public void CreateCanvas() { }
    public void ParsePattern() { }
    public void BuildCellContains() { }
    public void UpdateCoverMeshes() { }
    public IEnumerator RemoveCurrentCover() { yield break; }
    public void StartAction() { }
    public void RegisterCellFilled(CellContainer cellContainer, Collider cellCollider) { }
    public void OnCurrentColorClear() { }
    public void StartNextColor() { }
    public void DoCanvasDoneAnim() { }
    public IEnumerator ShowCanvasDone() { yield break; }
}
