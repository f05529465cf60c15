/*
 * Turns the scene's "blocks" section into live objects and wires them to the level controller, the
 * pause menu and the menu button. Build makes an inactive root holding the builder, walls, hole
 * and knife, with the runner on an object outside it, and then loads the picture and glyph
 * textures; a picture failure ends up in the runner's startError instead of leaving Build.
 * StartFromCommandLine comes after Build, as it needs the runner, and arranges for the stage to
 * begin by itself, under autoplay if asked.
 */
using System.Numerics;
using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Fracture;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.App;

/// <summary>
/// The block stage's objects, built from the scene file's "blocks" section: the builder with its
/// block template, materials, frame bars and blocks' parent, the eight walls, the hole, the knife,
/// and the runner that starts and ends the stage. Everything but the runner waits switched off.
/// </summary>
public sealed class BlockStage
{
    /// <summary>
    /// Build assigns this and the fields below before it returns, so its callers do not see the
    /// null defaults.
    /// </summary>
    public BlockStageRunner runner = null!;
    public PatternBuilder builder = null!;
    public WallController walls = null!;
    public HoleController hole = null!;
    public HoleTrigger holeTrigger = null!;
    public BlockKnife knife = null!;
    public GameObject blockTemplate = null!;

    /// <summary>The bundled pictures' folder and the glyphs' folder.</summary>
    public static string BundledAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Returns a stage even when the textures fail: only a PictureException from loading them is
    /// caught, and runner.startError then holds the reason. Other exceptions reach the caller. A
    /// null assetsDir means the bundled folder.
    /// </summary>
    public static BlockStage Build(World world, SceneData data, StarterScene scene, string? assetsDir = null)
    {
        var sec = data.Section("blocks");
        var s = new BlockStage();
        var lc = scene.levelController;
        using (world.BeginLoad())
        {
            // Kept beside the root, not under it: the runner must stay active while the root is
            // switched off, since it is what starts the stage.
            var runnerObject = world.CreateObject("BlockStageRunner");
            var root = world.CreateObject("BlockStage");
            root.SetActive(false);

            var colors = sec.Section("colors");
            // One ColorPack instance goes to both the ColorManager and the builder, so a change to
            // it is seen by both.
            var pack = new ColorPack
            {
                wallColor1 = colors.Color("wallColor1"),
                frameColor = colors.Color("frameColor"),
                wallColor = colors.Color("wallColor"),
                layer0Color = colors.Color("layer0Color"),
                fontColor = colors.Color("fontColor"),
            };
            world.CreateObject("ColorManager", root.transform).AddComponent<ColorManager>().colorPacks.Add(pack);

            // Read once and handed to both the builder and the block template, so the layout and
            // the blocks use the same measures.
            float blockSize = sec.Float("blockSize", above: 0);
            float blockHeight = sec.Float("blockHeight", above: 0);
            // One mesh shared by the four frame bars and the eight walls; editing it would reshape
            // all twelve.
            var box = Meshes.Box();

            // The builder, with the blocks' parent and the frame bars under it so the clear spins them together.
            var builderObject = world.CreateObject("PatternBuilder", root.transform);
            var pb = builderObject.AddComponent<PatternBuilder>();
            pb.blockSize = blockSize;
            pb.blockHeight = blockHeight;
            pb.frameWidth = sec.Float("frameWidth", min: 0);
            pb.bottomFrameHeight = sec.Float("bottomFrameHeight", min: 0);
            pb.topFrameHeight = sec.Float("topFrameHeight", min: 0);
            pb.sideFrameWidth = sec.Float("sideFrameWidth", min: 0);
            pb.fontSize = sec.Int("fontSize", min: 1, max: 64);
            pb.colorPack = pack;
            // The materials must be set before the bars and walls are made: Bar, Shatter and Plain
            // read them from pb when called, and a material assigned to pb later would not reach
            // renderers already built.
            pb.baseMaterial = new Material("block colour");
            pb.frameMaterial = new Material("frame");
            pb.wallMaterial = new Material("wall");
            pb.wall01Material = new Material("wall back");
            pb.layer0Mat = new Material("front");
            pb.fontBlockMat = new Material("front ink");
            pb.layerTransform = world.CreateObject("Layers", builderObject.transform).transform;
            // Frame bars and walls are all hidden boxes until the stage shows them.
            GameObject HiddenBox(string name, Transform parent, Material material)
            {
                var go = world.CreateObject(name, parent);
                go.AddComponent<MeshFilter>().sharedMesh = box;
                go.AddComponent<MeshRenderer>().sharedMaterial = material;
                // Each box is switched off by itself as well as through the root, so activating
                // the root does not reveal it.
                go.SetActive(false);
                return go;
            }
            Transform Bar(string name) => HiddenBox(name, builderObject.transform, pb.frameMaterial).transform;
            pb.leftFrame = Bar("LeftFrame");
            pb.rightFrame = Bar("RightFrame");
            pb.topFrame = Bar("TopFrame");
            pb.bottomFrame = Bar("BottomFrame");
            s.builder = pb;

            // The template is made without the stage root as its parent; the builder only gets its
            // transform to use as the prefab.
            s.blockTemplate = BuildBlockTemplate(world, sec, blockSize, blockHeight);
            pb.blockPrefab = s.blockTemplate.transform;

            // Walls: a shatter wall and a plain one per side.
            var wallsObject = world.CreateObject("Walls", root.transform);
            var wc = wallsObject.AddComponent<WallController>();
            wc.frameExplosionForce = sec.Float("frameExplosionForce", min: 0);
            wc.frameExplosionRadius = sec.Float("frameExplosionRadius", min: 0);
            var frag = sec.Section("fragments");
            int minFragments = frag.Int("min", min: 1, max: 200);
            // The minimum just read is the lower bound here, which keeps the pair in order: with a
            // min of 12, max may run from 12 to 200.
            int maxFragments = frag.Int("max", min: minFragments, max: 200);
            float fragmentArea = frag.Float("area", above: 0);
            // Builds one breakable wall: a hidden box in the wall material with a MeshFracture
            // that carries the scene's fragment limits. The four shatter walls get equal settings,
            // while the plain ones use wall01Material and have no fracture component.
            MeshFracture Shatter(string name)
            {
                var tool = HiddenBox(name, wallsObject.transform, pb.wallMaterial).AddComponent<MeshFracture>();
                tool.minFragments = minFragments;
                tool.maxFragments = maxFragments;
                tool.fragmentArea = fragmentArea;
                return tool;
            }
            Transform Plain(string name) => HiddenBox(name, wallsObject.transform, pb.wall01Material).transform;
            wc.leftWallShatter = Shatter("LeftWallShatter");
            wc.rightWallShatter = Shatter("RightWallShatter");
            wc.topWallShatter = Shatter("TopWallShatter");
            wc.bottomWallShatter = Shatter("BottomWallShatter");
            wc.leftWall = Plain("LeftWall");
            wc.rightWall = Plain("RightWall");
            wc.topWall = Plain("TopWall");
            wc.bottomWall = Plain("BottomWall");
            s.walls = wc;

            (s.hole, s.holeTrigger) = BuildHole(world, sec.Section("hole"), root.transform);
            s.knife = BuildKnife(world, sec.Section("knife"), root.transform, scene.mainCamera);

            // The level controller is shared with the picture mode, so the stage hands it its
            // builder, walls and camera distance here. The distance is limited to zero or below.
            lc.currentPattern = pb;
            lc.wallController = wc;
            lc.cameraZPos = sec.Float("cameraZPos", max: 0);

            var physics = world.Physics();
            // The masks rely on the layers set in the Build helpers: BuildKnife puts the knife on
            // the player layer and BuildBlockTemplate puts blocks on the block layer, so the knife
            // can meet the blocks. The hole's trigger is paired with slices and fragments,
            // including their in-hole layers. Moving an object to another layer means changing
            // these masks too.
            physics.SetLayerCollisionMask(GameDatas.BlockLayer, GameDatas.PlayerLayerMask);
            physics.SetLayerCollisionMask(GameDatas.HoleTriggerLayer, GameDatas.SlicedLayerMask | GameDatas.FragmentLayerMask
                | GameDatas.FragmentInHoleLayerMask | GameDatas.SlicedInHoleLayerMask);

            var runner = runnerObject.AddComponent<BlockStageRunner>();
            runner.builder = pb;
            runner.wallController = wc;
            runner.stageRoot = root;
            runner.knife = s.knife;
            // These objects belong to the picture mode; the runner gets the list here and the
            // stage does not own them.
            runner.pictureModeObjects.AddRange(PictureModeObjects(scene));
            s.runner = runner;
            scene.blockStageButton.runner = runner;
            scene.pauseMenu.blockKnife = s.knife;
            scene.pauseMenu.blockStage = runner;

            // Textures come last so that a failure leaves the objects and wiring complete: the
            // button and the pause menu still hold a runner, and it can tell why the stage will
            // not start. Neither pattern nor fontTexture is assigned unless both files load.
            try
            {
                var (picture, glyphs) = LoadTextures(assetsDir ?? BundledAssets, sec.String("picture"), sec.String("glyphs"), pb.fontSize);
                pb.pattern = picture;
                pb.fontTexture = glyphs;
            }
            catch (PictureException e)
            {
                runner.startError = $"The block stage cannot start: {e.Message}";
                world.log(runner.startError);
            }
        }
        return s;
    }

