using System.Collections;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Deform;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Tweening;
using PixelTilt.UI;

namespace PixelTilt.Canvas;

/// <summary>The live level's board: built from its picture, then played colour by colour.</summary>
public class CanvasBuilder : Behaviour
{
    /// <summary>The level's picture; every pixel is one cell.</summary>
    public Texture2D pattern = null!;
    /// <summary>False for a picture played once (a dropped file): it starts at its first colour and saves nothing.</summary>
    public bool countsForProgress = true;
    /// <summary>Template of the per-colour materials.</summary>
    public Material baseMaterial = null!;
    /// <summary>Edge of one cell, world units. From scene.json (canvas.cellSize).</summary>
    public float cellSize;
    /// <summary>Width of the frame round the board, world units. From scene.json (canvas.frameWidth).</summary>
    public float frameWidth;
    public Transform canvasBoard = null!;
    /// <summary>Colour of both cover meshes. From scene.json (canvas.coverColor).</summary>
    public Color coverColor;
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
    /// <summary>Vertical field of view given to the main camera, degrees; scene.json (canvas.fieldOfView) sets the one the game plays with.</summary>
    public float fieldOfView = 90f;

    [NonSerialized] OrderedDictionary<Color32, int> colorNumDict = new();
    [NonSerialized] List<Color32> remainColorList = new();
    [NonSerialized] List<CellContainer> activeCellContainList = new();
    [NonSerialized] int activeCellNum;
    [NonSerialized] float maxHeightFactor;
    [NonSerialized] float cameraTiltAngle;
    /// <summary>Coins the finish paid, which fly on the level-clear screen; none for a picture played once.</summary>
    [NonSerialized] int coinsPaid;
    // combine entries reused between colours, so a rebuild allocates only the meshes
    [NonSerialized] List<CombineInstance> combineScratch = new();

    /// <summary>The colours not yet begun, in play order (a copy).</summary>
    public List<Color32> RemainingColors() => new(remainColorList);
    /// <summary>The current colour's holders still empty (the live list).</summary>
    public IReadOnlyList<CellContainer> activeCells => activeCellContainList;
    /// <summary>The current colour's cell count at its start.</summary>
    public int activeCellCount => activeCellNum;
    /// <summary>Cells of each colour, in order of first appearance.</summary>
    public IReadOnlyDictionary<Color32, int> colorCounts => colorNumDict;

    /// <summary>
    /// The most gems out of the pool at once while the rest of the picture is played: a caught gem stays in its
    /// cell until the picture is done, so each colour's block comes on top of every earlier colour's cells.
    /// </summary>
    public int MostGemsOut()
    {
        int most = 0, placed = 0;
        for (int i = canvasProgress; i < colorListByNum.Count; i++)
        {
            int cells = colorNumDict[colorListByNum[i]];
            most = Math.Max(most, placed + GemSpawner.BlockGems(cells));
            placed += cells;
        }
        return most;
    }

    protected override void Awake()
    {
        removeCover = null;
        remainCover = null;
        maxHeightFactor = 0.7916667f; // 19/24 of the ground strip
        cameraTiltAngle = GameManager.instance.levelController.cameraTiltAngle;
    }

    protected override void Update()
    {
        // A resized window changes the aspect the camera was fitted for: fit it again.
        if (screen.version != fittedScreenVersion && pattern != null) FitCamera();
        if (DebugKeys.Pressed(input, Key.M))
        {
            CreateCanvas();
            StartCoroutine(RemoveCurrentCover());
        }
    }

    public void CreateCanvas()
    {
        ParsePattern();
        BuildCellContains();
        UpdateCoverMeshes();
    }

