using System.Collections;
using System.Numerics;
using PixelTilt.Blocks;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;

namespace PixelTilt.Level;

/// <summary>
/// Chooses the picture to play, clones its canvas template, replaces it with the next one, starts
/// play on it, and plays the clear effects. Also the hub through which the other parts reach the
/// live canvas.
/// </summary>
public sealed class LevelController : Behaviour
{
    /// <summary>One canvas template per level, in level order; each has a <see cref="CanvasBuilder"/> on its root. At least one.</summary>
    public GameObject[] patternPrefabs = Array.Empty<GameObject>();
    /// <summary>Template indices in shuffled order; the pictures from level count + 1 on, cycling. Built once per start of the app.</summary>
    public List<int> levelList = new();
    /// <summary>The live level's canvas; null before the first level and while one is being replaced.</summary>
    public CanvasBuilder currentCanvas = null!;
    /// <summary>Phase of the current colour: 1 board, 2 transition, 3 collect.</summary>
    public int levelStatus;

    /// <summary>Debug override: play template <see cref="debugLevelIndex"/> with <see cref="progressNum"/> colours done.</summary>
    public bool debugMode;
    public int debugLevelIndex;
    public int progressNum;

    public Transform levelClearEffectTrans = null!;
    public Transform colorClearEffectTrans = null!;
    public ParticleSystem levelClearLeft = null!;
    public ParticleSystem levelClearRight = null!;
    public ParticleSystem colorClearEffect = null!;
    /// <summary>The sparks of a cell catching its gem: one system, moved to each cell as it fills; null where the scene has none.</summary>
    public ParticleSystem? cellBurst;
    /// <summary>Sparks per filled cell: a handful, as a colour fills dozens of cells in a run.</summary>
    public const int CellBurstCount = 10;

    /// <summary>The scene's gem spawner; the route by which the canvas, gems and player reach it.</summary>
    public GemSpawner gemSpawner = null!;
    /// <summary>A scene material tinted with the current colour at the start of each colour.</summary>
    public Material effectMat = null!;
    /// <summary>Camera tilt in degrees, read by the canvas when it is built. From scene.json (camera.tiltAngle).</summary>
    public float cameraTiltAngle;
    /// <summary>The block stage's builder.</summary>
    public PatternBuilder currentPattern = null!;
    /// <summary>The block stage's walls.</summary>
    public WallController wallController = null!;
    /// <summary>Camera distance along z for the block stage, world units. From scene.json (blocks.cameraZPos).</summary>
    public float cameraZPos;
    /// <summary>Where cut block pieces are moved to.</summary>
    public Transform slicedTransParent = null!;
    /// <summary>Coin template that the block stage spawns.</summary>
    public GameObject coinPrefab = null!;

    protected override void Start()
    {
        levelList = new List<int>(patternPrefabs.Length);
        for (int i = 0; i < patternPrefabs.Length; i++) levelList.Add(i);
        ShuffleList(levelList);
        initDatas();
        PrepareLevel();
    }