    /// <summary>The picture mode's objects that handle gem-layer bodies: player control (with the collect cup), the spawner, the ground and the fall trigger.</summary>
    static IEnumerable<GameObject> PictureModeObjects(StarterScene scene)
    {
        yield return scene.playerController.gameObject;
        yield return scene.levelController.gemSpawner.gameObject;
        yield return scene.ground;
        yield return scene.fallTrigger;
    }

    /// <summary>
    /// --mode blocks: the stage starts before the first frame; with --autoplay the autoplay player
    /// plays it, and with --levels N the run ends once N stages are cleared and torn down.
    /// False when the stage cannot start (the reason is already reported).
    /// </summary>
    public bool StartFromCommandLine(World world, GameOptions options, Platform.Host.HostOptions hostOptions)
    {
        // Checked before anything is changed, so a false result leaves the runner, the input
        // source and the host options as they were.
        if (!runner.canStart) return false;
        runner.beginOnStart = true;
        // Without autoplay the player keeps the usual input, and the host's frame count and stop
        // condition are left alone, so the level count has no effect here.
        if (!options.autoplay) return true;
        world.inputSource = new BlockAutoplay(runner, options.levels);
        // Headless runs one frame unless told otherwise; the autoplay runs until done, within ten minutes of game time.
        hostOptions.frames = options.frames ?? 60 * 600;
        if (options.levels is int levels)
        {
            // Captured by the lambda, so the count lasts between calls. The && skips the increment
            // until enough stages have ended; after that the checks see 1, 2, 3 and 4, and the
            // fourth one asks the host to stop.
            int framesAfter = 0;
            // A few frames after the last teardown, so the menu's transition has run.
            hostOptions.shouldStop = () => runner.stagesEnded >= levels && ++framesAfter > 3;
        }
        return true;
    }

