using System.Numerics;
using PixelTilt.Gems;
using PixelTilt.Platform.Scene;
using PixelTilt.Tests.Gems;
using Xunit;

namespace PixelTilt.Tests.Player;

public class CollectPhaseTests
{
    [Fact]
    public void Start_of_a_colour_slides_the_block_in_then_drops_it_and_opens_the_board()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 10f).InPlay());
        f.lc.levelStatus = 2;
        f.pc.cupStartXPos = 12f;
        f.spawner.spawnNumber = 20;
        f.pc.StartPlay();
        float y = f.pc.cupOriPos.Y;
        Assert.Equal(new Vector3(12f, y, 5f), f.spawner.transform.position); // level with the board's middle
        Assert.Equal(36, f.spawner.gemControllers.Count);
        Assert.Equal(2f * 8f / f.world.screen.width, f.pc.cleanerMoveFactor, 5);
        f.tw.Seconds(0.75f);
        Assert.Equal(2, f.lc.levelStatus);
        Assert.Equal(36, f.spawner.gemControllers.Count);
        f.tw.Seconds(0.1f);
        Assert.Equal(new Vector3(0f, y, 5f), f.spawner.transform.position, new Vec3Comparer());
        Assert.Equal(1, f.lc.levelStatus);
        Assert.Empty(f.spawner.gemControllers);
        f.tw.Seconds(2f);
        Assert.All(f.spawner.gemList, t => Assert.True(t.position.Y < 1.5f, $"gem at {t.position} has landed"));
    }

    [Fact]
    public void Empty_board_collect_levels_the_board_brings_the_cup_in_ends_at_once_and_hands_back()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 10f).InPlay());
        var pc = f.pc;
        pc.borderTrans.localEulerAngles = new Vector3(10f, 0f, -12f);
        var second = f.canvas.colorListByNum[1];
        // The first colour counted done: the canvas starts the collect entry.
        f.canvas.OnCurrentColorClear();
        Assert.Equal(2, f.lc.levelStatus);
        Assert.Equal(0, pc.gemNumNeedCollect);
        var parked = pc.cleanerOriPos + new Vector3(0, 0, 5f);
        var working = pc.cleanerEndPos + new Vector3(0, 0, 5f);
        Assert.Equal(parked, pc.collectCup.position, new Vec3Comparer());
        f.tw.Seconds(1.02f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, pc.borderTrans.rotation) > 0.99999f, "board level after 1 s");
        Assert.Equal(2, f.lc.levelStatus);
        f.tw.Seconds(0.1f);
        // The cup arrived; the cleaner started and, with no gem left, ended in its first frame.
        Assert.False(f.cleaner.isWorking);
        Assert.Equal(2, f.lc.levelStatus);
        Assert.Equal(1, f.lc.colorClearEffect.playCount);
        f.tw.Seconds(1.15f);
        Assert.Equal(parked, pc.collectCup.position, new Vec3Comparer());
        Assert.False(pc.isFinalSplting); // not completed: the canvas starts the next colour
        Assert.Equal(second, f.canvas.curActionColor);
        Assert.Equal(f.canvas.activeCellCount, f.canvas.activeCells.Count(h => h.gameObject.activeSelf));
        // Its peel ends in the next colour's block sliding in.
        f.tw.Seconds(1.5f);
        Assert.NotEmpty(f.spawner.gemList);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 640)]
    [InlineData(540, 960)]
    public void Cups_wait_out_of_sight_and_the_collect_cup_shows_while_it_comes_in_works_and_leaves(int width, int height)
    {
        using var f = SceneFixture.Build(b => b.Screen(width, height).Board(8f, 10f).InPlay());
        var pc = f.pc;
        var cam = f.scene.mainCamera;
        f.tw.Frames(1);
        static bool Drawn(Transform cup) => cup.GetComponentsInChildren<PixelTilt.Platform.Render.MeshRenderer>(true).All(r => r.enabled);
        // Any of the cup's rim (a radius of 1.1 at its scale) inside the view's sides.
        bool InView(Transform cup) => new[] { -1.1f, 1.1f }.Any(dx => cam.WorldToViewportPoint(cup.position + new Vector3(dx, 0, 0)).X is > 0f and < 1f);
        Assert.False(Drawn(pc.collectCup) || Drawn(pc.cupTrans), "a parked cup is drawn");
        Assert.False(InView(pc.collectCup), "the parked collect cup stands in view, where it would come in from"); // the pour cup comes in for a test pour only

        f.canvas.OnCurrentColorClear(); // the collect entry: with the board empty, the cup comes in and leaves at once
        Assert.True(Drawn(pc.collectCup));
        f.tw.Seconds(1.12f);
        Assert.True(Drawn(pc.collectCup) && InView(pc.collectCup), "the cup at work is not seen");
        f.tw.Seconds(1.15f);
        Assert.False(Drawn(pc.collectCup) || InView(pc.collectCup), "the cup that left is seen");
    }

    [Fact]
    public void Final_cut_splits_every_finished_gem_once_then_the_cup_takes_the_halves_and_the_phase_ends()
    {
        using var f = SceneFixture.Build(b => b.Board(6f, 6f).InPlay());
        var pc = f.pc;
        bool KnifeShown() => pc.knifeTrans.GetComponentsInChildren<PixelTilt.Platform.Render.MeshRenderer>(true).All(r => r.enabled);
        Assert.False(KnifeShown()); // waiting off the far edge it is not drawn
        var gems = new List<GemController>();
        for (int i = 0; i < 3; i++) gems.Add(f.CaughtGem(new Vector3(-1.5f + 1.5f * i, 0.3f, 3f)));
        pc.knifeStartZPos = 10f;
        pc.knifeStopZPos = -4f;
        f.canvas.isCanvasCompleted = true;
        f.lc.levelStatus = 3;
        pc.StopCollectGems();
        Assert.Equal(2, f.lc.levelStatus);
        f.tw.Seconds(1.15f);
        Assert.True(pc.isFinalSplting);
        Assert.InRange(pc.knifeTrans.position.Z, 9f, 10f); // put at its start, already sweeping
        Assert.True(KnifeShown());
        Assert.All(gems, g => Assert.True(g.gemCollider.isTrigger && g.gemCollider.enabled));
        f.tw.Seconds(14f / pc.knifeMoveSpeed + 0.1f);
        Assert.True(pc.knifeTrans.position.Z <= -4f);
        Assert.False(KnifeShown());
        Assert.All(gems, g =>
        {
            Assert.True(g.isSplited);
            Assert.False(g.gemMeshRenderer.gameObject.activeSelf);
            Assert.True(g.halfGemMeshRender.gameObject.activeSelf);
            Assert.True(g.halfGemRigid.gameObject.activeSelf);
        });
        Assert.Equal(0, pc.gemNumNeedCollect);
        // The cup comes in and the cleaner works on the halves; steer it over each one.
        f.tw.Seconds(1.2f);
        Assert.Equal(3, f.lc.levelStatus);
        Assert.True(f.cleaner.isWorking);
        for (int i = 0; i < 3 && pc.isFinalSplting; i++)
        {
            var half = gems[i].halfGemRigid.transform.position;
            pc.collectCup.localPosition = new Vector3(half.X, pc.collectCup.localPosition.Y, half.Z - 3f);
            f.tw.Seconds(1.5f);
        }
        Assert.False(pc.isFinalSplting);
        Assert.Equal(2, f.lc.levelStatus);
        Assert.All(gems, g => Assert.False(g.halfGemRigid.gameObject.activeSelf));
        // The canvas's done animation follows: the spin, then the level-clear screen.
        Assert.False(f.scene.uiManager.gameOverMenu.gameObject.activeSelf);
        f.tw.Seconds(2.4f);
        Assert.True(f.scene.uiManager.gameOverMenu.gameObject.activeSelf);
    }

    [Fact]
    public void Knife_that_starts_below_its_stop_goes_straight_to_the_collect_entry()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        f.pc.knifeStartZPos = -1f;
        f.pc.knifeStopZPos = 3f;
        f.canvas.isCanvasCompleted = true;
        f.pc.StopCollectGems();
        f.tw.Seconds(1.1f);
        var z = f.pc.knifeTrans.position.Z;
        f.tw.Frames(2);
        Assert.Equal(-1f, f.pc.knifeTrans.position.Z);
        Assert.Equal(z, f.pc.knifeTrans.position.Z);
        f.tw.Seconds(1.2f);
        // No halves anywhere: the final collect ends in the cleaner's first frame.
        Assert.False(f.pc.isFinalSplting);
    }
}
