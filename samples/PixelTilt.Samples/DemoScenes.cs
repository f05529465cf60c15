/*
 * Builds small fixed scenes in code that show what the renderer and the UI put on screen. Run
 * makes a new World, has Build fill it by name and hands it to a WindowHost; a caller with its own
 * World can use Build or Board directly. The scene methods are put together from the Add helpers,
 * which create an object, attach its components and return the one the caller goes on to set up.
 * The scenes share only the GemColors palette, and what moves after the build is driven by
 * components such as Spin and Orbit.
 */
using System.Numerics;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Samples;

/// <summary>
/// Small scenes that show what the renderer and the UI draw, run by this samples program:
/// the screenshot tests check their pixels, the README's picture and the benchmark use the board.
/// </summary>
public static class DemoScenes
{
    /// <summary>
    /// Listed in the error and usage messages only; Build chooses by its own switch, so a new scene
    /// has to be added in both places.
    /// </summary>
    public static readonly string[] Names = { "cubes", "ui-fill", "text", "combined", "board" };

    /// <summary>Builds the named scene and runs it in a window; 2 for an unknown name.</summary>
    public static int Run(string name, HostOptions options)
    {
        var world = new World();
        // The name is checked before a WindowHost is created, so a mistyped scene ends with a
        // message and code 2, not an empty window.
        if (!Build(name, world))
        {
            Console.Error.WriteLine($"PixelTilt: no demo scene named '{name}' (there are: {string.Join(", ", Names)}).");
            return 2;
        }
        return new WindowHost().Run(world, options);
    }

