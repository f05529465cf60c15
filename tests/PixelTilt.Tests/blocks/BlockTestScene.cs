using System.Numerics;
using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Store;
using PixelTilt.App;

namespace PixelTilt.Tests.Blocks;

/// <summary>The real scene with the block stage, its picture replaced by one made in the test, advanced to the first frame.</summary>
public sealed class BlockTestScene : IDisposable
{
    public readonly TestWorld tw = new();
    public readonly MemoryStore store = new();
    public readonly StarterScene scene;
    public readonly BlockStage stage;

    public BlockTestScene(Texture2D? picture = null, int playerLevel = 1, int screenWidth = 540, int screenHeight = 960, int seed = 1)
    {
        GameDatas.store = store;
        GameAnalytics.service = new MemoryAnalytics();
        GameRandom.Seed(seed);
        if (playerLevel != 1) store.SetInt("PlayerLevel", playerLevel);
        tw.world.screen.Set(screenWidth, screenHeight);
        var data = SceneData.Load(SceneData.BundledPath);
        scene = StarterScene.Build(tw.world, data: data);
        stage = BlockStage.Build(tw.world, data, scene);
        if (picture != null) stage.builder.pattern = picture;
        tw.Frames(1);
    }

    public World world => tw.world;
    public PatternBuilder builder => stage.builder;
    public WallController walls => stage.walls;

    /// <summary>A picture whose pixel (x, y) is <paramref name="color"/>(x, y).</summary>
    public static Texture2D Picture(int w, int h, Func<int, int, Color32>? color = null)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, color?.Invoke(x, y) ?? new Color32(200, 40, 40, 255));
        return t;
    }

    /// <summary>A collider on <paramref name="layer"/> with a kinematic body, as the knife is.</summary>
    public Collider Cutter(int layer = GameDatas.PlayerLayer)
    {
        var go = world.CreateObject("cutter");
        go.layer = layer;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, 0.3f, 3f);
        box.isTrigger = true;
        go.transform.position = new Vector3(0, -100, 0);
        return box;
    }

    /// <summary>Cuts one block the way the knife's trigger contact does.</summary>
    public static void Cut(BlockItem block, Collider knife) => block.OnTriggerEnter(knife);

    public void Dispose()
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
    }
}
