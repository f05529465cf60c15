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
    /// <summary>Centre-to-centre spacing of the block's grid, world units. From scene.json (gems.gemSize).</summary>
    public float gemSize;
    /// <summary>Every gem of the current colour still in play, in spawn order.</summary>
    public List<Transform> gemList = new();
    /// <summary>What became of every gem handed out for play; the autoplay checks it each frame.</summary>
    public readonly GemLedger ledger = new();
    /// <summary>Gems of the block spawned but not yet released.</summary>
    public List<GemController> gemControllers = new();
    /// <summary>How many gems the current colour calls for; set by the canvas per colour.</summary>
    public int spawnNumber;
    /// <summary>Rate of the pour spawn, gems per second (positive). From scene.json (gems.spawnSpeed).</summary>
    public int spawnSpeed;
    /// <summary>Material of the current colour's gems; set by the canvas per colour.</summary>
    public Material gemMaterial = null!;
    /// <summary>The current colour is the see-through one: its gems wear the glass outline.</summary>
    public bool gemIsGlass;
    /// <summary>A scene material the canvas tints with the current colour.</summary>
    public Material preloadGemMat = null!;
    /// <summary>
    /// Fastest a gem of a dropped block moves until it has landed, units per second (positive). From scene.json
    /// (gems.landingSpeed). A block let go from its height would hit the board hard and splash gems over the walls.
    /// </summary>
    public float landingSpeed;
    /// <summary>
    /// Once a gem could have fallen to the board at <see cref="landingSpeed"/>, the time over which its speed limit
    /// eases down to nothing, seconds: the heap settles where it landed instead of rolling out over the walls
    /// (they stand lower than a gem). From scene.json (gems.landingTime).
    /// </summary>
    public float landingTime;

    /// <summary>Gems per layer side: the block is 6 by 6 gems across.</summary>
    public const int BlockSide = 6;

    /// <summary>Gems a colour's block holds beyond one per cell, so the last cells still have gems to roll in.</summary>
    public const int ExtraGems = 260;

    /// <summary>Gems in the block of a colour of <paramref name="cells"/> cells: whole layers of the spawn number.</summary>
    public static int BlockGems(int cells) => LayerCount(cells + ExtraGems) * BlockSide * BlockSide;

    /// <summary>Layers a block needs for <paramref name="count"/> gems, 36 to a layer.</summary>
    public static int LayerCount(int count) => count <= 0 ? 0 : (count + BlockSide * BlockSide - 1) / (BlockSide * BlockSide);

    protected override void Awake()
    {
        // Made with the spawner: the first block's release would otherwise make them in its frame.
        releaseRest = new EachFrame(ReleaseRest);
        releaseRoutine = new Routine();
    }

    protected override void Update()
    {
        if (DebugKeys.Pressed(input, Key.G)) StartSpawnGem();
        HoldLandingSpeed();
    }

    /// <summary>Released gems still landing, with the game time at which each could have reached the board.</summary>
    readonly List<(GemController gem, float landed)> landing = new();

    void HoldLandingSpeed()
    {
        float now = time.time;
        int kept = 0;
        for (int i = 0; i < landing.Count; i++)
        {
            var (gc, landed) = landing[i];
            var body = gc.gemRigid;
            float settled = landingTime > 0f ? (now - landed) / landingTime : (now >= landed ? 1f : 0f);
            // settled, caught by a holder, collected or back in the pool meanwhile: no longer landing
            if (settled >= 1f || gc.isDestroyed || !gc.gameObject.activeInHierarchy || body.isKinematic) continue;
            landing[kept++] = landing[i];
            float most = landingSpeed * (1f - MathF.Max(0f, settled));
            var v = body.velocity;
            float speed2 = v.LengthSquared();
            if (speed2 > most * most) body.velocity = v * (most / MathF.Sqrt(speed2));
        }
        landing.RemoveRange(kept, landing.Count - kept);
    }

    /// <summary>Hangs the current colour's block of gems, motionless, under <see cref="gemParent"/>.</summary>
    public void SpawnGem01()
    {
        int layers = LayerCount(spawnNumber);
        // centred on the spawner, so the block comes down over the middle of the board
        gemParent.localPosition = new Vector3(-0.5f * (BlockSide - 1) * gemSize, 0f, -0.5f * (BlockSide - 1) * gemSize);
        var pool = world.pools[PoolNames.Gems];
        var origin = gemParent.position;
        ReserveRelease(layers * BlockSide * BlockSide);
        for (int i = 0; i < BlockSide; i++)
            for (int k = 0; k < layers; k++)
                for (int j = 0; j < BlockSide; j++)
                {
                    var pos = origin + new Vector3(i * gemSize, k * gemSize, j * gemSize);
                    var gem = pool.Spawn(gemPrefab, pos, Quaternion.Identity, gemParent);
                    var gc = gem.GetComponent<GemController>()!;
                    gc.Initialized01(gemMaterial, gemIsGlass);
                    gemControllers.Add(gc);
                    gemList.Add(gem);
                    ledger.HandOut();
                }
    }

    /// <summary>
    /// Room for a block of <paramref name="gems"/> in the lists its release goes through, made as the block is hung
    /// so that the frame which lets it go (in the board phase) grows none of them.
    /// </summary>
    void ReserveRelease(int gems)
    {
        gemControllers.EnsureCapacity(gemControllers.Count + gems);
        gemList.EnsureCapacity(gemList.Count + gems);
        releasing.EnsureCapacity(releasing.Count - releaseNext + gemControllers.Count + gems);
        landing.EnsureCapacity(landing.Count + gems);
        if (layerOrder.Length < gemControllers.Count + gems) layerOrder = new (float, int, GemController)[gemControllers.Count + gems];
    }

    /// <summary>Largest sideways nudge of a gem as it is let go, in grid spacings.</summary>
    const float ReleaseNudge = 0.15f;

    /// <summary>Layers of the hanging block let go per frame, lowest first (1 or more).</summary>
    public int layersPerFrame = 1;

    /// <summary>Hanging gems let go but not yet freed, lowest first; the head is <see cref="releaseNext"/>.</summary>
    readonly List<GemController> releasing = new();
    (float y, int place, GemController gc)[] layerOrder = [];
    static readonly Comparison<(float y, int place, GemController gc)> ByHeightThenPlace =
        (a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.place.CompareTo(b.place);
    int releaseNext;
    Routine? releaseRoutine;

    /// <summary>
    /// Lets the hanging block drop: every gem becomes a free body with its collider on. The lowest layer goes at
    /// once and the others one frame apart, so the layers meet the board in different steps instead of all
    /// gems' first contacts (and all their colliders' set-up) landing in a single frame.
    /// </summary>
    public void StartFall()
    {
        releasing.RemoveRange(0, releaseNext);
        releaseNext = 0;
        int from = releasing.Count;
        releasing.AddRange(gemControllers);
        gemControllers.Clear();
        // Stable by height: the grid's layers are whole rows of the sort, whatever the block's order. Sorted by
        // (height, place in the block) in a kept buffer, so that a block's release allocates nothing.
        int count = releasing.Count - from;
        if (layerOrder.Length < count) layerOrder = new (float, int, GemController)[Math.Max(count, 2 * layerOrder.Length)];
        for (int i = 0; i < count; i++) layerOrder[i] = (releasing[from + i].transform.position.Y, i, releasing[from + i]);
        layerOrder.AsSpan(0, count).Sort(ByHeightThenPlace);
        for (int i = 0; i < count; i++) releasing[from + i] = layerOrder[i].gc;
        Array.Clear(layerOrder, 0, count);
        ReleaseLayers();
        if (releaseNext < releasing.Count && releaseRoutine is not { isRunning: true })
            releaseRoutine = StartCoroutine((releaseRest ??= new EachFrame(ReleaseRest)).Restart(), releaseRoutine);
    }

    /// <summary>Hanging gems let go but not yet falling.</summary>
    public int gemsWaitingToFall => releasing.Count - releaseNext;

    /// <summary>The release's routine and its body, made once: a colour's block starts them again rather than anew.</summary>
    [NonSerialized] EachFrame? releaseRest;

    /// <summary>A frame of the release after the first: the next layers go; false once the last has.</summary>
    bool ReleaseRest()
    {
        ReleaseLayers();
        if (releaseNext < releasing.Count) return true;
        releasing.Clear();
        releaseNext = 0;
        return false;
    }

    void ReleaseLayers()
    {
        int end = Math.Min(releasing.Count, releaseNext + Math.Max(1, layersPerFrame) * BlockSide * BlockSide);
        var canvas = GameManager.instance.levelController.currentCanvas;
        float boardY = canvas != null ? canvas.transform.position.Y : 0f;
        for (; releaseNext < end; releaseNext++)
        {
            var gc = releasing[releaseNext];
            releasing[releaseNext] = null!;
            if (gc.isDestroyed || !gc.gameObject.activeInHierarchy) continue; // went back to the pool meanwhile
            // A nudge off the grid: gems stacked exactly one on another balance in columns and topple later,
            // rolling out after their landing is over.
            var nudge = GameRandom.InsideUnitSphere * (ReleaseNudge * gemSize);
            gc.transform.position += new Vector3(nudge.X, 0f, nudge.Z);
            gc.gemCollider.enabled = true;
            gc.gemRigid.isKinematic = false;
            float fall = MathF.Max(0f, gc.transform.position.Y - boardY) / landingSpeed;
            landing.Add((gc, time.time + fall));
        }
    }

    /// <summary>Stops a pour under way and returns every listed gem to the pool: none is left in play.</summary>
    public void ReturnAllGems()
    {
        StopAllCoroutines();
        var pool = world.pools[PoolNames.Gems];
        foreach (var gem in gemList)
        {
            if (!gem.isDestroyed) pool.Despawn(gem);
            ledger.Count(GemFate.Pooled);
        }
        gemList.Clear();
        gemControllers.Clear();
        // gems still waiting to be let go are back in the pool: a later block must not release them early
        releasing.Clear();
        releaseNext = 0;
        landing.Clear();
    }

    /// <summary>Forgets a gem that left play and books how; during the collect phase this is what fills the collect bar.</summary>
    public void RegisterDespawnGem(Transform despawnGem, GemFate fate)
    {
        gemList.Remove(despawnGem);
        ledger.Count(fate); // even when it was not listed: a gem counted out twice must show in the books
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
                gem.GetComponent<GemController>()!.Initialized(gemMaterial, gemIsGlass);
                gemList.Add(gem);
                ledger.HandOut();
                gemCounter++;
            }
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        GameManager.instance.playerController.OnSpawnCompleted();
    }

    public void StartSpawnGem() => StartCoroutine(SpawnGem());
}