    /// <summary>
    /// Reads the stage's picture from the level pictures' folder and the glyph texture from the glyphs'
    /// folder. A file that cannot be read, or is of a size the stage cannot use, is one error naming it.
    /// </summary>
    public static (Texture2D picture, Texture2D glyphs) LoadTextures(string assetsDir, string pictureName, string glyphsName, int fontSize)
    {
        // Both names are checked before either file is read, so a bad glyph name is reported even
        // if the picture is missing too. After that the picture is loaded and measured first, and
        // its error wins when both files are bad.
        var picturePath = Path.Combine(assetsDir, "levels", BareName(pictureName));
        var glyphsPath = Path.Combine(assetsDir, "glyphs", BareName(glyphsName));
        var picture = Texture2D.LoadPng(picturePath);
        // The limit is inclusive and applies to each side separately, so a picture of exactly
        // MaxSide by MaxSide is accepted.
        if (picture.width > LevelPictures.MaxSide || picture.height > LevelPictures.MaxSide)
            throw new PictureException($"The block picture '{picturePath}' is {picture.width} x {picture.height} pixels; it may be at most {LevelPictures.MaxSide} x {LevelPictures.MaxSide}.");
        var glyphs = Texture2D.LoadPng(glyphsPath);
        // Twelve steps of 9 pixels plus one glyph's width: a fontSize of 8 needs a texture at
        // least 116 wide and 8 high.
        int needW = 108 + fontSize;
        if (glyphs.width < needW || glyphs.height < fontSize)
            throw new PictureException($"The glyph texture '{glyphsPath}' is {glyphs.width} x {glyphs.height} pixels; with glyphs of {fontSize} it must be at least {needW} x {fontSize} (twelve glyphs along the bottom, 9 pixels apart).");
        return (picture, glyphs);
    }

