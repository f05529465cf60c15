using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Player;

namespace PixelTilt.App;

/// <summary>The gem template, spawner, cups, knife, fall trigger and ground, built from the scene file.</summary>
public static class PlayObjects
{
    /// <summary>Tuning values of the "gems" section, checked so a value that would break play fails at load.</summary>
    public sealed record GemTuning(
        float gemSize, int spawnSpeed, float gemDiameter, float gemMass, int poolSize, float landingSpeed, float landingTime,
        float angleSpeed, float ySpeed, float xzSpeed, Vector3 startForce,
        float radius, float collectSpeed, float suctionHeight,
        Vector3 rotateSpeed, float groundY, float fallTriggerY, Color cupColor, Color knifeColor, Color coinColor)
    {
        public static GemTuning Read(SceneSection s) => new(
            gemSize: s.Float("gemSize", above: 0f),
            spawnSpeed: s.Int("spawnSpeed", min: 1),
            gemDiameter: s.Float("gemDiameter", above: 0f),
            gemMass: s.Float("gemMass", above: 0f),
            poolSize: s.Int("poolSize", min: 0, max: 5000),
            landingSpeed: s.Float("landingSpeed", above: 0f),
            landingTime: s.Float("landingTime", min: 0f),
            angleSpeed: s.Float("angleSpeed"),
            ySpeed: s.Float("ySpeed", min: 0f),
            xzSpeed: s.Float("xzSpeed", min: 0f),
            startForce: s.Vector3("startForce"),
            radius: s.Float("radius", above: 0f),
            collectSpeed: s.Float("collectSpeed", above: 0f),
            suctionHeight: s.Float("suctionHeight"),
            rotateSpeed: s.Vector3("rotateSpeed"),
            groundY: s.Float("groundY", max: -1f),
            fallTriggerY: s.Float("fallTriggerY", max: -1f),
            cupColor: s.Color("cupColor"),
            knifeColor: s.Color("knifeColor"),
            coinColor: s.Color("coinColor"));
    }

    /// <summary>Tuning values of the "player" section.</summary>
    public sealed record PlayerTuning(
        float tiltSpeed, float maxTileAngle, Vector3 cupOriPos, Vector3 cleanerOriPos, Vector3 cleanerEndPos,
        float knifeMoveSpeed, float knifeY)
    {
        /// <summary>Steeper than this and gems fly off the board before a player can react.</summary>
        public const float MaxTiltLimit = 45f;

        public static PlayerTuning Read(SceneSection s) => new(
            tiltSpeed: s.Float("tiltSpeed", above: 0f),
            maxTileAngle: s.Float("maxTileAngle", above: 0f, max: MaxTiltLimit),
            cupOriPos: s.Vector3("cupOriPos"),
            cleanerOriPos: s.Vector3("cleanerOriPos"),
            cleanerEndPos: s.Vector3("cleanerEndPos"),
            knifeMoveSpeed: s.Float("knifeMoveSpeed", above: 0f),
            knifeY: s.Float("knifeY"));
    }