    public void ParsePattern()
    {
        var gm = GameManager.instance;
        var cam = gm.mainCamera;
        var pc = gm.playerController;
        cam.fieldOfView = fieldOfView;
        gm.levelController.SetClearTransPos(fieldOfView);

        int w = pattern.width, h = pattern.height;
        patternWidth = w;
        patternHeight = h;
        canvasWidth = 2f * frameWidth + cellSize * w;
        canvasHeight = 2f * frameWidth + cellSize * h;

        canvasBoard.localScale = new Vector3(cellSize * w, 1f, cellSize * h);
        // height on the texture's x, width on its y: the board's texture runs along z first
        canvasBoard.GetComponent<MeshRenderer>()!.sharedMaterial!.SetTextureScale(Material.BaseMap, new Vector2(h, w));

        var center = new Vector3(0f, 0f, canvasHeight / 2f);
        transform.position = center;
        RenderRegistry.Of(world).contactShadows.ground = canvasBoard; // the gems' discs lie on this board
        pc.transform.position = center;

        PlaceFrame(w, h);

        var fit = PlaceCamera();

        colorNumDict = ColorOrder.Count(pattern.GetPixels32());
        colorMaterialDict = new OrderedDictionary<Color32, Material>();
        foreach (var c in colorNumDict.Keys) colorMaterialDict.Add(c, new Material(baseMaterial) { name = $"cell {c}" });
        var looks = GemPalette.Looks(colorMaterialDict.Keys.ToList());
        for (int i = 0; i < looks.Length; i++) colorMaterialDict.GetAt(i).Value.SetColor(Material.BaseColor, looks[i]);

        canvasProgress = countsForProgress ? GameDatas.canvasProgress : 0;
        colorListByNum = ColorOrder.SortByNum(colorNumDict);
        if (countsForProgress && (canvasProgress < 0 || canvasProgress >= colorListByNum.Count))
        {
            // A saved progress this picture cannot have (a changed picture, a damaged store): play it afresh.
            canvasProgress = 0;
            GameDatas.canvasProgress = 0;
        }
        remainColorList = colorListByNum.GetRange(canvasProgress, colorListByNum.Count - canvasProgress);

        PlaceFromFit(fit);
    }

    [NonSerialized] int fittedScreenVersion = -1;

    /// <summary>Puts the main camera where the canvas fills the view at the screen's current aspect.</summary>
    CameraFit PlaceCamera()
    {
        var cam = GameManager.instance.mainCamera;
        fittedScreenVersion = screen.version;
        var (top, bottom) = GameManager.instance.uiManager?.HudBandShares() ?? (0f, 0f);
        var fit = CameraFit.BetweenBands(canvasWidth, canvasHeight, cam.fieldOfView, cameraTiltAngle, cam.aspect, maxHeightFactor, top, bottom);
        cam.transform.position = fit.cameraPosition;
        return fit;
    }

    /// <summary>The spawner's start, the knife's run and the clear scale, which follow from the camera fit.</summary>
    void PlaceFromFit(CameraFit fit)
    {
        var gm = GameManager.instance;
        var cam = gm.mainCamera;
        var pc = gm.playerController;
        pc.cupStartXPos = 2f + fit.viewHeight * cam.aspect / 2f;
        pc.knifeStartZPos = fit.groundStrip / 2f + canvasHeight / 2f + 1f;
        pc.knifeStopZPos = canvasHeight / 2f - fit.groundStrip / 2f - 1f;
        var knife = pc.knifeTrans;
        knife.position = new Vector3(0f, knife.position.Y, pc.knifeStartZPos);

        levelClearScaleFactor = ClearScale(cam);
    }

    /// <summary>Degrees the finished picture spins about the vertical; it ends turned 30° from square.</summary>
    const float SpinDegrees = 1050f;

