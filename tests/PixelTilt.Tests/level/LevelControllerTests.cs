/*
 * Tests how the level controller picks, builds and replaces the picture on the board, and what it
 * saves while doing so. Most tests put saved values in place, build a scene, which already chooses
 * and builds a canvas, and then read back the canvas and GameDatas. The saved values must
 * therefore be given before the build. The shuffle is tried without a scene, and the remaining
 * tests cover the gem pool's filling and the clear effects.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Level;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using Xunit;

namespace PixelTilt.Tests.Level;

public class LevelControllerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(37)]
    public void ShuffleIsOneCycleThroughEveryIndex(int n)
    {
        var lc = new LevelController();
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 200; seed++)
        {
            // Seeding makes each shuffle repeatable, and 200 seeds give the orders a chance to
            // differ.
            GameRandom.Seed(seed);
            var list = Enumerable.Range(0, n).ToList();
            lc.ShuffleList(list);
            // Sorted, the list must still hold each index exactly once.
            Assert.Equal(Enumerable.Range(0, n), list.Order());
            // Sattolo: following i -> list[i] from 0 visits every index before coming back.
            int steps = 0, at = 0;
            // For the list 1, 2, 0 the walk goes 0, 1, 2, 0 and takes 3 steps; for 1, 0, 2 it is
            // back after 2 and fails. The step limit ends a walk that never returns to 0, and an
            // empty list counts as one step.
            do { at = n == 0 ? 0 : list[at]; steps++; } while (at != 0 && steps <= n);
            Assert.Equal(Math.Max(n, 1), steps);
            orders.Add(string.Join(",", list));
        }
        // Two items have just one full cycle, the swap, so every seed must give the same order.
        if (n == 2) Assert.Equal("1,0", Assert.Single(orders));
        if (n >= 3) Assert.True(orders.Count > 1, "the order should depend on the generator");
    }

    // expected: a template index, or with fromList the position in the shuffled list.
    [Theory]
    [InlineData(10, 1, 0, 0, 0, false, 0)]
    [InlineData(10, 10, 0, 0, 9, false, 9)]
    [InlineData(10, 11, 0, 0, 0, true, -1)]
    [InlineData(10, 25, 0, 0, 4, true, -1)]
    [InlineData(10, 5, 2, 13, 3, false, 13)] // resume: the saved picture, whatever the level
    [InlineData(10, 40, 2, 13, 3, false, 13)]
    [InlineData(10, 3, -1, 7, 2, false, 2)] // no colour done counts as a fresh picture
    [InlineData(1, 7, 0, 0, 0, false, 0)]
    [InlineData(2, 3, 0, 0, 1, false, 1)]
    [InlineData(2, 4, 0, 0, 0, false, 0)]
    [InlineData(2, 5, 0, 0, 1, false, 1)]
    public void LevelChoiceFollowsSavedValues(int templates, int playerLevel, int progress, int lastId,
        int expected, bool fromList, int expectedLastId)
    {
        using var s = SceneFixture.Build(b => b.Levels(templates).Saved(GameDatas.PlayerLevelKey, playerLevel)
            .Saved(GameDatas.CanvasProgressKey, progress).Saved(GameDatas.LastCanvasIdKey, lastId));
        // Up to the number of templates, the level picks its own index, less one. Beyond that the
        // place in the shuffled list is the level less one, modulo the count: level 25 of 10 gives
        // 24 mod 10, place 4. Two templates can only shuffle to 1, 0, so level 3 is place 0 and
        // template 1, which lets those rows name the template outright.
        int want = fromList ? s.lc.levelList[expected] : expected;
        Assert.Equal(want, s.builtTemplate);
        // An expected id of -1 means the id of whatever template was built, for rows where the
        // shuffle decides it.
        Assert.Equal(expectedLastId < 0 ? want : expectedLastId, GameDatas.lastCanvasId);
        Assert.Equal(Math.Max(progress, 0), GameDatas.canvasProgress); // the canvas starts a negative count afresh
    }

    [Theory]
    [InlineData(0, 0, true, 3)]   // a picture before it removed: found one place earlier
    [InlineData(4, 0, false, 4)]  // the picture itself removed: this level's picture, afresh
    [InlineData(-1, 1, false, 4)] // the picture changed (its identity differs): afresh
    public void ResumeFollowsThePicturesIdentityNotItsPlace(int removed, int hashChange, bool resumes, int expectedLastId)
    {
        string name;
        int hash;
        // The first scene serves only to learn the name and hash of picture 4; both are kept
        // outside the block because the scene is disposed before the second is built.
        using (var first = SceneFixture.Build(b => b.Levels(10).Saved(GameDatas.PlayerLevelKey, 5)))
        {
            name = first.lc.patternPrefabs[4].name;
            hash = GameDatas.lastCanvasHash;
            Assert.Equal(first.lc.PictureHash(4), hash);
        }
        using var s = SceneFixture.Build(b => b.Levels(10).Saved(GameDatas.PlayerLevelKey, 5)
            .Saved(GameDatas.CanvasProgressKey, 2).Saved(GameDatas.LastCanvasIdKey, 4).Saved(GameDatas.LastCanvasHashKey, hash + hashChange)
            .Configure(lc => { if (removed >= 0) lc.patternPrefabs = lc.patternPrefabs.Where((_, i) => i != removed).ToArray(); }));
        // The clone carries its template's name, so names tell which picture was built even after
        // places have shifted. With picture 0 gone, old picture 4 is found at place 3; with
        // picture 4 gone, place 4 holds the old picture 5.
        var built = s.lc.currentCanvas.gameObject.name;
        Assert.Equal(s.lc.patternPrefabs[expectedLastId].name, built);
        if (resumes) Assert.Equal(name, built);
        Assert.Equal(resumes ? 2 : 0, GameDatas.canvasProgress);
        Assert.Equal(expectedLastId, GameDatas.lastCanvasId);
        Assert.Equal(s.lc.PictureHash(expectedLastId), GameDatas.lastCanvasHash);
    }

    /// <summary>
    /// Added to the templates so that each clone notes the saved progress at the moment it awakes.
    /// A value of -99 would mean Awake had not run.
    /// </summary>
    sealed class ProgressAtBuild : Behaviour
    {
        [NonSerialized] public int seen = -99;
        protected internal override void Awake() => seen = GameDatas.canvasProgress;
    }

    [Theory]
    [InlineData(1, 0, 0, 0)] // fresh: the choice still saves its own index first
    [InlineData(3, 3, 7, 7)] // resuming picture 7: only the colour count is overridden
    public void DebugOverrideBuildsTheChosenTemplateWithItsColoursDone(int playerLevel, int progress, int lastId, int expectedLastId)
    {
        using var s = SceneFixture.Build(b => b.Levels(10).Saved(GameDatas.PlayerLevelKey, playerLevel)
            .Saved(GameDatas.CanvasProgressKey, progress).Saved(GameDatas.LastCanvasIdKey, lastId).Configure(lc =>
            {
                lc.debugMode = true;
                lc.debugLevelIndex = 4;
                lc.progressNum = 2;
                foreach (var t in lc.patternPrefabs) t.AddComponent<ProgressAtBuild>();
            }));
        Assert.Equal(4, s.builtTemplate);
        Assert.Equal(2, GameDatas.canvasProgress);
        // Checking GameDatas after the build would not show the order; the canvas needs the count
        // while it is being made.
        Assert.Equal(2, s.lc.currentCanvas.GetComponent<ProgressAtBuild>()!.seen); // saved before the build
        // The saved id stays the one normally chosen, not the debug index 4.
        Assert.Equal(expectedLastId, GameDatas.lastCanvasId);
    }

    [Fact]
    public void DebugIndexOutsideTheTemplatesBuildsNothingAndTheGameGoesOn()
    {
        var log = new List<string>();
        using var s = SceneFixture.Build(b => b.Levels(3).Lenient().Log(log.Add).Configure(lc => { lc.debugMode = true; lc.debugLevelIndex = 3; }));
        s.tw.Frames(1);
        Assert.Null(s.lc.currentCanvas);
        // With no canvas built, the player controller gets no border either.
        Assert.Null(s.pc.borderTrans);
        Assert.Contains("LevelController", Assert.Single(log));
        Assert.Equal(2, s.world.time.frameCount);
    }

    [Fact]
    public void StartUpBuildsTheBoardWhileTheMenuShows()
    {
        using var s = SceneFixture.Build(b => b.Levels(6));
        Assert.Same(s.scene.gameManager, GameManager.instance);
        Assert.Equal(GameState.MainMenu, GameManager.instance.gameState);
        Assert.True(s.tw.world.tweens.tweenCapacity >= 1000);
        Assert.Equal(1, s.lc.levelStatus);
        var canvas = s.lc.currentCanvas;
        // The canvas in play must be a live clone, not the inactive template it came from.
        Assert.False(canvas.gameObject.isTemplate);
        Assert.True(canvas.gameObject.activeInHierarchy);
        Assert.Same(canvas.transform, s.scene.playerController.borderTrans);
        Assert.Equal(6, s.lc.levelList.Count);
    }

    [Theory]
    [InlineData("AA/AA", 0, 288)] // one colour of four cells: its block's layers
    [InlineData("AA/AA", 400, 400)] // the scene's pool size, when it is more than the level needs
    // 3, 2 and 1 cells: the last block (288) comes while the 5 gems caught before it stay in their cells
    [InlineData("AAA/BBC", 0, 293)]
    public void GemPoolFillsOverTheMenuFramesToTheLevelsNeedOrThePoolSize(string rows, int floor, int expected)
    {
        var picture = TestPictures.Picture(rows.Split('/'), TestPictures.ABC);
        using var s = SceneFixture.Build(b => b.Picture(picture).Configure(lc => lc.gemPoolFloor = floor));
        var pool = s.world.pools[PoolNames.Gems];
        Assert.True(pool.countAvailable < expected, "the pool is filled a few a frame, not while the scene is built");
        s.tw.Frames(10);
        // All the gems must be waiting and none in use, as no block has been asked for yet. The
        // expected count is the larger of the floor and the level's need.
        Assert.Equal((0, expected), (pool.countInUse, pool.countAvailable));
    }

    [Fact]
    public void EnterNewLevelReplacesTheCanvas()
    {
        using var s = SceneFixture.Build(b => b.Levels(6));
        var old = s.lc.currentCanvas.gameObject;
        // A status other than 1 is set first, so that the reset to 1 can be seen.
        s.lc.levelStatus = 3;
        GameDatas.playerLevel = 2;

        s.lc.EnterNewLevel();
        // The old canvas is checked only after a frame has run. Level 2 then gives template 1.
        s.tw.Frames(1);

        Assert.True(old.isDestroyed);
        Assert.Equal(1, s.builtTemplate);
        Assert.Equal(1, s.lc.levelStatus);
        Assert.Same(s.lc.currentCanvas.gameObject, Assert.Single(s.liveCanvases));
        Assert.Same(s.lc.currentCanvas.transform, s.scene.playerController.borderTrans);
        Assert.Equal(1, GameDatas.lastCanvasId);
    }

    [Theory]
    [InlineData(60f, 3.6f)]
    [InlineData(90f, 2.2f)]
    [InlineData(30f, 5.0f)]
    public void ClearEffectsMoveCloserAsTheViewWidens(float fieldOfView, float z)
    {
        using var s = SceneFixture.Build(b => b.Levels(1));
        // The rows lie on a straight line: each 30 degrees wider brings the effects 1.4 closer,
        // from 5.0 at 30 to 2.2 at 90. Only the colour effect is raised, by 0.8.
        s.lc.SetClearTransPos(fieldOfView);
        AssertNear(new Vector3(0, 0, z), s.lc.levelClearEffectTrans.localPosition);
        AssertNear(new Vector3(0, 0.8f, z), s.lc.colorClearEffectTrans.localPosition);
    }

    static void AssertNear(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-5f, $"{got} is not {want}");

    [Fact]
    public void ClearsPlayTheirEffects()
    {
        using var s = SceneFixture.Build(b => b.Levels(1));
        s.lc.LevelClear();
        s.lc.ColorClear();
        s.lc.ColorClear();
        // Clearing a level plays the left and right effects together; clearing a colour plays its
        // one effect again on each call.
        Assert.Equal((1, 1, 2), (s.lc.levelClearLeft.playCount, s.lc.levelClearRight.playCount, s.lc.colorClearEffect.playCount));
    }
}