    /// <summary>
    /// Sattolo's shuffle, in place: the swap partner is drawn from below i only, so with two or
    /// more levels no index stays where it was and the replay order never starts with a repeat.
    /// </summary>
    public void ShuffleList(List<int> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            int j = GameRandom.Range(0, i);
            (list[j], list[i]) = (list[i], list[j]);
        }
    }

    public void initDatas()
    {
        levelStatus = 1;
        if (currentCanvas != null)
        {
            // the cover being peeled hangs at the root, not under the canvas
            if (currentCanvas.removeCover is { isDestroyed: false } cover) Destroy(cover.gameObject);
            Destroy(currentCanvas.gameObject);
            currentCanvas = null!;
        }
    }

    /// <summary>Chooses the level from the saved values, clones its template and builds its canvas.</summary>
    public void PrepareLevel() => PrepareLevel(-1);

    void PrepareLevel(int template)
    {
        int n = patternPrefabs.Length;
        int index = Math.Max(GameDatas.playerLevel, 1) - 1;
        if (index >= n) index = levelList[index % n];
        if (template >= 0) index = template;
        else if (GameDatas.canvasProgress > 0)
        {
            int resume = ResumedIndex(n);
            if (resume >= 0) index = resume; // resume the picture left with colours done
            else GameDatas.canvasProgress = 0; // that picture is gone or changed: this level's, afresh
        }
        if (GameDatas.canvasProgress <= 0)
            GameDatas.store.SetInts(new KeyValuePair<string, int>[] { new(GameDatas.LastCanvasIdKey, index), new(GameDatas.LastCanvasHashKey, PictureHash(index)) });
        if (debugMode)
        {
            index = debugLevelIndex;
            GameDatas.canvasProgress = progressNum; // before the build, which starts at this colour
        }

        builtTemplate = index;
        currentCanvas = Instantiate(patternPrefabs[index]).GetComponent<CanvasBuilder>()!;
        currentCanvas.CreateCanvas();
        var gm = GameManager.instance;
        gm.playerController.borderTrans = currentCanvas.transform;
        gm.uiManager.SetUIColorIcons();
        ReserveGems();
    }

    /// <summary>
    /// Replaces the live canvas with one of <paramref name="picture"/>, played once from its first colour:
    /// it neither reads nor writes the saved progress, so the player's own level is there again afterwards.
    /// </summary>
    public void PlayPicture(Texture2D picture)
    {
        initDatas();
        var clone = Instantiate(patternPrefabs[0]).GetComponent<CanvasBuilder>()!;
        clone.pattern = picture;
        clone.countsForProgress = false;
        currentCanvas = clone;
        currentCanvas.CreateCanvas();
        var gm = GameManager.instance;
        gm.playerController.borderTrans = currentCanvas.transform;
        gm.uiManager.SetUIColorIcons();
        ReserveGems();
    }

    /// <summary>
    /// A picture the player kept joins the levels at once, as the next start would bring it in: a template
    /// like the others' (the first one's board, frame and cells) after them, and a place at the end of the
    /// replay order. The list only grows, so the places of the level on the board and of the saved picture hold.
    /// Returns its template's index.
    /// </summary>
    public int AddPicture(Texture2D picture, string name)
    {
        GameObject template;
        using (world.BeginLoad()) // marked a template before the load ends, the clone never runs
        {
            template = Instantiate(patternPrefabs[0]);
            template.MarkTemplate();
        }
        template.name = name;
        template.GetComponent<CanvasBuilder>()!.pattern = picture;
        patternPrefabs = [.. patternPrefabs, template];
        levelList.Add(patternPrefabs.Length - 1);
        return patternPrefabs.Length - 1;
    }

    /// <summary>Gems the pool makes per frame while it is filled for a new level.</summary>
    public int gemsMadePerFrame = 64;
    /// <summary>Gems the pool is filled to whatever the level (the scene file's pool size).</summary>
    public int gemPoolFloor;
    [NonSerialized] int gemsNeeded;
    [NonSerialized] Routine? reserving;

    /// <summary>
    /// Fills the gem pool a little each frame while the menu shows, for the most gems the level has out at once (a
    /// later colour's block on top of the gems caught before it), so no play frame clones gems when a block is spawned.
    /// </summary>
    void ReserveGems()
    {
        gemsNeeded = Math.Max(gemPoolFloor, currentCanvas.MostGemsOut());
        cellBurst?.Reserve(); // a colour fills cells by the dozen: the sparks' room is made with the level, not in its frames
        reserving?.Stop();
        reserving = StartCoroutine(MakeGems());
    }

    IEnumerator MakeGems()
    {
        while (TopUpGems(gemsMadePerFrame) > 0) yield return null;
    }

    /// <summary>Makes up to <paramref name="most"/> gems towards the level's need; returns how many are still missing.</summary>
    int TopUpGems(int most) => world.pools[PoolNames.Gems].TopUp(gemSpawner.gemPrefab.gameObject, gemsNeeded, most);

    /// <summary>
    /// The template of the picture left with colours done, found by its identity (the list changes
    /// when pictures are added or removed); -1 when no template is that picture any more.
    /// </summary>
    int ResumedIndex(int n)
    {
        int id = GameDatas.lastCanvasId;
        // Saved before pictures had an identity: their place is all there is.
        if (!GameDatas.store.HasKey(GameDatas.LastCanvasHashKey)) return id >= 0 ? id % n : -1;
        int hash = GameDatas.lastCanvasHash;
        if (id >= 0 && id < n && PictureHash(id) == hash) return id;
        for (int i = 0; i < n; i++)
        {
            if (PictureHash(i) != hash) continue;
            GameDatas.lastCanvasId = i;
            return i;
        }
        return -1;
    }

    /// <summary>A template's picture identity: FNV-1a over its file name, size and pixels.</summary>
    public int PictureHash(int templateIndex)
    {
        var template = patternPrefabs[templateIndex];
        var picture = template.GetComponent<CanvasBuilder>()!.pattern;
        uint h = 2166136261;
        void Add(uint b) { h = (h ^ b) * 16777619; }
        foreach (char ch in Path.GetFileName(picture.sourcePath) ?? template.name) { Add(ch & 0xFFu); Add((uint)ch >> 8); }
        Add((uint)picture.width); Add((uint)picture.height);
        foreach (var c in picture.GetPixels32()) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
        return (int)h;
    }

    public void EnterNewLevel()
    {
        initDatas();
        PrepareLevel();
    }

    /// <summary>Template the live canvas was cloned from by <see cref="PrepareLevel()"/>.</summary>
    [NonSerialized] int builtTemplate = -1;

    /// <summary>
    /// Builds the live picture afresh from its first colour. Its saved progress goes back to 0; the
    /// player's level stays. A picture played once is played once again; so is a picture whose last
    /// colour is done (its finish is saved and paid already: a counted replay would pay it twice).
    /// </summary>
    public void RestartLevel()
    {
        var canvas = currentCanvas;
        if (canvas != null && (!canvas.countsForProgress || canvas.isCanvasCompleted))
        {
            PlayPicture(canvas.pattern);
            return;
        }
        GameDatas.canvasProgress = 0;
        initDatas();
        PrepareLevel(canvas != null ? builtTemplate : -1);
    }

    public void StartPlay()
    {
        TopUpGems(int.MaxValue); // play started before the menu frames had filled the pool: finish it now, before the block
        reserving?.Stop();
        currentCanvas.StartAction();
    }

    /// <summary>Places the clear effects for the camera's vertical field of view, in degrees.</summary>
    public void SetClearTransPos(float fieldOfView)
    {
        float z = (fieldOfView - 60f) * (-1.4f) / 30f + 3.6f;
        levelClearEffectTrans.localPosition = new Vector3(0f, 0f, z);
        colorClearEffectTrans.localPosition = new Vector3(0f, 0.8f, z);
    }

    public void LevelClear()
    {
        levelClearLeft.Play();
        levelClearRight.Play();
        GameManager.instance.sounds?.Play(GameSounds.Fanfare);
    }

    /// <summary>A small burst of the cell's colour where a gem has just filled it; the finished picture's twinkle uses bigger sparks.</summary>
    public void CellFilled(Vector3 at, Color color, float sizeScale = 1f)
    {
        if (cellBurst == null) return;
        // the sparks live in world space, so moving the one system between cells leaves earlier bursts where they were
        cellBurst.transform.position = at;
        cellBurst.startColor = color;
        cellBurst.Emit(CellBurstCount, sizeScale);
    }

    public void ColorClear()
    {
        colorClearEffect.Play();
        GameManager.instance.sounds?.Play(GameSounds.Chime);
    }
}
