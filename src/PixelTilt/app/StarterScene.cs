using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Audio;
using PixelTilt.Platform.Deform;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Player;
using PixelTilt.UI;

namespace PixelTilt.App;

/// <summary>
/// The game's scene, as the level designer lays it out: the game manager, the three controllers, the main
/// camera, the clear effects, and one canvas template per level picture with the cell holder, finished pixel,
/// cover and arrow templates they use. Tuning values, colours and sizes come from the scene file.
/// </summary>
public sealed class StarterScene
{
    public GameManager gameManager = null!;
    public LevelController levelController = null!;
    public UIManager uiManager = null!;
    public PlayerController playerController = null!;
    public Camera mainCamera = null!;
    public GameObject[] canvasTemplates = Array.Empty<GameObject>();
    /// <summary>The gem template, built with the play objects; the finished pixels are copies of it.</summary>
    public Transform gemTemplate = null!;
    /// <summary>The ground and the fall trigger under the board, which the block stage switches off while it runs.</summary>
    public GameObject ground = null!;
    public GameObject fallTrigger = null!;
    /// <summary>The pause menu and the main menu's block-stage button, which the block stage wires to itself.</summary>
    public PauseMenu pauseMenu = null!;
    public BlockStageButton blockStageButton = null!;
    /// <summary>The pictures the canvas templates were made from, one per template.</summary>
    public LevelPicture[] pictures = Array.Empty<LevelPicture>();

    public Transform cellContainerTemplate = null!;
    public Transform doneCellTemplate = null!;
    public Transform coverTemplate = null!;
    public Transform arrowTemplate = null!;

    /// <summary>The bundled level pictures with their list file.</summary>
    public static string BundledLevelsDir => Path.Combine(AppContext.BaseDirectory, "assets", LevelPictures.UserFolder);

    /// <summary>
    /// Builds the scene inside one load, so every creation step runs after all links are set.
    /// <paramref name="levelCount"/> makes that many templates from the pictures, repeating them if need be
    /// (tests); by default there is one per picture. <paramref name="configure"/> may change the level
    /// controller (debug override) before it wakes. <paramref name="data"/> is the scene file (the bundled one
    /// when null; the screens and play objects are built only when it is given). Player pictures are read from
    /// the "levels" folder of <paramref name="dataDir"/>; a picture that cannot be played is reported through
    /// <paramref name="report"/> and left out. <paramref name="pictures"/>, when given, are those pictures read
    /// ahead (<see cref="ReadPictures"/>).
    /// </summary>
    public static StarterScene Build(World world, int? levelCount = null, Action<LevelController>? configure = null,
        SceneData? data = null, string? dataDir = null, Action<string>? report = null, SoundBank? sounds = null,
        LevelPictureSet? pictures = null)
    {
        var s = new StarterScene();
        var own = data ?? SceneData.Load(SceneData.BundledPath);
        var cameraData = own.Section("camera");
        var canvasData = own.Section("canvas");
        float tilt = cameraData.Float("tiltAngle", above: 0f, max: 89f);
        var lightData = own.Section("light");
        var light = RenderRegistry.Of(world).lighting;
        light.exposure = lightData.Float("exposure", above: 0f, max: 2f);
        light.highlight = lightData.Float("highlight", min: 0f, max: 1f);
        var shadows = RenderRegistry.Of(world).contactShadows;
        shadows.size = lightData.Float("gemShadowSize", min: 0f, max: 5f);
        shadows.opacity = lightData.Float("gemShadowOpacity", min: 0f, max: 1f);
        shadows.reach = lightData.Float("gemShadowReach", above: 0f, max: 10f);

        var set = pictures ?? ReadPictures(dataDir);
        foreach (var e in set.errors) (report ?? (m => Console.Error.WriteLine(m)))($"PixelTilt: {e}");
        if (set.pictures.Count == 0)
            throw new SceneDataException($"no level picture could be read from '{BundledLevelsDir}' (see {LevelPictures.ListFile} there).");

        using (world.BeginLoad())
        {
            // Every pool the game reaches by name, so a misspelt name fails at once.
            foreach (var name in PoolNames.All) world.pools.Register(name);

            var cameraObject = world.CreateObject("Main Camera");
            cameraObject.transform.position = new Vector3(0f, 12f, -6f); // the canvas fits it when it is built
            cameraObject.transform.eulerAngles = new Vector3(tilt, 0f, 0f); // pitched down onto the board
            s.mainCamera = cameraObject.AddComponent<Camera>();
            s.mainCamera.backgroundColor = cameraData.Color("backgroundColor");

            var levelObject = world.CreateObject("LevelController");
            var lc = levelObject.AddComponent<LevelController>();
            var levelClear = world.CreateObject("LevelClearEffect", cameraObject.transform);
            lc.levelClearEffectTrans = levelClear.transform;
            lc.levelClearLeft = world.CreateObject("LevelClearLeft", levelClear.transform).AddComponent<ParticleSystem>();
            lc.levelClearRight = world.CreateObject("LevelClearRight", levelClear.transform).AddComponent<ParticleSystem>();
            var colorClear = world.CreateObject("ColorClearEffect", cameraObject.transform);
            lc.colorClearEffectTrans = colorClear.transform;
            lc.colorClearEffect = colorClear.AddComponent<ParticleSystem>();
            lc.cellBurst = CellBurst(world);
            lc.cameraTiltAngle = tilt;
            lc.effectMat = new Material("effect");
            lc.slicedTransParent = world.CreateObject("SlicedPieces").transform;
            s.levelController = lc;

            s.uiManager = world.CreateObject("UIManager").AddComponent<UIManager>();
            s.playerController = world.CreateObject("PlayerController").AddComponent<PlayerController>();

            var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
            gm.mainCamera = s.mainCamera;
            gm.levelController = lc;
            gm.playerController = s.playerController;
            gm.uiManager = s.uiManager;
            gm.sounds = sounds;
            s.gameManager = gm;

            (s.pauseMenu, s.blockStageButton) = UIScreens.Build(world, own, s.uiManager, dataDir);
            (s.gemTemplate, s.ground, s.fallTrigger) = PlayObjects.Build(world, own, lc, s.playerController);

            BuildCanvasTemplates(world, s, canvasData, tilt, s.gemTemplate, set.pictures, levelCount);
            lc.patternPrefabs = s.canvasTemplates;

            configure?.Invoke(lc);
        }
        return s;
    }

