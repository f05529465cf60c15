using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Pooling;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Tweening;
using Xunit;
using Xunit.Abstractions;

namespace PixelTilt.Tests;

/// <summary>
/// The bytes a frame allocates on the main thread, counted after a warm-up (the first frames load types and
/// fill caches). These count bytes, never time: the timings are the benchmarks' business.
/// </summary>
public class AllocationBudgetTests(ITestOutputHelper output)
{
    /// <summary>Resets itself on hand-out, as a gem does.</summary>
    sealed class PooledGem : Behaviour
    {
        public float size = 0.2f;
        protected internal override void OnSpawned() => transform.localScale = new Vector3(size);
        protected internal override void OnDespawned() => size = 0.2f;
    }

    /// <summary>Hands 500 gems back and takes 500 out every frame, half of them onto a board.</summary>
    sealed class Churn : Behaviour
    {
        [NonSerialized] public GameObject template = null!;
        [NonSerialized] public Transform board = null!;
        [NonSerialized] readonly GameObject[] taken = new GameObject[500];
        [NonSerialized] Pool pool = null!;
        protected internal override void Start() => pool = world.pools[PoolNames.Gems];
        protected internal override void Update()
        {
            for (int i = 0; i < taken.Length; i++)
            {
                if (taken[i] != null) pool.Despawn(taken[i]);
                taken[i] = pool.Spawn(template, new Vector3(i * 0.01f, 1, 0), Quaternion.Identity, (i & 1) == 0 ? board : null);
            }
        }
    }

    static long BytesOver(int frames, Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void EngineSteadyStateWithAThousandTweensAndABusyPoolAllocatesNothing()
    {
        var tw = new TestWorld();
        var world = tw.world;
        world.pools.Register(PoolNames.Gems);
        world.tweens.SetCapacity(1000, 50);
        for (int i = 0; i < 1000; i++)
        {
            // Endless, so the count holds for the whole run; the kinds the game starts.
            var t = tw.Object($"t{i}").transform;
            switch (i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(0.3f, 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenRotateBy(new Vector3(0, 1050, 0), 2f).SetEase(Ease.OutBack).SetLoops(-1); break;
                default: t.TweenRotate(new Vector3(0, 90, 0), 0.5f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        var gem = GameObject.CreateTemplate(world, "Gem");
        gem.AddComponent<PooledGem>();
        tw.Object("trail", gem.transform).AddComponent<PooledGem>();
        var churn = tw.Object("churn").AddComponent<Churn>();
        churn.template = gem;
        churn.board = tw.Object("board").transform;

        tw.Frames(300);
        Assert.Equal(0, BytesOver(600, () => tw.Frames(1)));
        Assert.Equal(500, world.pools[PoolNames.Gems].countInUse);
    }

    /// <summary>
    /// Bytes per board-phase frame the game may allocate today: measured here at 1.34 KB, plus a small margin
    /// (2.15 to 2.2 KB before switched colliders kept their shapes, the children and canvas order stopped
    /// allocating and the autoplay stopped throwing gems over the frame). Most of what is left is Jitter2's pair set growing and trimming, and the tweens of each
    /// filled cell. The budget is to be tightened to 0 for our code.
    /// </summary>
    const double BoardPhaseBudget = 1450;

    [Fact]
    [Trait("Category", "Slow")]
    public void BoardPhaseOfARealPictureStaysWithinItsAllocationBudget()
    {
        // The first bundled picture (8 x 8) played by the autoplay, again and again: the first play warms up
        // (types loaded, pools and physics tables grown), the second is counted.
        using var s = SceneFixture.Build(b => b.Levels(1).Autoplay());
        // The physics on this thread only, so that what its workers would allocate is counted too.
        s.world.Physics().multiThreaded = false;
        bool Board() => s.lc.levelStatus == 1 && s.spawner.gemList.Count > 0;
        const int limit = 60 * 60 * 5;
        for (int f = 0; f < limit && GameDatas.playerLevel < 2; f++) s.tw.Frames(1);
        long bytes = 0;
        int frames = 0;
        for (int f = 0; f < limit && GameDatas.playerLevel < 3; f++)
        {
            bool board = Board();
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.tw.Frames(1);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (board && Board())
            {
                bytes += spent;
                frames++;
            }
        }
        Assert.Equal(3, GameDatas.playerLevel);
        Assert.InRange(frames, 300, limit);
        double perFrame = bytes / (double)frames;
        output.WriteLine($"board phase: {bytes} bytes over {frames} frames, {perFrame:F0} per frame");
        Assert.True(perFrame <= BoardPhaseBudget, $"{perFrame:F0} bytes per board-phase frame, over the budget of {BoardPhaseBudget}");
    }
}
