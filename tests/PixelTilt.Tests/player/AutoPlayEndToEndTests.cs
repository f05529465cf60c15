using PixelTilt.Core;
using PixelTilt.Platform;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
using PixelTilt.Scene;
using Xunit;

namespace PixelTilt.Tests.Player;

public class AutoPlayEndToEndTests
{
    [Fact(Skip = "needs the canvas and UI")]
    public void Autoplay_clears_a_small_picture_and_presses_next_level_with_no_gem_lost()
    {
        var store = new MemoryStore();
        var analytics = new MemoryAnalytics();
        GameDatas.store = store;
        GameAnalytics.service = analytics;
        GameRandom.Seed(3);
        try
        {
            var tw = new TestWorld();
            var scene = StarterScene.Build(tw.world, data: SceneData.Load(SceneData.BundledPath));
            tw.world.inputSource = new AutoPlayer(tw.world);
            var lc = scene.levelController;
            var everyGem = new HashSet<Transform>();
            int lastStatus = lc.levelStatus;
            bool cleared = false;
            for (int frame = 0; frame < 60 * 60 * 10; frame++)
            {
                tw.Frames(1);
                foreach (var g in lc.gemSpawner.gemList) everyGem.Add(g);
                // Leaving a collect phase (3 -> 2) with the board empty.
                if (lastStatus == 3 && lc.levelStatus == 2) Assert.Empty(lc.gemSpawner.gemList);
                lastStatus = lc.levelStatus;
                if (scene.gameManager.gameState == GameState.LevelClear) cleared = true;
                if (cleared && scene.gameManager.gameState == GameState.MainMenu) break;
            }
            Assert.True(cleared);
            Assert.Equal(GameState.MainMenu, scene.gameManager.gameState);
            Assert.Equal(2, GameDatas.playerLevel);
            Assert.Equal(0, GameDatas.canvasProgress);
            Assert.Equal(new[] { ("game_started", "1"), ("game_finished", "1") }, analytics.events.Select(e => (e.name, e.level)));
            var pool = tw.world.pools["Gems"];
            // Every gem handed out is in the (old or new) picture or back in its pool: none lost.
            Assert.All(everyGem, g => Assert.True(g.isDestroyed || !pool.IsSpawned(g.gameObject) || g.GetComponentInParent<PixelTilt.Canvas.CanvasBuilder>() != null));
        }
        finally
        {
            GameDatas.store = new MemoryStore();
            GameAnalytics.service = new MemoryAnalytics();
        }
    }
}