    /// <summary>
    /// Fills the given world in place and returns true; an unknown name returns false with the
    /// world untouched. Names are matched exactly, including case.
    /// </summary>
    public static bool Build(string name, World world)
    {
        switch (name)
        {
            case "cubes": Cubes(world); return true;
            case "ui-fill": UiFill(world); return true;
            case "text": TextLabel(world); return true;
            case "combined": Combined(world); return true;
            // The board has 24 × 30 = 720 cells, so 1300 gems fill one layer and put the other 580
            // in a second layer above it.
            case "board": Board(world, 1300); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Creates a camera at a world position and turns it towards lookAt with +Y as up. When both
    /// points are equal there is no direction to look in, so the rotation is left as created.
    /// </summary>
    public static Camera AddCamera(World world, Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var go = world.CreateObject("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = position;
        if (lookAt != position) go.transform.LookAt(lookAt, Vector3.UnitY);
        return cam;
    }

    /// <summary>
    /// Creates an object that draws the mesh with the material. The position is in world space
    /// without a parent and local to the parent with one, so the same vector can mean two different
    /// places.
    /// </summary>
    public static MeshRenderer AddMesh(World world, string name, Mesh mesh, Material mat, Vector3 position, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        if (parent == null) go.transform.position = position;
        else go.transform.localPosition = position;
        return r;
    }

    /// <summary>A red cube at x = +1.6 and a blue one at −1.6, seen from negative z.</summary>
    static void Cubes(World world)
    {
        AddCamera(world, new Vector3(0, 0, -10), new Vector3(0, 0, 0)).backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var box = Meshes.Box(new Vector3(1.5f, 1.5f, 1.5f));
        AddMesh(world, "red", box, new Material("red") { color = Color.Red, lit = false }, new Vector3(1.6f, 0, 0));
        AddMesh(world, "blue", box, new Material("blue") { color = Color.Blue, lit = false }, new Vector3(-1.6f, 0, 0));
    }

    /// <summary>
    /// Creates the root that UI elements are parented to; pass its transform to AddUI. The match
    /// value goes straight to the scaler's matchWidthOrHeight.
    /// </summary>
    public static UICanvas AddCanvas(World world, float match = 0)
    {
        var go = world.CreateObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = match;
        return go.AddComponent<UICanvas>();
    }

    /// <summary>
    /// Creates a UI element under the parent, places its RectTransform first and then adds the T
    /// component, which is returned for the caller to style. An anchor of (0.5, 1) is used for the
    /// top middle and (1, 1) for the top right corner, so offsets from there are negative to go
    /// inwards.
    /// </summary>
    public static T AddUI<T>(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go.AddComponent<T>();
    }

    /// <summary>Two green images (square and rounded), each filled to one half from the left.</summary>
    static void UiFill(World world)
    {
        AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero).backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var canvas = AddCanvas(world);
        var center = new Vector2(0.5f, 0.5f);
        // The centres are 800 apart and each image is 500 high, which leaves a gap of 300 between
        // the two.
        foreach (var (y, type) in new[] { (400f, ImageType.Simple), (-400f, ImageType.Rounded) })
        {
            var img = AddUI<Image>(world, canvas.transform, type.ToString(), center, new Vector2(0, y), new Vector2(800, 500));
            img.color = Color.Green;
            img.type = type;
            img.cornerRadius = 60;
            img.fillMethod = FillMethod.Horizontal;
            img.fillAmount = 0.5f;
        }
    }

    static void TextLabel(World world)
    {
        AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero).backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var canvas = AddCanvas(world);
        var t = AddUI<Text>(world, canvas.transform, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
        t.text = "Level 12";
        t.fontSize = 160;
        t.bold = true;
        t.color = Color.White;
    }

    /// <summary>One mesh combined from three boxes placed apart (one turned, one scaled), drawn once.</summary>
    static void Combined(World world)
    {
        AddCamera(world, new Vector3(0, 0, -10), Vector3.Zero).backgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var box = Meshes.Box();
        var mesh = new Mesh { name = "combined" };
        // In a System.Numerics product the left matrix applies first, so each box is scaled before
        // it is turned or moved. For the last box the other order would scale the offset as well
        // and put it at x = 1.6 instead of 2.
        mesh.CombineMeshes(
            new CombineInstance(box, Matrix4x4.CreateTranslation(-2, 0, 0)),
            new CombineInstance(box, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(0.6f)),
            new CombineInstance(box, Matrix4x4.CreateScale(0.8f, 2, 1) * Matrix4x4.CreateTranslation(2, 0, 0)));
        AddMesh(world, "combined", mesh, new Material("yellow") { color = new Color(1, 0.85f, 0.1f) }, Vector3.Zero);
    }

    /// <summary>A checker texture of cell tiles: one tile of 8 × 8 texels with a darker rim.</summary>
    public static Texture2D CellTile()
    {
        var t = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                // The outermost texels are darker, so where tiles repeat side by side two rims
                // meet and draw a grid line two texels wide.
                bool rim = x == 0 || y == 0 || x == 7 || y == 7;
                byte v = rim ? (byte)175 : (byte)235;
                t.SetPixel(x, y, new Color32(v, v, v, 255));
            }
        return t;
    }

    /// <summary>
    /// Shared by the gem materials, the confetti palette and the HUD icons. Its length also sets
    /// the number and spacing of the HUD slots and the range of the random colour pick, so adding a
    /// colour changes all of these.
    /// </summary>
    static readonly Color[] GemColors =
    {
        new(0.95f, 0.25f, 0.3f), new(0.2f, 0.6f, 0.95f), new(0.98f, 0.8f, 0.2f),
        new(0.35f, 0.85f, 0.4f), new(0.7f, 0.4f, 0.95f), new(1f, 0.55f, 0.2f),
    };

    /// <summary>Spins its object about the vertical axis, degrees per second.</summary>
    public sealed class Spin : Component
    {
        public float speed = 90f;
        /// <summary>
        /// Scaling by deltaTime keeps the speed independent of the frame rate: 90 degrees per
        /// second is 1.5 degrees in a frame of 1/60 s. Space.World keeps the axis vertical even on
        /// a tilted object.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, speed * time.deltaTime, 0), Space.World);
    }

    /// <summary>
    /// A board of 24 × 30 cells with its frame, <paramref name="gems"/> gems of six colours lying on
    /// it and spinning (so every matrix changes every frame), a trail, confetti and a HUD.
    /// </summary>
    public static void Board(World world, int gems)
    {
        const int w = 24, h = 30;
        AddCamera(world, new Vector3(0, 34, -14), new Vector3(0, 0, 13.5f), 60f).backgroundColor = new Color(0.55f, 0.75f, 0.93f);
        var board = world.CreateObject("Board");
        // Moves the centre to z = 15, so the board covers z from 0 to 30 and the gem rows can
        // count up from its near edge.
        board.transform.position = new Vector3(0, 0, h / 2f);
        var boardMat = new Material("board") { mainTexture = CellTile() };
        // Repeats the one-tile texture once per cell across the width and the depth.
        boardMat.SetTextureScale(Material.BaseMap, new Vector2(w, h));
        var plane = AddMesh(world, "plane", Meshes.Quad(), boardMat, Vector3.Zero, board.transform);
        // The quad is turned by 90 degrees about x to lie flat. Scale applies in the quad's own
        // axes before the turn, so h is given as y and ends up along z.
        plane.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        plane.transform.localScale = new Vector3(w, h, 1);
        var frameMat = new Material("frame") { color = new Color(0.36f, 0.25f, 0.2f) };
        var bar = Meshes.Box();
        // The bars are centred half a cell outside the board, at x = ±12.5 and z = ±15.5 from its
        // middle. The side bars are scaled to h + 2 = 32 to cover the corners, and the end bars to
        // w = 24 to fit between them.
        foreach (var (pos, scale) in new[]
                 {
                     (new Vector3(-(w + 1) / 2f, -0.3f, 0), new Vector3(1, 1, h + 2)),
                     (new Vector3((w + 1) / 2f, -0.3f, 0), new Vector3(1, 1, h + 2)),
                     (new Vector3(0, -0.3f, (h + 1) / 2f), new Vector3(w, 1, 1)),
                     (new Vector3(0, -0.3f, -(h + 1) / 2f), new Vector3(w, 1, 1)),
                 })
        {
            var r = AddMesh(world, "frame", bar, frameMat, Vector3.Zero, board.transform);
            r.transform.localPosition = pos;
            r.transform.localScale = scale;
        }

        var gem = Meshes.Gem();
        var mats = GemColors.Select((c, i) => new Material($"gem{i}") { color = c, contactShadow = true }).ToArray();
        var shadows = RenderRegistry.Of(world).contactShadows;
        shadows.ground = board.transform;
        shadows.depth = 0.4f; // the gems' half height at their scale of 0.8
        shadows.size = 1.45f; // as wide against the gems as the game's discs
        // The fixed seed gives the same colours, turns and speeds on each run, which keeps
        // pictures and timings comparable. Every gem draws colour, turn and speed in that order;
        // an extra draw in the loop would change all the gems after it.
        var rng = new Random(7);
        for (int i = 0; i < gems; i++)
        {
            int cell = i % (w * h), layer = i / (w * h);
            // Fills rows along x, then along z, then starts a new layer 0.7 higher. Gem 750 has
            // cell 30 and layer 1, which gives x = -12 + 0.5 + 6 = -5.5, y = 1.15 and z = 1.5. The
            // division cell / w must stay an integer one, or the rows would slant.
            var pos = new Vector3(-w / 2f + 0.5f + cell % w, 0.45f + layer * 0.7f, 0.5f + cell / w);
            var r = AddMesh(world, "gem", gem, mats[rng.Next(mats.Length)], pos);
            r.transform.localScale = new Vector3(0.8f);
            r.transform.rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.28f, 0, 0);
            // Speeds run from 40 up to just under 120 degrees per second, so the gems do not turn
            // in step.
            r.gameObject.AddComponent<Spin>().speed = 40 + (float)rng.NextDouble() * 80;
        }

        var cup = AddMesh(world, "cup", Meshes.Cup(), new Material("cup") { color = new Color(0.92f, 0.92f, 0.95f) }, new Vector3(6, 1.5f, 6));
        cup.transform.localScale = new Vector3(3, 2, 3);
        // This position holds only until the first Update of Orbit, added below, which then sets
        // the coin's place each frame.
        var coin = AddMesh(world, "coin", Meshes.Coin(), new Material("coin") { color = new Color(1f, 0.78f, 0.15f) }, new Vector3(-7, 3, 5));
        coin.transform.localScale = new Vector3(1.6f);
        coin.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.1f);
        var trail = coin.gameObject.AddComponent<TrailRenderer>();
        trail.startColor = new Color(1f, 0.9f, 0.4f, 0.9f);
        trail.startWidth = 0.6f;
        coin.gameObject.AddComponent<Orbit>();
        var arrowMat = new Material("arrow") { color = new Color(1, 1, 1, 0.85f), transparent = true };
        AddMesh(world, "arrow", Meshes.Arrow(), arrowMat, new Vector3(-3.5f, 2.2f, 10.5f)).transform.localScale = new Vector3(1.6f);
        AddMesh(world, "knife", Meshes.Knife(), new Material("knife") { color = new Color(0.8f, 0.83f, 0.88f) }, new Vector3(2, 2, 2))
            .transform.localScale = new Vector3(6);