    /// <summary>The bundled level pictures, then the player's from the "levels" folder of <paramref name="dataDir"/>.</summary>
    public static LevelPictureSet ReadPictures(string? dataDir) =>
        LevelPictures.Load(BundledLevelsDir, dataDir == null ? null : Path.Combine(dataDir, LevelPictures.UserFolder));

    static void BuildCanvasTemplates(World world, StarterScene s, SceneSection d, float tilt, Transform gemTemplate, List<LevelPicture> pictures, int? levelCount)
    {
        float cellSize = d.Float("cellSize", above: 0f, max: 10f);
        float frameWidth = d.Float("frameWidth", above: 0f, max: 10f);
        float fieldOfView = d.Float("fieldOfView", min: 10f, max: 170f);
        // the camera fit needs the view's upper edge to point down at the board
        if (!(tilt > fieldOfView / 2f))
            throw d.Error("fieldOfView", $"must be below twice camera.tiltAngle ({2f * tilt:0.###}), is {fieldOfView:0.###}");
        float frameHeight = d.Float("frameHeight", above: 0f, max: 5f);
        float coverHeight = d.Float("coverHeight", min: 0f, max: 5f);
        var coverColor = d.Color("coverColor");

        var boardMat = new Material("board") { mainTexture = CanvasMeshes.CellTexture((Color32)d.Color("boardColor"), (Color32)d.Color("gridColor")) };
        var frameMat = new Material("frame") { color = d.Color("frameColor") };
        var baseMat = new Material("cell") { color = Color.White, contactShadow = true }; // the gems' colours are copies of it
        var coverMat = new Material("cover") { color = coverColor };

        s.arrowTemplate = BuildArrowTemplate(world, d);
        s.cellContainerTemplate = BuildCellContainerTemplate(world, coverHeight, s.arrowTemplate);
        s.doneCellTemplate = BuildDoneCellTemplate(world, gemTemplate);
        s.coverTemplate = BuildCoverTemplate(world, d.Section("bend"), coverMat);

        var boardMesh = CanvasMeshes.Slab(new Vector3(-0.5f, -0.2f, -0.5f), new Vector3(0.5f, 0f, 0.5f), "board");
        var barMesh = CanvasMeshes.Slab(new Vector3(-frameWidth / 2f, 0f, -0.5f), new Vector3(frameWidth / 2f, frameHeight, 0.5f), "frame bar");

        int count = levelCount ?? pictures.Count;
        var templates = new GameObject[count];
        var used = new HashSet<string>();
        s.pictures = new LevelPicture[count];
        for (int i = 0; i < count; i++)
        {
            var picture = pictures[i % pictures.Count];
            string name = picture.name;
            for (int k = 2; !used.Add(name); k++) name = $"{picture.name}#{k}";
            var t = GameObject.CreateTemplate(world, name);
            var cb = t.AddComponent<CanvasBuilder>();
            t.AddComponent<PixelContainer>();
            cb.pattern = picture.texture;
            cb.baseMaterial = baseMat;
            cb.cellSize = cellSize;
            cb.frameWidth = frameWidth;
            cb.coverColor = coverColor;
            cb.fieldOfView = fieldOfView;
            cb.cellContainerPrefab = s.cellContainerTemplate;
            cb.doneCellPrefab = s.doneCellTemplate;
            cb.coverPrefab = s.coverTemplate;

            var board = world.CreateObject("Board", t.transform);
            board.layer = GameDatas.BoardLayer;
            board.AddComponent<MeshFilter>().sharedMesh = boardMesh;
            board.AddComponent<MeshRenderer>().sharedMaterial = boardMat;
            var floor = board.AddComponent<BoxCollider>();
            floor.size = new Vector3(1f, 0.2f, 1f);
            floor.center = new Vector3(0f, -0.1f, 0f);
            cb.canvasBoard = board.transform;

            cb.leftFrame = Bar("LeftFrame", false);
            cb.rightFrame = Bar("RightFrame", false);
            cb.topFrame = Bar("TopFrame", true);
            cb.bottomFrame = Bar("BottomFrame", true);
            cb.leftTopCorner = Corner("LeftTopCorner", -1, 1);
            cb.rightTopCorner = Corner("RightTopCorner", 1, 1);
            cb.leftBottomCorner = Corner("LeftBottomCorner", -1, -1);
            cb.rightBottomCorner = Corner("RightBottomCorner", 1, -1);

            cb.cellParent = world.CreateObject("CellParent", t.transform).transform;
            cb.doneCellParent = world.CreateObject("DoneCellParent", t.transform).transform;
            templates[i] = t;
            s.pictures[i] = picture;

            MeshRenderer Bar(string barName, bool across)
            {
                var bar = world.CreateObject(barName, t.transform);
                bar.layer = GameDatas.BoardLayer;
                // bars grow along their own z; the top and bottom ones turn so their z runs along the world x
                if (across) bar.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
                bar.AddComponent<MeshFilter>().sharedMesh = barMesh;
                var r = bar.AddComponent<MeshRenderer>();
                r.sharedMaterial = frameMat;
                var wall = bar.AddComponent<BoxCollider>();
                wall.size = new Vector3(frameWidth, frameHeight, 1f);
                wall.center = new Vector3(0f, frameHeight / 2f, 0f);
                return r;
            }

            MeshRenderer Corner(string cornerName, float sx, float sz)
            {
                var c = world.CreateObject(cornerName, t.transform);
                c.layer = GameDatas.BoardLayer;
                c.AddComponent<MeshFilter>().sharedMesh = CanvasMeshes.Corner(frameWidth, sx, sz, 0f, frameHeight);
                var r = c.AddComponent<MeshRenderer>();
                r.sharedMaterial = frameMat;
                float f = frameWidth;
                // the two bands of the L, so the corner cell stays open
                var along = c.AddComponent<BoxCollider>();
                along.size = new Vector3(2f * f, frameHeight, f);
                along.center = new Vector3(-sx * f, frameHeight / 2f, -sz * f / 2f);
                var side = c.AddComponent<BoxCollider>();
                side.size = new Vector3(f, frameHeight, f);
                side.center = new Vector3(-sx * f / 2f, frameHeight / 2f, -sz * 1.5f * f);
                return r;
            }
        }
        s.canvasTemplates = templates;
    }

