using PixelTilt.Core;
using PixelTilt.Platform.Physics;
using PixelTilt.Samples;
using Xunit;
using Xunit.Abstractions;

namespace PixelTilt.Tests;

/// <summary>
/// The bytes a frame allocates on the main thread, counted after a warm-up (the first frames load types and
/// fill caches). These count bytes, never time: the timings are the benchmarks' business.
/// </summary>
public class AllocationBudgetTests(ITestOutputHelper output)
{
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
        EngineLoad.AddTweens(world, 1000);
        EngineLoad.AddChurn(world, PoolNames.Gems, 500);

        tw.Frames(300);
        Assert.Equal(0, BytesOver(600, () => tw.Frames(1)));
        Assert.Equal(500, world.pools[PoolNames.Gems].countInUse);
    }

    /// <summary>
    /// Bytes per board-phase frame the whole step may allocate today, Jitter2 included: 1.32 KB on one path of
    /// play and 1.89 KB on another that differs only by where the random drops put a few gems (the same code,
    /// measured both ways), because what is left is nearly all Jitter2's pair set growing and trimming with the
    /// pile; plus a small margin (2.15 to 2.2 KB before switched colliders kept their shapes, the children and
    /// canvas order stopped allocating and the autoplay stopped throwing gems over the frame). The budget is to
    /// be tightened to 0 for our code, which the benchmark counts apart from Jitter2's.
    /// </summary>
    const double BoardPhaseBudget = 2100;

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