        var fx = world.CreateObject("confetti");
        fx.transform.position = new Vector3(0, 2, 16);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.flat = true;
        ps.palette = GemColors;
        ps.burstCount = 150;
        ps.minSpeed = 6; ps.maxSpeed = 12;
        ps.minLifetime = 2; ps.maxLifetime = 3;
        ps.drag = 1.2f; ps.gravity = 4;
        ps.minSize = 0.4f; ps.maxSize = 0.7f;
        ps.playOnAwake = true;

        Hud(world);
    }

    /// <summary>Sends its object round a circle above the board, so its trail shows.</summary>
    public sealed class Orbit : Component
    {
        float angle;
        protected override void Update()
        {
            // The angle is in radians, so 2.5 per second makes one round in about 2.5 s.
            angle += time.deltaTime * 2.5f;
            // Overwrites the world position with a point on a circle of radius 3 around (-6, 3,
            // 8); moving the object from elsewhere has no lasting effect.
            transform.position = new Vector3(-6 + MathF.Cos(angle) * 3, 3, 8 + MathF.Sin(angle) * 3);
        }
    }

    static void Hud(World world)
    {
        var canvas = AddCanvas(world);
        var top = new Vector2(0.5f, 1f);
        var level = AddUI<Text>(world, canvas.transform, "level", top, new Vector2(0, -110), new Vector2(600, 100));
        level.text = "Level 7";
        level.fontSize = 72;
        level.bold = true;
        int n = GemColors.Length;
        // Shares a width of 900 among the slots, at most 200 each: six colours give 150, while
        // four would give 225 and be held at 200.
        float s = MathF.Min(900f / n, 200f);
        for (int i = 0; i < n; i++)
        {
            // Centres the row on the anchor: with six slots of 150 the x offsets run from -375 to
            // 375.
            var slot = AddUI<Image>(world, canvas.transform, $"icon{i}", top, new Vector2(-n * s / 2 + s / 2 + i * s, -240), new Vector2(110, 110));
            slot.type = ImageType.Rounded;
            slot.cornerRadius = 30;
            slot.color = GemColors[i];
            // One icon is shown enlarged; 110 × 1.3 = 143 still fits in its slot of 150.
            if (i == 2) slot.rectTransform!.localScale = new Vector3(1.3f);
        }
        var bg = AddUI<Image>(world, canvas.transform, "progressBG", top, new Vector2(0, -350), new Vector2(n * s, 44));
        bg.type = ImageType.Rounded;
        bg.color = new Color(0, 0, 0, 0.35f);
        // Ten units smaller than the background both ways, which leaves a rim of 5 around a full
        // bar.
        var fill = AddUI<Image>(world, canvas.transform, "progress", top, new Vector2(0, -350), new Vector2(n * s - 10, 34));
        fill.type = ImageType.Rounded;
        fill.color = new Color(0.3f, 0.9f, 0.45f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.4f;
        var coins = AddUI<Text>(world, canvas.transform, "coins", new Vector2(1, 1), new Vector2(-200, -110), new Vector2(220, 90));
        coins.text = "125";
        coins.fontSize = 64;
        coins.alignment = TextAnchor.MiddleRight;
        var coinIcon = AddUI<Image>(world, canvas.transform, "coinIcon", new Vector2(1, 1), new Vector2(-40, -110), new Vector2(64, 64));
        coinIcon.type = ImageType.Rounded;
        // Half of the 64 unit side, so the rounded square becomes a circle.
        coinIcon.cornerRadius = 32;
        coinIcon.color = new Color(1f, 0.78f, 0.15f);
    }
}