    static Transform BuildArrowTemplate(World world, SceneSection d)
    {
        var arrow = GameObject.CreateTemplate(world, "Arrow");
        // the pivot bobs; the body under it holds the size, so the bob's height stays in world units
        var pivot = world.CreateObject("Pivot", arrow.transform);
        var body = world.CreateObject("Body", pivot.transform);
        body.transform.localScale = new Vector3(d.Float("arrowSize", above: 0f, max: 10f));
        body.AddComponent<MeshFilter>().sharedMesh = Meshes.Arrow();
        var r = body.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("arrow") { color = d.Color("arrowColor") };
        r.castShadows = false;
        var bob = arrow.AddComponent<HintArrow>();
        bob.body = pivot.transform;
        bob.height = d.Float("arrowBobHeight", min: 0f, max: 5f);
        bob.speed = d.Float("arrowBobSpeed", min: 0f, max: 20f);
        return arrow.transform;
    }

    static Transform BuildCellContainerTemplate(World world, float coverHeight, Transform arrow)
    {
        var go = GameObject.CreateTemplate(world, "CellContainer");
        go.layer = GameDatas.CellContainerLayer;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 0.3f, 1f);
        var holder = go.AddComponent<CellContainer>();
        holder.cellCollider = box;
        holder.arrowPrefab = arrow;
        var tile = world.CreateObject("CoverTile", go.transform);
        holder.coverMeshFilter = tile.AddComponent<MeshFilter>();
        holder.coverMeshFilter.sharedMesh = CanvasMeshes.CoverTile(coverHeight);
        var symbol = world.CreateObject("Symbol", go.transform);
        holder.symbolFilter = symbol.AddComponent<MeshFilter>();
        var mark = symbol.AddComponent<MeshRenderer>();
        mark.sharedMaterial = ColorSymbols.BoardMaterial;
        mark.castShadows = false;
        symbol.SetActive(false);
        return go.transform;
    }

    /// <summary>A finished pixel is a gem that stays put: a copy of the gem template with its body held still and its collider off.</summary>
    static Transform BuildDoneCellTemplate(World world, Transform gem)
    {
        var copy = world.Instantiate(gem.gameObject, Vector3.Zero, Quaternion.Identity);
        copy.MarkTemplate();
        copy.name = "DoneGem";
        copy.transform.localScale = gem.localScale;
        var gc = copy.GetComponent<GemController>()!;
        if (gc.gemRigid != null) gc.gemRigid.isKinematic = true;
        if (gc.gemCollider != null) gc.gemCollider.enabled = false;
        return copy.transform;
    }

    static Transform BuildCoverTemplate(World world, SceneSection bendData, Material material)
    {
        var go = GameObject.CreateTemplate(world, "Cover");
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh { name = "cover" };
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        go.AddComponent<ModifierHolder>();
        var bend = go.AddComponent<Bend>();
        bend.angle = bendData.Float("angle", min: -1440f, max: 1440f);
        bend.axis = NonZero(bendData, "axis");
        bend.direction = NonZero(bendData, "direction");
        bend.limitRegion = bendData.Bool("limitRegion");
        return go.transform;
    }

    static Vector3 NonZero(SceneSection d, string key)
    {
        var v = d.Vector3(key);
        if (v.LengthSquared() < 1e-8f) throw d.Error(key, "must not be [0, 0, 0]");
        return v;
    }

    // short, small and quick to fall: a spark over the cell, gone before the next few land
    static ParticleSystem CellBurst(World world)
    {
        var p = world.CreateObject("CellBurst").AddComponent<ParticleSystem>();
        p.minLifetime = 0.25f;
        p.maxLifetime = 0.45f;
        p.minSpeed = 1.2f;
        p.maxSpeed = 2.4f;
        p.minSize = 0.04f;
        p.maxSize = 0.08f;
        p.gravity = 6f;
        p.drag = 2f;
        p.coneAngle = 60f;
        p.burstCount = 0;
        p.duration = 0f;
        p.maxParticles = 300;
        return p;
    }
}
