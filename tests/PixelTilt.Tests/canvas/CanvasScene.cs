using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Store;
using PixelTilt.App;

namespace PixelTilt.Tests.Canvas;

/// <summary>The real scene with one level whose picture is given, built and advanced to its first frame.</summary>
public sealed class CanvasScene : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly MemoryStore store = new();
    public readonly MemoryAnalytics analytics = new();
    public readonly StarterScene scene;

    public CanvasScene(Texture2D picture, int canvasProgress = 0, int playerLevel = 1, int screenWidth = 500, int screenHeight = 1000)
    {
        GameDatas.store = store;
        GameAnalytics.service = analytics;
        if (canvasProgress != 0) store.SetInt(GameDatas.CanvasProgressKey, canvasProgress);
        if (playerLevel != 1) store.SetInt(GameDatas.PlayerLevelKey, playerLevel);
        tw.world.screen.Set(screenWidth, screenHeight);
        scene = StarterScene.Build(tw.world, 1, lc => lc.patternPrefabs[0].GetComponent<CanvasBuilder>()!.pattern = picture,
            data: SceneData.Load(SceneData.BundledPath));
        tw.Frames(1);
    }

    public CanvasBuilder canvas => scene.levelController.currentCanvas;

    /// <summary>A picture from rows given bottom row first, one letter per pixel, each letter a colour of <paramref name="palette"/>.</summary>
    public static Texture2D Picture(string[] rowsBottomFirst, Dictionary<char, Color32> palette)
    {
        int w = rowsBottomFirst[0].Length, h = rowsBottomFirst.Length;
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.SetPixel(x, y, palette[rowsBottomFirst[y][x]]);
        return tex;
    }

    public static Texture2D Solid(int w, int h, Color32 c)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, c);
        return tex;
    }

    public static readonly Color32 A = new(200, 30, 30, 255), B = new(30, 200, 30, 255), C = new(30, 30, 200, 255);
    public static readonly Dictionary<char, Color32> ABC = new() { ['A'] = A, ['B'] = B, ['C'] = C };

    /// <summary>A gem that enters <paramref name="holder"/>: the catch runs as the physics would run it.</summary>
    public GameObject Catch(CellContainer holder)
    {
        var gem = tw.world.pools[PoolNames.Gems].Spawn(scene.gemTemplate.gameObject, holder.transform.position + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        // Released as the spawner releases a block: collider on, body free.
        var gc = gem.GetComponent<PixelTilt.Gems.GemController>();
        if (gc != null)
        {
            gc.gemCollider.enabled = true;
            gc.gemRigid.isKinematic = false;
        }
        tw.Frames(1); // the gem's body comes to be; the physics may already deliver the catch
        if (!holder.hasPlaced) holder.OnTriggerEnter(gem.GetComponent<Collider>()!);
        return gem;
    }

    /// <summary>Catches a gem in every empty holder of the current colour, in list order.</summary>
    public void FillCurrentColor()
    {
        foreach (var h in canvas.activeCells.ToList()) Catch(h);
    }

    public void Dispose()
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
    }
}