    /// <summary>
    /// Builds the play objects and links them into the level and player controllers; returns the gem template
    /// (finished pixels are copies of it) and the ground and fall trigger (the block stage switches them off).
    /// </summary>
    public static (Transform gemTemplate, GameObject ground, GameObject fallTrigger) Build(World world, SceneData data,
        LevelController levelController, PlayerController playerController)
    {
        var g = GemTuning.Read(data.Section("gems"));
        var p = PlayerTuning.Read(data.Section("player"));
        var physics = world.Physics();
        SetLayerMatrix(physics);

        var gem = BuildGemTemplate(world, g);
        RenderRegistry.Of(world).contactShadows.depth = gem.GetComponent<SphereCollider>()!.radius * GemController.PooledScale;
        // Made a few a frame with the level's own need once the menu shows: the first screen has no gems.
        levelController.gemPoolFloor = g.poolSize;

        // The spawner: the block hangs under gemParent and slides in with it.
        var spawnerObject = world.CreateObject("GemSpawner");
        var spawner = spawnerObject.AddComponent<GemSpawner>();
        spawner.gemPrefab = gem.transform;
        spawner.gemParent = world.CreateObject("GemParent", spawnerObject.transform).transform;
        spawner.gemSize = g.gemSize;
        spawner.spawnSpeed = g.spawnSpeed;
        spawner.landingSpeed = g.landingSpeed;
        spawner.landingTime = g.landingTime;
        spawner.preloadGemMat = new Material("PreloadGem");
        spawner.gemMaterial = spawner.preloadGemMat;
        spawnerObject.transform.position = p.cupOriPos;
        levelController.gemSpawner = spawner;

        var pc = playerController;
        pc.tiltSpeed = p.tiltSpeed;
        pc.maxTileAngle = p.maxTileAngle;
        pc.cupOriPos = p.cupOriPos;
        pc.cleanerOriPos = p.cleanerOriPos;
        pc.cleanerEndPos = p.cleanerEndPos;
        pc.knifeMoveSpeed = p.knifeMoveSpeed;

        var cupMat = new Material("Cup") { color = g.cupColor };
        var cupMesh = Meshes.Cup();

        // The pour cup rests beside the board; the pour spawn brings it back there.
        var pour = world.CreateObject("PourCup");
        AddMesh(pour, cupMesh, cupMat, new Vector3(1.6f));
        pour.transform.position = p.cupOriPos;
        pc.cupTrans = pour.transform;

        // The collect cup lives in the player controller's frame, which the canvas centres on the board,
        // so the cup's local position is its offset from the board's centre.
        var cup = world.CreateObject("CollectCup", pc.transform);
        AddMesh(world.CreateObject("CupMesh", cup.transform), cupMesh, cupMat, new Vector3(2.2f, 1.4f, 2.2f))
            .transform.localEulerAngles = new Vector3(180f, 0f, 0f); // mouth down over the board
        cup.transform.position = p.cleanerOriPos;
        var centre = world.CreateObject("SuctionCentre", cup.transform);
        centre.transform.localPosition = new Vector3(0f, g.suctionHeight, 0f);
        var cleaner = cup.AddComponent<CleanerHandler>();
        cleaner.centerTrans = centre.transform;
        cleaner.radius = g.radius;
        cleaner.collectSpeed = g.collectSpeed;
        pc.collectCup = cup.transform;
        pc.cleanerHandler = cleaner;

        // The knife: moved by setting its position, so a kinematic body carries its trigger into the gems.
        var knife = world.CreateObject("Knife");
        knife.layer = GameDatas.KnifeLayer;
        knife.transform.position = new Vector3(0f, p.knifeY, 0f);
        knife.AddComponent<Rigidbody>().isKinematic = true;
        var blade = knife.AddComponent<BoxCollider>();
        blade.size = new Vector3(400f, 3f, 0.4f);
        blade.isTrigger = true;
        blade.enabled = false; // waiting beyond the far edge it would split gems flung over it; on only while it sweeps
        AddMesh(world.CreateObject("KnifeMesh", knife.transform), Meshes.Knife(), new Material("Knife") { color = g.knifeColor }, new Vector3(30f, 12f, 12f));
        foreach (var r in knife.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = false; // shown while it cuts
        pc.knifeTrans = knife.transform;

        // The ground catches gems that fall off the board and puts them back; the fall trigger far below is the backstop.
        var ground = world.CreateObject("Ground");
        ground.layer = GameDatas.GroundLayer;
        ground.transform.position = new Vector3(0f, g.groundY, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        ground.AddComponent<GroundChecker>();

        var fall = world.CreateObject("FallResetTrigger");
        fall.transform.position = new Vector3(0f, g.fallTriggerY, 0f);
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.size = new Vector3(1000f, 2f, 1000f);
        fallBox.isTrigger = true;
        fall.AddComponent<FallResetTrigger>();

        levelController.coinPrefab = BuildCoinTemplate(world, g);
        return (gem.transform, ground, fall);
    }

    /// <summary>Which layers meet: gems roll on each other and the board; halves only fall back onto the board.</summary>
    public static void SetLayerMatrix(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(GameDatas.SplittedLayer, GameDatas.SplittedLayer);
        physics.IgnoreLayerCollision(GameDatas.SplittedLayer, GameDatas.CellLayer);
        physics.IgnoreLayerCollision(GameDatas.SplittedLayer, GameDatas.CellContainerLayer);
        physics.IgnoreLayerCollision(GameDatas.SplittedLayer, GameDatas.KnifeLayer);
        // The knife only has to meet the gems.
        for (int layer = 0; layer < 32; layer++)
            if (layer != GameDatas.CellLayer) physics.IgnoreLayerCollision(GameDatas.KnifeLayer, layer);
    }

    static GameObject AddMesh(GameObject go, Mesh mesh, Material mat, Vector3 scale)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>
    /// The pooled gem: body and sphere collider on the gem layer, the whole gem's mesh, and the two halves
    /// of the final cut. The gem's own scale is the pooled 0.2, so its children carry the rest of the size.
    /// </summary>
    public static GameObject BuildGemTemplate(World world, GemTuning g)
    {
        var gem = GameObject.CreateTemplate(world, "Gem");
        gem.layer = GameDatas.CellLayer;
        gem.transform.localScale = new Vector3(GemController.PooledScale);
        float meshScale = g.gemDiameter / GemController.PooledScale; // the mesh is 1 across
        var body = gem.AddComponent<Rigidbody>();
        body.mass = g.gemMass;
        body.isKinematic = true;
        var sphere = gem.AddComponent<SphereCollider>();
        sphere.radius = 0.5f * meshScale * 0.9f; // a little inside the girdle so neighbours can touch facets
        sphere.enabled = false;

        var material = new Material("Gem");
        var (whole, stay, fly) = GemMeshes();
        var wholeObject = AddMesh(world.CreateObject("Whole", gem.transform), whole, material, new Vector3(meshScale));
        wholeObject.layer = GameDatas.CellLayer;
        // The glass colour's outline goes with the whole gem (a split hides both); drawn only while the gem is glass.
        var rimMaterial = new Material("GlassRim") { color = GlassRimColor, lit = false };
        var rim = AddMesh(world.CreateObject("GlassRim", wholeObject.transform), InsideOut(whole, GlassRimGrowth), rimMaterial, Vector3.One);
        rim.layer = GameDatas.CellLayer;
        var rimRenderer = rim.GetComponent<MeshRenderer>()!;
        rimRenderer.sharedMaterial = null;
        var stayObject = AddMesh(world.CreateObject("HalfStay", gem.transform), stay, material, new Vector3(meshScale));
        stayObject.layer = GameDatas.CellLayer;
        stayObject.SetActive(false);

        var flyObject = world.CreateObject("HalfFly", gem.transform);
        flyObject.layer = GameDatas.SplittedLayer;
        AddMesh(flyObject, fly, material, new Vector3(meshScale));
        flyObject.transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        var flyBody = flyObject.AddComponent<Rigidbody>();
        flyBody.mass = g.gemMass * 0.5f;
        flyObject.AddComponent<SphereCollider>().radius = 0.25f;
        flyObject.SetActive(false);

        var gc = gem.AddComponent<GemController>();
        gc.gemRigid = body;
        gc.gemCollider = sphere;
        gc.gemMeshRenderer = wholeObject.GetComponent<MeshRenderer>()!;
        gc.halfGemMeshRender = stayObject.GetComponent<MeshRenderer>()!;
        gc.halfGemMeshRender2 = flyObject.GetComponent<MeshRenderer>()!;
        gc.halfGemRigid = flyBody;
        gc.glassRim = rimRenderer;
        gc.glassRimMaterial = rimMaterial;
        gc.angleSpeed = g.angleSpeed;
        gc.ySpeed = g.ySpeed;
        gc.xzSpeed = g.xzSpeed;
        gc.startForce = g.startForce;
        return gem;
    }

    /// <summary>How much bigger than the gem its glass outline's shell is: a thin rim at the gem's size on screen.</summary>
    public const float GlassRimGrowth = 1.14f;

    /// <summary>The glass outline's flat slate grey: darker than the light board and the glass, so see-through gems keep their shape.</summary>
    public static readonly Color GlassRimColor = new(0.36f, 0.4f, 0.47f);

    /// <summary>
    /// <paramref name="mesh"/> grown by <paramref name="growth"/> about its centre with every triangle turned over: drawn behind the
    /// mesh, only the band past its silhouette shows, an outline without a pass of its own.
    /// </summary>
    public static Mesh InsideOut(Mesh mesh, float growth)
    {
        var shell = mesh.Clone();
        shell.name = mesh.name + " outline";
        var (min, max) = mesh.bounds;
        var centre = (min + max) / 2f;
        for (int i = 0; i < shell.vertices.Length; i++) shell.vertices[i] = centre + (shell.vertices[i] - centre) * growth;
        for (int i = 0; i < shell.triangles.Length; i += 3) (shell.triangles[i + 1], shell.triangles[i + 2]) = (shell.triangles[i + 2], shell.triangles[i + 1]);
        for (int i = 0; i < shell.normals.Length; i++) shell.normals[i] = -shell.normals[i];
        shell.MarkChanged();
        return shell;
    }

    /// <summary>
    /// The gem mesh and its two closed halves, cut at the girdle: the staying half is the pavilion, the flying
    /// half the crown, stored upside down so that its object's half turn about x lays it back on top.
    /// </summary>
    public static (Mesh whole, Mesh stay, Mesh fly) GemMeshes()
    {
        var whole = Meshes.Gem();
        var (min, max) = whole.bounds;
        // The girdle is the widest ring: the y at which the corners lie farthest out.
        float girdleY = 0f, far = -1f;
        foreach (var v in whole.vertices)
        {
            float r = v.X * v.X + v.Z * v.Z;
            if (r > far + 1e-6f) { far = r; girdleY = v.Y; }
        }
        var ring = whole.vertices.Where(v => MathF.Abs(v.Y - girdleY) < 1e-5f && MathF.Abs(v.X * v.X + v.Z * v.Z - far) < 1e-4f)
            .Select(v => new Vector3(v.X, girdleY, v.Z))
            .DistinctBy(v => (MathF.Round(v.X, 4), MathF.Round(v.Z, 4)))
            .OrderBy(v => MathF.Atan2(v.Z, v.X))
            .ToArray();
        _ = (min, max);
        var stay = Half(whole, ring, girdleY, below: true);
        var fly = Half(whole, ring, girdleY, below: false);
        // Half a turn about x: (x, y, z) -> (x, -y, -z); a rotation keeps the winding.
        for (int i = 0; i < fly.vertices.Length; i++)
        {
            var v = fly.vertices[i];
            fly.vertices[i] = new Vector3(v.X, -v.Y, -v.Z);
            var n = fly.normals[i];
            fly.normals[i] = new Vector3(n.X, -n.Y, -n.Z);
        }
        fly.MarkChanged();
        return (whole, stay, fly);
    }

    static Mesh Half(Mesh whole, Vector3[] ring, float cutY, bool below)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        var tris = whole.triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = whole.vertices[tris[i]]; var b = whole.vertices[tris[i + 1]]; var c = whole.vertices[tris[i + 2]];
            float cy = (a.Y + b.Y + c.Y) / 3f;
            if ((cy < cutY) != below) continue;
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                t.Add(v.Count);
                v.Add(whole.vertices[src]);
                n.Add(whole.normals[src]);
                uv.Add(whole.uv.Length > src ? whole.uv[src] : Vector2.Zero);
            }
        }
        // The cut face closes the half: a fan over the girdle ring, facing out of the half.
        var outward = below ? Vector3.UnitY : -Vector3.UnitY;
        var centre = new Vector3(0f, cutY, 0f);
        for (int i = 0; i < ring.Length; i++)
        {
            var a = centre; var b = ring[i]; var c = ring[(i + 1) % ring.Length];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
            foreach (var p in new[] { a, b, c })
            {
                t.Add(v.Count);
                v.Add(p);
                n.Add(outward);
                uv.Add(Vector2.Zero);
            }
        }
        return new Mesh { name = below ? "gem half (stays)" : "gem half (flies)", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = t.ToArray() };
    }

    public static GameObject BuildCoinTemplate(World world, GemTuning g)
    {
        var coin = GameObject.CreateTemplate(world, "Coin");
        AddMesh(world.CreateObject("CoinMesh", coin.transform), Meshes.Coin(), new Material("Coin") { color = g.coinColor }, new Vector3(0.6f));
        // A trigger needs a body on one side; the coin carries a kinematic one so any toucher is noticed.
        coin.AddComponent<Rigidbody>().isKinematic = true;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.radius = 0.4f;
        trigger.isTrigger = true;
        var trail = coin.AddComponent<TrailRenderer>();
        trail.startColor = g.coinColor;
        trail.enabled = false;
        var cc = coin.AddComponent<CoinController>();
        cc.trailRenderer = trail;
        cc.rotateSpeed = g.rotateSpeed;
        return coin;
    }
}
