using System.Collections;
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Render;

namespace PixelTilt.Gems;

/// <summary>Builds each colour's block of gems, releases it onto the board, and keeps the list of gems still in play.</summary>
public class GemSpawner : Behaviour
{
    /// <summary>The gem template; every gem comes from the pool <see cref="PoolNames.Gems"/> with it.</summary>
    public Transform gemPrefab = null!;
    /// <summary>Parent of the gem block, a child of the spawner so the block moves with it.</summary>
    public Transform gemParent = null!;
    /// <summary>Centre-to-centre spacing of the block's grid, world units.</summary>
    public float gemSize = 0.25f;
    /// <summary>Every gem of the current colour still in play, in spawn order.</summary>
    public List<Transform> gemList = new();
    /// <summary>Gems of the block spawned but not yet released.</summary>
    public List<GemController> gemControllers = new();
    /// <summary>How many gems the current colour calls for; set by the canvas per colour.</summary>
    public int spawnNumber;
    /// <summary>Rate of the pour spawn, gems per second (positive).</summary>
    public int spawnSpeed = 200;
    /// <summary>Material of the current colour's gems; set by the canvas per colour.</summary>
    public Material gemMaterial = null!;
    /// <summary>A scene material the canvas tints with the current colour.</summary>
    public Material preloadGemMat = null!;

    /// <summary>Gems per layer side: the block is 6 by 6 gems across.</summary>
    public const int BlockSide = 6;

    /// <summary>Layers a block needs for <paramref name="count"/> gems, 36 to a layer.</summary>
    public static int LayerCount(int count) => count <= 0 ? 0 : (count + BlockSide * BlockSide - 1) / (BlockSide * BlockSide);

    protected override void Update()
    {
        if (DebugKeys.Pressed(input, Key.G)) StartSpawnGem();
    }

    /// <summary>Hangs the current colour's block of gems, motionless, under <see cref="gemParent"/>.</summary>
    public void SpawnGem01()
    {
        int layers = LayerCount(spawnNumber);
        gemParent.localPosition = new Vector3(-3f * gemSize, 0f, -3f * gemSize);
        var pool = world.pools[PoolNames.Gems];
        var origin = gemParent.position;
        for (int i = 0; i < BlockSide; i++)
            for (int k = 0; k < layers; k++)
                for (int j = 0; j < BlockSide; j++)
                {
                    var pos = origin + new Vector3(i * gemSize, k * gemSize, j * gemSize);
                    var gem = pool.Spawn(gemPrefab, pos, Quaternion.Identity, gemParent);
                    var gc = gem.GetComponent<GemController>()!;
                    gc.Initialized01(gemMaterial);
                    gemControllers.Add(gc);
                    gemList.Add(gem);
                }
    }

    /// <summary>Lets the hanging block drop: every gem becomes a free body with its collider on.</summary>
    public void StartFall()
    {
        for (int i = 0; i < gemControllers.Count; i++)
        {
            var gc = gemControllers[i];
            gc.gemCollider.enabled = true;
            gc.gemRigid.isKinematic = false;
        }
        gemControllers.Clear();
    }

    /// <summary>Forgets a gem that left play; during the collect phase this is what fills the collect bar.</summary>
    public void RegisterDespawnGem(Transform despawnGem)
    {
        gemList.Remove(despawnGem);
        var gm = GameManager.instance;
        if (gm.levelController.levelStatus != 3) return;
        gm.uiManager.UpdateCollectProgressBar(CollectProgress());
    }

    /// <summary>Share of the collect phase's gems gone from the board, 0 to 1.</summary>
    public float CollectProgress()
    {
        int need = GameManager.instance.playerController.gemNumNeedCollect;
        return (need - gemList.Count) / (float)need;
    }

    /// <summary>The pour spawn: throws gems out of a small sphere at <see cref="spawnSpeed"/>, then brings the pour cup back.</summary>
    public IEnumerator SpawnGem()
    {
        int gemCounter = 0;
        var pool = world.pools[PoolNames.Gems];
        while (gemCounter < spawnNumber)
        {
            // A hair below the product so float noise in the frame time (1/60 × 240 = 4.0000003) does not add a gem.
            int n = (int)MathF.Ceiling(time.deltaTime * spawnSpeed - 1e-4f);
            for (int i = 0; i < n; i++)
            {
                var pos = transform.position + 0.5f * GameRandom.InsideUnitSphere;
                var gem = pool.Spawn(gemPrefab, pos, Quaternion.Identity);
                gem.GetComponent<GemController>()!.Initialized(gemMaterial);
                gemList.Add(gem);
                gemCounter++;
            }
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        GameManager.instance.playerController.OnSpawnCompleted();
    }

    public void StartSpawnGem() => StartCoroutine(SpawnGem());
}
