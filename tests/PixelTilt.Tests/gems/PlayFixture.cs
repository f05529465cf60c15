using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
using PixelTilt.Scene;
using PixelTilt.UI;

namespace PixelTilt.Tests.Gems;

/// <summary>
/// A board standing in for the canvas (a box of the given size with its cell parents), the bundled play
/// objects, and the game manager and level controller wired by hand; the game state is Playing.
/// The canvas, level controller, game manager and UI manager are switched off so only play code runs.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly StarterScene scene = new();
    public readonly CanvasBuilder canvas;
    public readonly Material gemMat = new("TestGem") { color = Color.red };

    public World world => tw.world;
    public GameManager gm => scene.gameManager;
    public LevelController lc => scene.levelController;
    public PlayerController pc => scene.playerController;
    public GemSpawner spawner => lc.gemSpawner;
    public CleanerHandler cleaner => pc.cleanerHandler;

    public PlayFixture(float width = 8f, float height = 8f, int seed = 1)
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
        GameRandom.Seed(seed);
        var data = SceneData.Load(SceneData.BundledPath);
        using (world.BeginLoad())
        {
            var cam = world.CreateObject("Main Camera");
            cam.transform.position = new Vector3(0f, 14f, height / 2f - 8f);
            cam.transform.eulerAngles = new Vector3(60f, 0f, 0f);
            scene.mainCamera = cam.AddComponent<Camera>();

            var lcObject = world.CreateObject("LevelController");
            var lc = lcObject.AddComponent<LevelController>();
            lc.enabled = false; // no level choice: the board below is the live canvas
            lc.colorClearEffect = world.CreateObject("ColorClear", lcObject.transform).AddComponent<ParticleSystem>();
            scene.levelController = lc;

            var ui = world.CreateObject("UIManager").AddComponent<UIManager>();
            ui.enabled = false;
            scene.uiManager = ui;
            // The HUD operations the phases call need the real screens behind them.
            UIScreens.Build(world, data, scene);
            scene.playerController = world.CreateObject("PlayerController").AddComponent<PlayerController>();
            scene.playerController.transform.position = new Vector3(0f, 0f, height / 2f);

            var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
            gm.enabled = false;
            gm.mainCamera = scene.mainCamera;
            gm.levelController = lc;
            gm.playerController = scene.playerController;
            gm.uiManager = ui;
            scene.gameManager = gm;

            var board = world.CreateObject("Canvas");
            board.transform.position = new Vector3(0f, 0f, height / 2f);
            var box = board.AddComponent<BoxCollider>();
            box.size = new Vector3(width, 0.2f, height);
            box.center = new Vector3(0f, -0.1f, 0f);
            canvas = board.AddComponent<CanvasBuilder>();
            canvas.enabled = false;
            canvas.canvasWidth = width;
            canvas.canvasHeight = height;
            canvas.cellParent = world.CreateObject("CellParent", board.transform).transform;
            canvas.doneCellParent = world.CreateObject("DoneCellParent", board.transform).transform;
            lc.currentCanvas = canvas;
            scene.playerController.borderTrans = board.transform;

            PlayObjects.Build(world, data, scene);
        }
        gm.gameState = GameState.Playing;
        lc.levelStatus = 1;
        spawner.gemMaterial = gemMat;
        tw.Frames(1);
    }

    /// <summary>A gem from the pool, free on the board at <paramref name="position"/> and listed as in play.</summary>
    public GemController FreeGem(Vector3 position)
    {
        var t = world.pools["Gems"].Spawn(spawner.gemPrefab, position, Quaternion.Identity);
        var gc = t.GetComponent<GemController>()!;
        gc.Initialized01(gemMat);
        gc.gemCollider.enabled = true;
        gc.gemRigid.isKinematic = false;
        spawner.gemList.Add(t);
        return gc;
    }

    /// <summary>A gem kept in the picture as a finished pixel, as a cell holder leaves it.</summary>
    public GemController CaughtGem(Vector3 position)
    {
        var t = world.pools["Gems"].Spawn(spawner.gemPrefab, position, Quaternion.Identity, canvas.cellParent);
        var gc = t.GetComponent<GemController>()!;
        gc.Initialized01(gemMat);
        return gc;
    }

    public void Dispose()
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
        world.Physics().Dispose();
    }
}