    /// <summary>
    /// Scale at the end of the spin: the largest, up to 1, at which the turned picture, its frame and a
    /// gem's height over it stand inside the window's sides and between the level-clear screen's bands.
    /// </summary>
    float ClearScale(Camera cam)
    {
        var (top, bottom) = GameManager.instance.uiManager?.ClearBandShares() ?? (0f, 0f);
        var turn = EulerMath.FromEuler(0f, SpinDegrees, 0f);
        var centre = transform.position;
        bool Fits(float scale)
        {
            foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                foreach (float z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                    foreach (float y in (ReadOnlySpan<float>)[0f, cellSize])
                    {
                        var p = cam.WorldToViewportPoint(centre + Vector3.Transform(new Vector3(x * canvasWidth, y, z * canvasHeight) * scale, turn));
                        if (!(p.Z > 0f && p.X >= ClearSideMargin && p.X <= 1f - ClearSideMargin && p.Y >= bottom && p.Y <= 1f - top)) return false;
                    }
            return true;
        }
        if (Fits(1f)) return 1f;
        float lo = 0f, hi = 1f; // a smaller picture only moves in towards its centre: halve the range to the largest that fits
        for (int i = 0; i < 16; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Share of the window's width kept free at either side of the finished picture.</summary>
    const float ClearSideMargin = 0.01f;

    /// <summary>Fits the camera again after a resize; the knife's run is left alone while it cuts.</summary>
    void FitCamera()
    {
        var fit = PlaceCamera();
        if (!GameManager.instance.playerController.isFinalSplting && !isCanvasCompleted) PlaceFromFit(fit);
    }

    void PlaceFrame(int w, int h)
    {
        const float y = -0.3f;
        float s = cellSize, f = frameWidth;
        float sideLength = s * h - 2f * f, endLength = s * w - 2f * f;
        float sideX = (f + s * w) / 2f, endZ = (f + s * h) / 2f;
        Set(leftFrame, new Vector3(-sideX, y, 0f), new Vector3(1f, 1f, sideLength));
        Set(rightFrame, new Vector3(sideX, y, 0f), new Vector3(1f, 1f, sideLength));
        Set(topFrame, new Vector3(0f, y, endZ), new Vector3(1f, 1f, endLength));
        Set(bottomFrame, new Vector3(0f, y, -endZ), new Vector3(1f, 1f, endLength));
        float cx = s * w / 2f + f, cz = s * h / 2f + f;
        leftTopCorner.transform.localPosition = new Vector3(-cx, y, cz);
        rightTopCorner.transform.localPosition = new Vector3(cx, y, cz);
        rightBottomCorner.transform.localPosition = new Vector3(cx, y, -cz);
        leftBottomCorner.transform.localPosition = new Vector3(-cx, y, -cz);

        static void Set(MeshRenderer piece, Vector3 position, Vector3 scale)
        {
            // A picture one cell across leaves the bar no length: the corners meet and close that side alone,
            // and a bar of no length would be an empty box, which the physics refuses.
            piece.gameObject.SetActive(scale.Z > 0f);
            if (scale.Z <= 0f) return;
            piece.transform.localScale = scale;
            piece.transform.localPosition = position;
        }
    }

    public void BuildCellContains()
    {
        cellContainerDict = new Dictionary<Color32, List<CellContainer>>();
        int w = patternWidth, h = patternHeight;
        float s = cellSize;
        var origin = new Vector3((1 - w) / 2f * s, 0f, (1 - h) / 2f * s) + transform.position;
        var remaining = new HashSet<Color32>(remainColorList);
        var holders = world.pools[PoolNames.CellContainers];
        var done = world.pools[PoolNames.DoneGems];
        var pixels = pattern.GetPixels32();
        bool symbols = GameDatas.colorSymbolsSetting != 0;
        // Every cell's gem ends up under the cell parent: room for all of them now, not a step at a time as cells fill.
        cellParent.EnsureChildCapacity(w * h);
        // The arrows over a colour's last cells come from their pool, made now rather than in the frame they show.
        var arrow = cellContainerPrefab.GetComponent<CellContainer>()!.arrowPrefab;
        world.pools[PoolNames.Coins].TopUp(arrow.gameObject, ArrowsShown);
        for (int i = 0; i < h; i++)
        {
            for (int j = 0; j < w; j++)
            {
                var c = pixels[i * w + j];
                var p = origin + new Vector3(s * j, 0f, s * i);
                if (remaining.Contains(c))
                {
                    var holder = holders.Spawn(cellContainerPrefab, p, Quaternion.Identity, transform).GetComponent<CellContainer>()!;
                    holder.Initialize(c, s);
                    holder.SetSymbol(ColorSymbols.Mesh(ColorSymbols.For(colorListByNum.IndexOf(c))), symbols, s);
                    if (!cellContainerDict.TryGetValue(c, out var list))
                    {
                        list = new List<CellContainer>();
                        cellContainerDict[c] = list;
                    }
                    list.Add(holder);
                }
                else
                {
                    var gem = done.Spawn(doneCellPrefab, p, Quaternion.Identity, doneCellParent).GetComponent<GemController>()!;
                    gem.Initialized01(colorMaterialDict[c], c.a == 0);
                }
            }
        }
    }

    /// <summary>Shows or hides the colour-blind aid's marks on every cell still to fill.</summary>
    public void ShowSymbols(bool shown)
    {
        foreach (var list in cellContainerDict.Values)
            foreach (var holder in list) holder.ShowSymbol(shown);
    }

    public void UpdateCoverMeshes()
    {
        var lc = GameManager.instance.levelController;
        var spawner = lc.gemSpawner;
        if (removeCover != null) Destroy(removeCover.gameObject);

        var cover = Instantiate(coverPrefab, new Vector3(0f, 0f, canvasHeight), Quaternion.Identity);
        removeCover = cover.GetComponent<MeshFilter>()!;
        cover.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor(Material.BaseColor, coverColor);
        var toCover = cover.worldToLocalMatrix;

        curActionColor = colorListByNum[canvasProgress];
        activeCellContainList = cellContainerDict[curActionColor];
        activeCellNum = activeCellContainList.Count;

        spawner.gemMaterial = colorMaterialDict[curActionColor];
        spawner.gemIsGlass = curActionColor.a == 0;
        Color tint = curActionColor;
        spawner.preloadGemMat.SetColor(Material.BaseColor, tint);
        lc.effectMat.SetColor(Material.BaseColor, tint);

        remainColorList.Remove(curActionColor);

        var parts = combineScratch;
        parts.Clear();
        foreach (var holder in activeCellContainList)
        {
            var tile = holder.coverMeshFilter;
            // row vectors: the tile's own placement first, then into the cover's space
            parts.Add(new CombineInstance(tile.sharedMesh!, tile.transform.localToWorldMatrix * toCover));
            holder.gameObject.SetActive(true);
        }
        removeCover.mesh = new Mesh { name = "current cover" };
        removeCover.mesh.CombineMeshes(parts);

        spawner.spawnNumber = activeCellContainList.Count + GemSpawner.ExtraGems;

        if (remainCover != null)
        {
            Destroy(remainCover.gameObject);
            remainCover = null;
        }
        if (remainColorList.Count == 0) return;

        var rest = Instantiate(coverPrefab, new Vector3(0f, 0f, canvasHeight), Quaternion.Identity);
        rest.SetParent(transform, true);
        remainCover = rest.GetComponent<MeshFilter>()!;
        rest.GetComponent<MeshRenderer>()!.sharedMaterial!.SetColor(Material.BaseColor, coverColor);
        var toRestCover = rest.worldToLocalMatrix;
        parts.Clear();
        foreach (var c in remainColorList)
        {
            foreach (var holder in cellContainerDict[c])
            {
                var tile = holder.coverMeshFilter;
                parts.Add(new CombineInstance(tile.sharedMesh!, tile.transform.localToWorldMatrix * toRestCover));
            }
        }
        remainCover.mesh = new Mesh { name = "remaining cover" };
        remainCover.mesh.CombineMeshes(parts);
        parts.Clear();
    }

    /// <summary>Peels the current cover off from the +x edge to beyond the −x edge, then brings the gems.</summary>
    public IEnumerator RemoveCurrentCover()
    {
        var cover = removeCover;
        if (cover == null) yield break; // nothing left to peel
        var holder = cover.GetComponent<ModifierHolder>()!;
        var bend = cover.GetComponent<Bend>()!;
        holder.NotifyMeshChanged();
        holder.NotifyMeshUpdated();
        float width = cellSize * patternWidth;
        bend.offset = new Vector3(width / 2f, 0f, 0f);
        bend.upperLimit = 2f + width;
        var offset = new Vector3(width / 2f, 0f, 0f);
        GameManager.instance.sounds?.Play(GameSounds.Whoosh);

        while (offset.X > -width / 2f - 2f)
        {
            // a rebuild (debug key M) replaced this cover and peels its own: this peel is over
            if (cover.gameObject.isDestroyed) yield break;
            offset.X += time.deltaTime * (width / -1.2f);
            bend.offset = offset;
            holder.Apply(); // deform now, so this frame's picture shows this frame's offset
            yield return null;
        }

        Destroy(cover.gameObject);
        removeCover = null;
        GameManager.instance.playerController.StartPlay();
    }

    public void StartAction() => StartCoroutine(RemoveCurrentCover());

    /// <summary>Cells of a colour left empty when each of them gets an arrow.</summary>
    public const int ArrowsShown = 9;

    public void RegisterCellFilled(CellContainer cellContainer, Collider cellCollider)
    {
        activeCellContainList.Remove(cellContainer);
        int r = activeCellContainList.Count;
        float fill = (float)(activeCellNum - r) / activeCellNum;
        GameManager.instance.uiManager.UpdateProgressBar(fill);
        if (r == 0)
        {
            OnCurrentColorClear();
        }
        else if (r == ArrowsShown)
        {
            foreach (var holder in activeCellContainList) holder.ShowArrow();
        }
    }

    public void OnCurrentColorClear()
    {
        canvasProgress++;
        if (!countsForProgress)
        {
            isCanvasCompleted = canvasProgress == colorListByNum.Count;
            GameManager.instance.playerController.StartCollectGems();
            return;
        }
        if (canvasProgress == colorListByNum.Count)
        {
            isCanvasCompleted = true;
            // The coins earned go in the same commit as the level, so a kill never pays twice or not at all.
            coinsPaid = CoinsPerColor * colorListByNum.Count;
            GameDatas.SavePictureFinished(GameDatas.playerLevel, coinsPaid);
            GameManager.instance.uiManager?.UpdateCoinNum();
            GameAnalytics.LogPendingFinish();
        }
        else GameDatas.canvasProgress = GameDatas.canvasProgress + 1;
        GameManager.instance.playerController.StartCollectGems();
    }

    public void StartNextColor()
    {
        UpdateCoverMeshes();
        GameManager.instance.uiManager.SetUIColorIcons();
        StartCoroutine(RemoveCurrentCover());
    }

    public void DoCanvasDoneAnim() => StartCoroutine(ShowCanvasDone());

    public IEnumerator ShowCanvasDone()
    {
        yield return new WaitForSeconds(0.3f);
        FillCells();
        var gm = GameManager.instance;
        transform.TweenRotateBy(new Vector3(0f, SpinDegrees, 0f), 2f)
            .SetEase(Ease.OutBack)
            .OnComplete(ShowLevelClear)
            .Recycle();
        if (levelClearScaleFactor < 1f)
            transform.TweenScale(new Vector3(levelClearScaleFactor), 1.5f).Recycle();
        gm.levelController.LevelClear();
    }

    /// <summary>The level-clear screen, the coins this picture paid flying from it to the counter.</summary>
    void ShowLevelClear()
    {
        var cam = GameManager.instance.mainCamera;
        var centre = cam.WorldToScreenPoint(transform.position);
        var edge = cam.WorldToScreenPoint(transform.position + new Vector3(canvasWidth / 2f * transform.localScale.X, 0f, 0f));
        float spread = MathF.Abs(edge.X - centre.X) * 0.7f;
        GameManager.instance.uiManager.ShowLevelClear(coinsPaid, new Vector2(centre.X, centre.Y), spread);
        StartCoroutine(Sparkle());
    }

    /// <summary>Bursts over the finished picture and seconds between them: it twinkles while the coins fly.</summary>
    const int SparkleBursts = 45;
    const float SparkleGap = 0.04f;
    /// <summary>The twinkle's sparks against a cell burst's: big enough to read over a whole picture.</summary>
    const float SparkleSize = 2.5f;

    /// <summary>
    /// The finished picture twinkles in its own colours: the cell burst's sparks over one gem after another. It is the
    /// canvas's own routine, so the next level's build, which destroys the canvas, ends it.
    /// </summary>
    IEnumerator Sparkle()
    {
        var lc = GameManager.instance.levelController;
        var gems = new List<GemController>();
        foreach (var parent in new[] { cellParent, doneCellParent })
            foreach (var gem in parent.GetComponentsInChildren<GemController>())
                if (gem.gameObject.activeInHierarchy) gems.Add(gem); // the glass ones have shrunk away
        if (gems.Count == 0) yield break;
        for (int i = 0; i < SparkleBursts; i++)
        {
            // A prime stride walks the picture evenly and draws nothing from the game's random sequence.
            var gem = gems[(int)((long)i * 7919 % gems.Count)];
            // Paler than the gem, or its sparks vanish against it.
            lc.CellFilled(gem.transform.position + new Vector3(0f, cellSize * 0.3f, 0f), Color.Lerp(gem.gemMeshRenderer.sharedMaterial!.color, Color.White, 0.6f),
                SparkleSize);
            yield return new WaitForSeconds(SparkleGap);
        }
    }

    /// <summary>
    /// The finished picture closes its gaps, so it reads as a picture: every gem on it grows to its cell's
    /// width, and the transparent colour's gems shrink away so its cells show the board, the picture's background.
    /// </summary>
    void FillCells()
    {
        Material? clear = null;
        foreach (var (c, m) in colorMaterialDict) if (c.a == 0) clear = m;
        foreach (var parent in new[] { cellParent, doneCellParent })
            foreach (var gem in parent.GetComponentsInChildren<GemController>())
            {
                var t = gem.transform;
                if (clear != null && gem.gemMeshRenderer.sharedMaterial == clear)
                {
                    t.TweenScale(Vector3.Zero, 0.4f).OnComplete(() => gem.gameObject.SetActive(false)).Recycle();
                    continue;
                }
                // The mesh is 1 across at its renderer's scale; a little over the cell hides the seams between hexes.
                float fill = CellFillShare * cellSize / gem.gemMeshRenderer.transform.localScale.X;
                t.TweenScale(new Vector3(fill), 0.4f).SetEase(Ease.OutBack).Recycle();
            }
    }

    /// <summary>Coins a finished picture pays for each of its colours, so a bigger picture pays more.</summary>
    public const int CoinsPerColor = 10;

    /// <summary>How wide a finished picture's gem stands, share of its cell.</summary>
    const float CellFillShare = 1.08f;
}
