using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Level;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
using PixelTilt.App;
using PixelTilt.Tests.Canvas;

namespace PixelTilt.Tests.Gems;

/// <summary>
/// The real scene on a small two-colour picture whose canvas, with its frame, is <c>width</c> by <c>height</c>
/// world units, in play: the main menu is hidden and the game state is Playing, as after the start button, but
/// no cover has been peeled. The current colour's holders are switched off so that gems a test puts on the board
/// stay free; a test that wants catches switches them on again (<see cref="OpenHolders"/>).
/// </summary>
public sealed class PlayFixture : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly StarterScene scene;
    public readonly CanvasBuilder canvas;
    public readonly Material gemMat = new("TestGem") { color = Color.Red };
    public readonly MemoryAnalytics analytics = new();

    public World world => tw.world;
    public GameManager gm => scene.gameManager;
    public LevelController lc => scene.levelController;
    public PlayerController pc => scene.playerController;
    public GemSpawner spawner => lc.gemSpawner;
    public CleanerHandler cleaner => pc.cleanerHandler;

    /// <summary>Left columns one colour, the rest another.</summary>
    public static Texture2D TwoColours(int w, int h)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, x < w / 2 ? CanvasScene.A : CanvasScene.B);
        return tex;
    }

    public PlayFixture(float width = 8f, float height = 8f, int seed = 1)
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = analytics;
        GameRandom.Seed(seed);
        var data = SceneData.Load(SceneData.BundledPath);
        // The canvas is the cells plus a frame on each side.
        float cell = data.Section("canvas").Float("cellSize"), frame = data.Section("canvas").Float("frameWidth");
        int w = (int)MathF.Round((width - 2f * frame) / cell), h = (int)MathF.Round((height - 2f * frame) / cell);
        var picture = TwoColours(w, h);
        scene = StarterScene.Build(world, 1, lc => lc.patternPrefabs[0].GetComponent<CanvasBuilder>()!.pattern = picture, data: data);
        tw.Frames(1);
        canvas = lc.currentCanvas;
        foreach (var holder in canvas.activeCells) holder.gameObject.SetActive(false);
        scene.uiManager.mainMenu.gameObject.SetActive(false);
        gm.gameState = GameState.Playing;
        lc.levelStatus = 1;
        spawner.gemMaterial = gemMat;
    }

    /// <summary>Switches the current colour's empty holders on, as the canvas leaves them after a peel.</summary>
    public void OpenHolders()
    {
        foreach (var holder in canvas.activeCells) holder.gameObject.SetActive(true);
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
