/*
 * Builds the starter scene from chosen saved values so that a test can look at the canvas the
 * level controller made from them. The constructor's order matters: the store, the seed and the
 * saved values must be in place before the scene is built and stepped, as the picture is chosen
 * from them.
 */
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Level;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Store;
using PixelTilt.App;

namespace PixelTilt.Tests.Level;

/// <summary>The starter scene over a fake store, advanced to the first frame.</summary>
public sealed class LevelTestScene : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly MemoryStore store = new();
    public readonly StarterScene scene;

    public LevelTestScene(int templates, int playerLevel = 1, int canvasProgress = 0, int lastCanvasId = 0,
        Action<LevelController>? configure = null, int seed = 1)
    {
        GameDatas.store = store;
        GameRandom.Seed(seed);
        // Values equal to the defaults are not written, so their keys stay missing as on a first
        // run.
        if (playerLevel != 1) store.SetInt("PlayerLevel", playerLevel);
        if (canvasProgress != 0) store.SetInt("CanvasProgress", canvasProgress);
        if (lastCanvasId != 0) store.SetInt("LastCanvasId", lastCanvasId);
        scene = StarterScene.Build(tw.world, templates, configure, SceneData.Load(SceneData.BundledPath));
        tw.Frames(1);
    }

    public LevelController lc => scene.levelController;

    /// <summary>Index of the template the live canvas was cloned from.</summary>
    public int builtTemplate => Array.FindIndex(scene.canvasTemplates, t => t.name == lc.currentCanvas.gameObject.name);

    public IEnumerable<GameObject> liveCanvases => tw.world.roots.Where(r => r.GetComponent<CanvasBuilder>() != null && !r.isTemplate && !r.isDestroyed);

    /// <summary>
    /// The store is static, so a fresh one keeps these values from the next test.
    /// </summary>
    public void Dispose() => GameDatas.store = new MemoryStore();
}