    // The scene names files inside the bundled folders, nothing elsewhere.
    static string BareName(string name)
    {
        // Path.Combine would follow a separator or a dot name to another folder, so "a.png" passes
        // unchanged while "sub/a.png" throws. Both slashes are refused whatever the platform. The
        // PictureException lets Build report a bad name just like an unreadable file.
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name is "." or "..")
            throw new PictureException($"The block stage's file name '{name}' must be a plain file name in the bundled folder.");
        return name;
    }

    /// <summary>
    /// A block carries two boxes made from one mesh: its own, with a trigger on the block layer,
    /// and an inactive Slice child on the sliced layer with a rigid body. BlockItem receives
    /// references to both so it can switch between them. Neither renderer is given a material here.
    /// </summary>
    static GameObject BuildBlockTemplate(World world, SceneSection sec, float blockSize, float blockHeight)
    {
        // The box is 1 deep whatever blockHeight says; the height only goes to the BlockItem. Both
        // colliders below repeat these dimensions, so change all three together.
        var mesh = Meshes.Box(new Vector3(blockSize, blockSize, 1));
        var block = GameObject.CreateTemplate(world, "Block");
        block.layer = GameDatas.BlockLayer;
        block.AddComponent<MeshFilter>().sharedMesh = mesh;
        var main = block.AddComponent<MeshRenderer>();
        main.castShadows = false;
        var trigger = block.AddComponent<BoxCollider>();
        trigger.size = new Vector3(blockSize, blockSize, 1);
        trigger.isTrigger = true;

        var slice = world.CreateObject("Slice", block.transform);
        slice.layer = GameDatas.SlicedLayer;
        slice.AddComponent<MeshFilter>().sharedMesh = mesh;
        var sliceRenderer = slice.AddComponent<MeshRenderer>();
        sliceRenderer.castShadows = false;
        var sliceCollider = slice.AddComponent<BoxCollider>();
        sliceCollider.size = new Vector3(blockSize, blockSize, 1);
        sliceCollider.isTrigger = true;
        var rb = slice.AddComponent<Rigidbody>();
        // The slice starts kinematic, as a trigger and inactive, so it neither falls nor pushes
        // anything until those settings are changed. The force and torque meant for it are stored
        // on the BlockItem.
        rb.isKinematic = true;
        rb.mass = sec.Float("sliceMass", above: 0);
        slice.SetActive(false);

        var item = block.AddComponent<BlockItem>();
        item.sliceRigid = rb;
        item.sliceCollider = sliceCollider;
        item.blockHeight = blockHeight;
        item.mainRenderer = main;
        item.sliceBlockRenderer = sliceRenderer;
        item.sliceForce = sec.Vector3("sliceForce");
        item.sliceTorque = sec.Vector3("sliceTorque");
        return block;
    }

    /// <summary>
    /// The look, the trigger and both crash effects hang under the hole object, so moving that one
    /// object carries them all along.
    /// </summary>
    static (HoleController hole, HoleTrigger trigger) BuildHole(World world, SceneSection sec, Transform root)
    {
        var holeObject = world.CreateObject("Hole", root);
        holeObject.transform.position = new Vector3(0, sec.Float("height"), sec.Float("z"));
        var hole = holeObject.AddComponent<HoleController>();
        hole.holeRadius = sec.Float("holeRadius", above: 0);
        hole.moveSpeed = sec.Float("moveSpeed", min: 0);
        hole.attractForce = sec.Float("attractForce", min: 0);

        var look = world.CreateObject("HoleLook", holeObject.transform);
        // The scale is the diameter, so a radius of 1.5 gives 3. The look is a sibling of the
        // trigger, not its parent; otherwise this scale would enlarge the trigger's sphere too,
        // which already takes the radius directly.
        look.transform.localScale = new Vector3(hole.holeRadius * 2, hole.holeRadius * 2, hole.holeRadius * 2);
        look.AddComponent<MeshFilter>().sharedMesh = Meshes.Sphere();
        look.AddComponent<MeshRenderer>().sharedMaterial = new Material("hole") { color = sec.Color("color") };

        var triggerObject = world.CreateObject("HoleTrigger", holeObject.transform);
        triggerObject.layer = GameDatas.HoleTriggerLayer;
        var sphere = triggerObject.AddComponent<SphereCollider>();
        sphere.radius = hole.holeRadius;
        sphere.isTrigger = true;
        var ht = triggerObject.AddComponent<HoleTrigger>();
        ht.slicedCrashEffect = Crash(world, triggerObject.transform, "SlicedCrash");
        ht.fragmentCrashEffect = Crash(world, triggerObject.transform, "FragmentCrash");
        return (hole, ht);
    }

    static ParticleSystem Crash(World world, Transform parent, string name)
    {
        var p = world.CreateObject(name, parent).AddComponent<ParticleSystem>();
        p.shape = ParticleShape.Sphere;
        p.minLifetime = 0.3f;
        p.maxLifetime = 0.6f;
        // Without gravity the particles spread out from the hole instead of dropping away during
        // their 0.3 to 0.6 seconds.
        p.gravity = 0;
        return p;
    }

    /// <summary>
    /// The knife is two siblings under the root: a body with the blade's collider, and a separate
    /// model. Keeping them apart lets lookScale resize the picture without changing what the blade
    /// touches, but BlockKnife then has to place the model itself, through the reference it is
    /// given.
    /// </summary>
    static BlockKnife BuildKnife(World world, SceneSection sec, Transform root, Camera camera)
    {
        var knifeObject = world.CreateObject("BlockKnife", root);
        knifeObject.layer = GameDatas.PlayerLayer;
        var rb = knifeObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var blade = knifeObject.AddComponent<BoxCollider>();
        blade.isTrigger = true;
        // The blade is off from the start, so the knife cuts nothing until its collider is
        // enabled; the model is hidden likewise.
        blade.enabled = false;
        var model = world.CreateObject("KnifeLook", root);
        model.transform.localScale = new Vector3(sec.Float("lookScale", above: 0));
        model.AddComponent<MeshFilter>().sharedMesh = Meshes.Knife();
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material("knife") { color = sec.Color("color") };
        model.SetActive(false);
        var knife = knifeObject.AddComponent<BlockKnife>();
        knife.viewCamera = camera;
        knife.blade = blade;
        knife.model = model.transform;
        // One scene vector holds three measures: X is the thickness, Y the height and Z the depth.
        // They are stored on the knife, and the collider's own size is not set here.
        var size = sec.Vector3("blade");
        knife.bladeThickness = size.X;
        knife.bladeHeight = size.Y;
        knife.bladeDepth = size.Z;
        return knife;
    }
}
