using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.UI;

namespace PixelTilt.Blocks;

/// <summary>
/// Starts and tears down the block stage. <see cref="Begin"/> builds the wall, places the walls,
/// starts play and frames the wall with the main camera; <see cref="End"/> (the next-level button
/// of the level-clear screen) hands the blocks back, clears the fragments and returns to the main
/// menu. The menu's block-stage button reads <see cref="canStart"/>.
/// </summary>
public sealed class BlockStageRunner : Behaviour
{
    public PatternBuilder builder = null!;
    public WallController wallController = null!;
    /// <summary>Holds every object of the stage; switched on only while the stage runs.</summary>
    public GameObject stageRoot = null!;
    public BlockKnife knife = null!;
    /// <summary>Start the stage before the first frame (--mode blocks).</summary>
    public bool beginOnStart;

    /// <summary>Front layers that fall this far below the view (world y) are switched off: nobody sees them, and the physics need not carry them.</summary>
    public float fallenY = -12f;

    /// <summary>Why the stage cannot start (a bad picture or glyph texture), or null.</summary>
    public string? startError;
    public bool canStart => startError == null;
    public bool isRunning { get; private set; }
    /// <summary>Stages torn down by <see cref="End"/> since the app started.</summary>
    public int stagesEnded { get; private set; }

    /// <summary>
    /// The picture mode's standing objects that react to bodies on the gem layer, which the stage's flying
    /// pieces share (player control with the collect cup, the spawner, the ground and the fall trigger):
    /// switched off while the stage runs, with the live canvas.
    /// </summary>
    public List<GameObject> pictureModeObjects = new();

    [NonSerialized] readonly List<GameObject> hiddenForStage = new();
    Vector3 cameraPos;
    Quaternion cameraRot;
    float cameraFov;

    protected override void Start()
    {
        if (beginOnStart) Begin();
    }

    protected override void Update()
    {
        if (!isRunning) return;
        var pieces = GameManager.instance.levelController.slicedTransParent;
        var list = builder.blockList;
        for (int i = 0; i < list.Count; i++)
        {
            var slice = list[i].sliceRigid.transform;
            if (slice.parent == pieces && slice.gameObject.activeSelf && slice.position.Y < fallenY) slice.gameObject.SetActive(false);
        }
    }

    /// <summary>Starts the stage from the main menu; false when it cannot start or already runs.</summary>
    public bool Begin()
    {
        if (!canStart || isRunning) return false;
        isRunning = true;
        var gm = GameManager.instance;
        gm.uiManager.ShowFirstTimeHint(UIManager.SliceHintKey, gm.uiManager.teachSliceText);
        var cam = gm.mainCamera;
        cameraPos = cam.transform.position;
        cameraRot = cam.transform.rotation;
        cameraFov = cam.fieldOfView;

        // Gems out in the main menu came from a debug key (M hands out a block, G pours) and belong to no
        // level; switched off behind the stage they would stay listed for the next level's count.
        gm.levelController.gemSpawner.ReturnAllGems();
        // The picture waits behind the stage: its empty holders would catch the falling pieces as gems.
        hiddenForStage.Clear();
        var canvas = gm.levelController.currentCanvas;
        if (canvas != null) Hide(canvas.gameObject);
        foreach (var go in pictureModeObjects) Hide(go);

        stageRoot.SetActive(true);
        cam.transform.rotation = Quaternion.Identity; // square on to the wall
        builder.BuildPattern();
        wallController.UpdateWallPos(builder);
        builder.StartPlay();
        cam.transform.position = builder.cameraTargetPos;
        knife.planeZ = builder.transform.position.Z + builder.blockHeight;

        var ui = gm.uiManager;
        if (ui.mainMenu != null) ui.mainMenu.gameObject.SetActive(false);
        if (ui.hudMenu != null) ui.hudMenu.gameObject.SetActive(true);
        // the picture's colour row (its icons, its level bar and flag) says nothing about blocks: the stage shows its own bar and its
        // level, and the row comes back with the picture
        if (ui.levelProgressBG?.rectTransform?.parentRect is { } colourRow) Hide(colourRow.gameObject);
        ui.ShowStageLevel(true);
        ui.UpdateProgressBar(0f);
        gm.gameState = GameState.Playing;
        return true;
    }

    /// <summary>The next-level button after a clear: tears the stage down and goes back to the main menu.</summary>
    public void End()
    {
        if (!isRunning) return;
        builder.DespawnBlocks();
        builder.Clear();
        wallController.ClearFrameFragments();
        // The flying front layers go back with their blocks at the next hand-out; until then keep them out of sight.
        foreach (var block in builder.blockList)
            if (!block.isDestroyed && !block.sliceRigid.isDestroyed) block.sliceRigid.gameObject.SetActive(false);
        // The clear spun and shrank the builder; the next build places blocks from an upright, full-size one.
        world.tweens.KillAll(builder.transform);
        builder.transform.rotation = Quaternion.Identity;
        builder.transform.localScale = Vector3.One;
        stageRoot.SetActive(false);

        foreach (var go in hiddenForStage)
            if (!go.isDestroyed) go.SetActive(true);
        hiddenForStage.Clear();

        // The view the picture had; the next level's canvas, built a frame later, fits the camera to itself.
        var gm = GameManager.instance;
        var cam = gm.mainCamera;
        cam.transform.SetPositionAndRotation(cameraPos, cameraRot);
        cam.fieldOfView = cameraFov;
        isRunning = false;
        stagesEnded++;
        gm.uiManager.EndHint();
        gm.uiManager.ShowStageLevel(false);
        gm.uiManager.OnNextLevelButtonPressed();
    }

    void Hide(GameObject go)
    {
        if (go.isDestroyed || !go.activeSelf) return;
        go.SetActive(false);
        hiddenForStage.Add(go);
    }
}
