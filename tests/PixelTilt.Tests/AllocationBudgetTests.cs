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
    /// canvas order stopped allocating and the autoplay stopped throwing gems over the frame).
    /// </summary>
    const double BoardPhaseBudget = 2100;

    /// <summary>
    /// Bytes per frame our own code may allocate in each phase: the frame less what Jitter2's own code allocates (its step, and the calls made to it between steps).
    /// Nothing, now that pooled gems and halves get their Jitter bodies and shapes when the pool makes them, the
    /// physics' tables are sized for all of them, tweens and routines are reused and the cell parent has room for the
    /// picture (104, 42 and 93 bytes before any of that; 47, 0 and 86 before this last round). What Jitter2 allocates
    /// inside the calls our layer makes to it between steps (a pulled gem turned kinematic leaves its pile and the
    /// island that takes it grows its set of bodies; the resting board turned static and back splits and joins the
    /// piles on it) is counted as Jitter2's, beside its step's.
    /// </summary>
    static readonly (string phase, double budget)[] OurBudgets = [("board", 0), ("collect", 0), ("final cut", 0)];

    [Fact]
    [Trait("Category", "Slow")]
    public void ARealPictureStaysWithinItsAllocationBudgetsInEveryPhaseOursApartFromJitters()
    {
        // The first bundled picture (8 x 8) played by the autoplay, again and again: the first play warms up
        // (types loaded, pools and physics tables grown), the second is counted, each from its picture's build to
        // the next one's (the level is saved as passed before its final cut, so the level number ends neither).
        using var s = SceneFixture.Build(b => b.Levels(1).Autoplay());
        var physics = s.world.Physics();
        // The physics on this thread only, so that what its workers would allocate is counted too.
        physics.multiThreaded = false;
        bool Board() => s.lc.levelStatus == 1 && s.spawner.gemList.Count > 0;
        bool Collect() => s.lc.levelStatus == 3 && !s.pc.isFinalSplting;
        bool Cut() => s.pc.isFinalSplting;
        const int limit = 60 * 60 * 5;
        int builds = 0;
        var canvas = s.lc.currentCanvas;
        void Frame()
        {
            s.tw.Frames(1);
            if (s.lc.currentCanvas != canvas) { canvas = s.lc.currentCanvas; builds++; }
        }
        for (int f = 0; f < limit && builds < 1; f++) Frame();
        var phases = new Func<bool>[] { Board, Collect, Cut };
        var all = new long[3];
        var ours = new long[3];
        var frames = new int[3];
        for (int f = 0; f < limit && builds < 2; f++)
        {
            int at = Array.FindIndex(phases, inside => inside());
            long jitter = physics.phaseBytes[(int)PhysicsWorld.Phase.Jitter];
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame that ends its phase starts the next one's work: it is counted in neither.
            if (at < 0 || !phases[at]()) continue;
            all[at] += spent;
            ours[at] += spent - (physics.phaseBytes[(int)PhysicsWorld.Phase.Jitter] - jitter);
            frames[at]++;
        }
        Assert.Equal(2, builds);
        for (int i = 0; i < phases.Length; i++)
            output.WriteLine($"{OurBudgets[i].phase}: {all[i]} bytes over {frames[i]} frames, {ours[i]} of them outside Jitter2's code");
        Assert.InRange(frames[0], 300, limit);
        for (int i = 0; i < phases.Length; i++)
        {
            Assert.True(frames[i] >= 30, $"the {OurBudgets[i].phase} phase lasted only {frames[i]} frames");
            double ourPerFrame = ours[i] / (double)frames[i];
            Assert.True(ourPerFrame <= OurBudgets[i].budget,
                $"{ourPerFrame:F1} bytes per {OurBudgets[i].phase} frame outside Jitter2's code, over the budget of {OurBudgets[i].budget}");
        }
        double perFrame = all[0] / (double)frames[0];
        Assert.True(perFrame <= BoardPhaseBudget, $"{perFrame:F0} bytes per board-phase frame, over the budget of {BoardPhaseBudget}");
    }
}
