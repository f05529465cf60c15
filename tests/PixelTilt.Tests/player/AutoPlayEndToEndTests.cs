using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Player;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Analytics;
using PixelTilt.Tests.Platform.Store;
using Xunit;
using Xunit.Abstractions;

namespace PixelTilt.Tests.Player;

public class AutoPlayEndToEndTests(ITestOutputHelper output)
{
    /// <summary>6 x 6 cells of three colours: 16, 12 and 8 cells.</summary>
    static readonly string[] Picture =
    {
        "AAAABB",
        "AAAABB",
        "AAAABB",
        "AAAABB",
        "CCCCBB",
        "CCCCBB",
    };

    [Fact]
    [Trait("Category", "Slow")]
    public void Autoplay_clears_a_small_picture_and_presses_next_level_with_no_gem_lost()
    {
        using var tmp = new TempFolder();
        var analyticsFile = tmp.File(JsonLinesAnalytics.FileName);
        var log = new List<string>();
        var picture = TestPictures.Picture(Picture, TestPictures.ABC);
        using var s = SceneFixture.Build(b => b.Levels(2).Picture(picture).Seed(3).Autoplay()
            .Analytics(new JsonLinesAnalytics(analyticsFile, log.Add)));
        var (tw, scene, lc, gm) = (s.tw, s.scene, s.lc, s.gm);
        var pool = tw.world.pools[PoolNames.Gems];
        var everyGem = new HashSet<GameObject>();
        var first = lc.currentCanvas;
        Assert.Same(picture, first.pattern);

        int lastStatus = lc.levelStatus, collects = 0, frame = 0;
        bool checkedAtClear = false;
        int? poolHeld = null; // gems the pool holds, out or parked, once play has started
        for (; frame < 60 * 60 * 10; frame++)
        {
            tw.Frames(1);
            if (!checkedAtClear && gm.gameState == GameState.Playing)
            {
                // Each later colour's block comes on top of the gems caught before it: all were made while the menu showed.
                poolHeld ??= pool.countInUse + pool.countAvailable;
                Assert.Equal(poolHeld, pool.countInUse + pool.countAvailable);
            }
            foreach (var g in lc.gemSpawner.gemList) everyGem.Add(g.gameObject);
            if (lastStatus == 3 && lc.levelStatus == 2)
            {
                collects++;
                Assert.Empty(lc.gemSpawner.gemList); // a collect phase ends with the board empty
            }
            lastStatus = lc.levelStatus;
            if (frame % 600 == 0)
                output.WriteLine($"{tw.world.time.time:F1}s state {gm.gameState} status {lc.levelStatus} colour {first.canvasProgress} left {first.activeCells.Count} gems {lc.gemSpawner.gemList.Count}");
            if (scene.uiManager.gameOverMenu.gameObject.activeSelf && !checkedAtClear)
            {
                checkedAtClear = true;
                output.WriteLine($"cleared after {tw.world.time.time:F1} s, {frame} frames");
                // Every gem handed out is a split finished pixel in the picture or back in the pool.
                var inPicture = everyGem.Where(g => g.transform.IsChildOf(first.cellParent)).ToList();
                Assert.Equal(36, inPicture.Count);
                Assert.All(inPicture, g => Assert.True(g.GetComponent<GemController>()!.isSplited));
                Assert.All(everyGem.Except(inPicture), g => Assert.False(pool.IsSpawned(g), $"{g.name} lost at {g.transform.position}"));
            }
            if (checkedAtClear && gm.gameState == GameState.MainMenu) break;
        }
        Assert.True(checkedAtClear, "the level-clear screen showed");
        Assert.Equal(GameState.MainMenu, gm.gameState);
        Assert.Equal(4, collects); // three colours and the final collect
        Assert.Equal(2, GameDatas.playerLevel);
        Assert.Equal(0, GameDatas.canvasProgress);
        Assert.True(first.isDestroyed);
        Assert.NotSame(first, lc.currentCanvas);
        // The old picture went with its canvas; nothing else is still out of the pool.
        Assert.All(everyGem, g => Assert.True(g.isDestroyed || !pool.IsSpawned(g)));
        Assert.Equal(0, pool.countInUse);
        // The autoplay's own books agree: every gem handed out was placed, collected or returned.
        Assert.Null(((AutoPlayer)tw.world.inputSource).accountingFault);
        Assert.Equal(36, lc.gemSpawner.ledger.placed);
        Assert.Equal(0, lc.gemSpawner.ledger.split);

        var lines = File.ReadAllLines(analyticsFile).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { ("game_started", "1"), ("game_finished", "1") },
            lines.Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("level").GetString()!)));
        Assert.True(lines[1].GetProperty("completed").GetBoolean());
        Assert.Equal(100, lines[1].GetProperty("score").GetInt32());
        Assert.Empty(log);
    }
}
