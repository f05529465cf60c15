using System.Diagnostics;
using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
using PixelTilt.Scene;
using PixelTilt.UI;

namespace PixelTilt.Bench;

/// <summary>
/// The physics plus game step of a board in play: a block of gems dropped on a tilting board, the
/// board handler driven by a dragging finger, at the fixed 1/60 s of a headless run.
/// </summary>
public sealed class PlayBench : IBenchmark
{
    public string Name => "play";
    public string Description => "frame step (physics + game) of a tilting board with its gems; args: [gems=324] [frames=1200]";

    public void Run(string[] args)
    {
        int gems = args.Length > 0 ? int.Parse(args[0]) : 324;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 1200;
        GameDatas.store = new MemoryStore();
        GameRandom.Seed(1);
        var world = new World();
        var scene = new StarterScene();
        const float w = 17f, h = 17f; // a 16 x 16 picture with its frame
        using (world.BeginLoad())
        {
            scene.mainCamera = world.CreateObject("Camera").AddComponent<Camera>();
            var lc = world.CreateObject("LevelController").AddComponent<LevelController>();
            lc.enabled = false;
            lc.colorClearEffect = world.CreateObject("ColorClear").AddComponent<ParticleSystem>();
            scene.levelController = lc;
            var ui = world.CreateObject("UI").AddComponent<UIManager>();
            ui.enabled = false;
            scene.uiManager = ui;
            scene.playerController = world.CreateObject("Player").AddComponent<PlayerController>();
            scene.playerController.transform.position = new Vector3(0, 0, h / 2);
            var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
            gm.enabled = false;
            gm.levelController = lc; gm.playerController = scene.playerController; gm.uiManager = ui; gm.mainCamera = scene.mainCamera;
            scene.gameManager = gm;
            var board = world.CreateObject("Canvas");
            board.transform.position = new Vector3(0, 0, h / 2);
            board.AddComponent<BoxCollider>().size = new Vector3(w, 0.2f, h);
            foreach (var (x, z, sx, sz) in new[] { (-w / 2, 0f, 0.3f, h), (w / 2, 0f, 0.3f, h), (0f, -h / 2, w, 0.3f), (0f, h / 2, w, 0.3f) })
            {
                var wall = world.CreateObject("Wall", board.transform);
                wall.transform.localPosition = new Vector3(x, 0.5f, z);
                wall.AddComponent<BoxCollider>().size = new Vector3(sx, 1f, sz);
            }
            var canvas = board.AddComponent<CanvasBuilder>();
            canvas.enabled = false;
            canvas.canvasWidth = w; canvas.canvasHeight = h;
            canvas.cellParent = world.CreateObject("Cells", board.transform).transform;
            canvas.doneCellParent = world.CreateObject("Done", board.transform).transform;
            lc.currentCanvas = canvas;
            scene.playerController.borderTrans = board.transform;
            PlayObjects.Build(world, SceneData.Load(SceneData.BundledPath), scene);
        }
        scene.gameManager.gameState = GameState.Playing;
        var spawner = scene.levelController.gemSpawner;
        spawner.gemMaterial = new Material("Gem");
        spawner.spawnNumber = gems;
        // A finger circling round its touch-down point keeps the board tilting one way and another.
        var finger = new CircleFinger(new Vector2(270, 300), 120f);
        world.inputSource = finger;
        world.Step(1f / 60f);
        scene.playerController.StartPlay();
        for (int i = 0; i < 60; i++) world.Step(1f / 60f); // slide in and drop

        var ms = new double[frames];
        var sw = new Stopwatch();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60f);
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        double total = ms.Sum() / 1000.0;
        Console.WriteLine($"{spawner.gemList.Count} gems in play of {gems}, {frames} frames");
        Console.WriteLine($"frame step: {Measure.Summary(ms)}");
        Console.WriteLine($"simulated seconds per wall second: {frames / 60.0 / total:F1}");
        Console.WriteLine($"allocated on the main thread: {alloc / (double)frames:F0} bytes per frame");
        world.Physics().Dispose();
    }

    sealed class CircleFinger(Vector2 centre, float radius) : IInputSource
    {
        int frame;
        public void Sample(InputState state, GameTime time)
        {
            float a = frame++ * 0.02f;
            state.SetPointerPosition(frame == 1 ? centre : centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            state.SetPointerHeld(true);
        }
    }
}
