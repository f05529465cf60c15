using System.Numerics;
using PixelTilt.Core;
using Xunit;

namespace PixelTilt.Tests.Blocks;

public class SlicingTests
{
    static SceneFixture Started(int w, int h, int seed = 1)
    {
        var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(w, h, (x, y) => new((byte)(x * 20), (byte)(y * 20), 90, 255))).Seed(seed));
        Assert.True(s.stage.runner.Begin());
        return s;
    }

    [Fact]
    public void TheKnifeCutsEachBlockOnceAndTheFrontLayerFliesOff()
    {
        using var s = Started(4, 3);
        var b = s.builder;
        var block = b.blockList[5];
        var knife = s.Cutter();
        knife.transform.position = block.transform.position;
        s.tw.Frames(2);
        Assert.Equal(1, b.cuts);
        Assert.True(block.sliced);
        Assert.Same(block.materialList[0], block.mainRenderer.sharedMaterial);
        Assert.Equal(1f, block.transform.localScale.Z, 1e-4f); // one layer left
        var slice = block.sliceRigid;
        Assert.Same(s.scene.levelController.slicedTransParent, slice.transform.parent);
        Assert.True(slice.gameObject.activeSelf && !slice.isKinematic);
        Assert.True(block.sliceCollider.isTrigger);
        s.tw.Seconds(0.2f);
        Assert.True(slice.velocity.Z < 0); // knocked towards the camera
        s.tw.Seconds(0.25f);
        Assert.False(block.sliceCollider.isTrigger); // solid 0.4 s after the cut

        // Out and back in, and a second touch in the same place: still one cut.
        knife.transform.position = new Vector3(0, -100, 0);
        s.tw.Frames(2);
        knife.transform.position = block.transform.position;
        s.tw.Frames(2);
        SceneFixture.Cut(block, knife);
        Assert.Equal(1, b.cuts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(GameDatas.SlicedLayer)]
    [InlineData(GameDatas.FragmentLayer)]
    [InlineData(GameDatas.KnifeLayer)]
    public void CollidersOnOtherLayersNeverCut(int layer)
    {
        using var s = Started(4, 3);
        var other = s.Cutter(layer);
        other.transform.position = s.builder.blockList[0].transform.position;
        s.tw.Frames(2);
        SceneFixture.Cut(s.builder.blockList[0], other);
        Assert.Equal(0, s.builder.cuts);
        Assert.False(s.builder.blockList[0].sliced);
    }

    [Fact]
    public void TwelfthCutOfAFourByThreeStageClearsItThenTheClearScreenOpensThreeSecondsLater()
    {
        using var s = Started(4, 3);
        var b = s.builder;
        var lc = s.scene.levelController;
        var knife = s.Cutter();
        var progress = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(GameState.Playing, s.scene.gameManager.gameState);
            SceneFixture.Cut(b.blockList[i], knife);
            progress.Add(i == 11 ? 1f : b.cuts / (float)b.targetCuts);
            s.tw.Frames(1);
        }
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i / 12f), progress);
        Assert.Equal(0, b.cuts);
        Assert.Equal(2, GameDatas.playerLevel);
        Assert.Equal(GameState.LevelClear, s.scene.gameManager.gameState);
        Assert.False(s.walls.leftWall.gameObject.activeSelf || s.walls.bottomWall.gameObject.activeSelf);
        Assert.True(s.walls.bottomFragmentManager.gameObject.activeSelf);
        Assert.True(b.topFrame.gameObject.activeSelf);

        // Effects after the 1 s wait, the screen when the 2 s scale tween ends.
        s.tw.Seconds(0.95f);
        Assert.Equal(0, lc.levelClearLeft.playCount);
        s.tw.Seconds(0.1f);
        Assert.Equal((1, 1), (lc.levelClearLeft.playCount, lc.levelClearRight.playCount));
        s.tw.Seconds(1.85f);
        Assert.Equal(0, b.clearScreensShown);
        s.tw.Seconds(0.15f);
        Assert.Equal(1, b.clearScreensShown);
        Assert.Equal(0.7f, b.transform.localScale.X, 1e-3f);
        Assert.Equal(2, GameDatas.playerLevel); // raised exactly once
    }

    /// <summary>Where, in a run of cuts, coins fall: cuts <paramref name="framesApart"/> frames apart.</summary>
    static List<int> CoinCuts(int seed, int cuts, int framesApart)
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(64, 64)).Seed(seed));
        s.builder.ParsePattern(); // 4096 cuts to clear: the run never clears
        var pool = s.world.pools[PoolNames.Coins];
        var at = new List<int>();
        s.tw.Frames(10); // the first cut comes well after the start of play
        for (int i = 0; i < cuts; i++)
        {
            int before = pool.countInUse;
            s.builder.RegisterCutting(new Vector3(1, 2, 3));
            if (pool.countInUse > before) at.Add(i);
            if (framesApart > 0) s.tw.Frames(framesApart);
        }
        var coin = pool.countInUse > 0 ? s.world.roots.FirstOrDefault(r => r.name.StartsWith("BlockCoin") && !r.isTemplate) : null;
        if (coin != null) Assert.Equal(new Vector3(1, 2, -s.builder.blockHeight), coin.transform.position);
        return at;
    }

    [Fact]
    public void QuickCutsDropACoinOnlyAfterTwentyInARunWithAFivePercentChance()
    {
        // All in one frame: every cut after the first is quick.
        var at = CoinCuts(seed: 3, cuts: 3000, framesApart: 0);
        Assert.InRange(at.Count, 40, 160); // about one in (20 + 1 / 0.05) cuts
        Assert.True(at[0] >= 21, $"first coin at cut {at[0]}");
        for (int i = 1; i < at.Count; i++) Assert.True(at[i] - at[i - 1] >= 21, $"coins at {at[i - 1]} and {at[i]}");
        Assert.Equal(at, CoinCuts(seed: 3, cuts: 3000, framesApart: 0)); // the same seed, the same coins

        // Six frames is 0.1 s: never quick, never a coin.
        Assert.Empty(CoinCuts(seed: 3, cuts: 200, framesApart: 6));
    }

    [Fact]
    public void StartPlayAfterAFinishedStageResetsTheCountButNotTheQuickRun()
    {
        using (var s = Started(4, 3))
        {
            var b = s.builder;
            var knife = s.Cutter();
            for (int i = 0; i < 5; i++) SceneFixture.Cut(b.blockList[i], knife);
            b.StartPlay();
            Assert.Equal(0, b.cuts);
            SceneFixture.Cut(b.blockList[5], knife);
            Assert.Equal(1, b.cuts);
        }
        using (var s = Started(4, 3))
        {
            // Quick cuts in one frame, the 4 x 3 stage cleared every 12th and started again: had the clear or
            // StartPlay ended the run, it could never pass 12 cuts and no coin would fall.
            var b = s.builder;
            var coins = s.world.pools[PoolNames.Coins];
            int clears = 0, dropped = 0;
            for (int i = 0; i < 600; i++)
            {
                int before = coins.countInUse;
                b.RegisterCutting(Vector3.Zero);
                if (coins.countInUse > before) dropped++;
                if (b.cuts == 0)
                {
                    clears++;
                    b.StartPlay();
                }
            }
            Assert.Equal(50, clears);
            Assert.InRange(dropped, 5, 40); // about one in (20 + 1 / 0.05) cuts, as in an unbroken run
        }
    }
}
