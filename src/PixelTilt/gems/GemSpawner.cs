using System.Collections;
using PixelTilt.Platform;
using PixelTilt.Platform.Render;

namespace PixelTilt.Gems;

/// <summary>Builds each colour's block of gems, releases it onto the board, and keeps the list of gems still in play.</summary>
public class GemSpawner : Behaviour
{
    /// <summary>The gem template; every gem comes from the pool "Gems" with it.</summary>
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

    public void SpawnGem01() { }
    public void StartFall() { }
    public void RegisterDespawnGem(Transform despawnGem) { }
    public IEnumerator SpawnGem() { yield break; }
    public void StartSpawnGem() { }
}
