using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
using PixelTilt.App;
using Xunit;
using Xunit.Abstractions;

namespace PixelTilt.Tests.Player;

public class AutoPlayBigPictureTests(ITestOutputHelper output)
{
    /// <summary>
    /// The bundled 32 x 32 planet's first colour (711 cells): near the end a few lone holders stay empty
    /// while gems spill off the board and drop back in the middle; those must not pull the aim off the
    /// gems that can still roll.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Autoplay_fills_the_first_colour_of_the_largest_picture(int seed)
    {
        GameDatas.store = new MemoryStore();
        GameAnalytics.service = new MemoryAnalytics();
        GameRandom.Seed(seed);
        var world = new World();
        try
        {
            GameDatas.playerLevel = 27;
            var scene = StarterScene.Build(world, data: SceneData.Load(SceneData.BundledPath), report: _ => { });
            world.inputSource = new AutoPlayer(world);
            var lc = scene.levelController;
            world.Step(1f / 60f);
            var canvas = lc.currentCanvas;
            Assert.Equal(32 * 32, canvas.patternWidth * canvas.patternHeight);
            int frame = 0;
            while (canvas.canvasProgress == 0 && frame < 60 * 120)
            {
                world.Step(1f / 60f);
                frame++;
            }
            output.WriteLine($"first colour of {canvas.activeCellCount} cells filled after {frame / 60f:F1} s");
            Assert.Equal(1, canvas.canvasProgress);
        }
        finally
        {
            GameDatas.store = new MemoryStore();
            GameAnalytics.service = new MemoryAnalytics();
            world.Physics().Dispose();
        }
    }
}
