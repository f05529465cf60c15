using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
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
    [Trait("Category", "Slow")]
    public void Autoplay_fills_the_first_colour_of_the_largest_picture(int seed)
    {
        using var s = SceneFixture.Build(b => b.Saved(GameDatas.PlayerLevelKey, 27).Seed(seed).Lenient().Report(_ => { }).Autoplay());
        var canvas = s.canvas;
        Assert.Equal(32 * 32, canvas.patternWidth * canvas.patternHeight);
        PlayFirstColour(s, seconds: 120);
    }

    /// <summary>Steps the autoplay until the first colour is done or <paramref name="seconds"/> of game time pass; it must be done.</summary>
    void PlayFirstColour(SceneFixture s, int seconds)
    {
        var canvas = s.canvas;
        int cells = canvas.activeCellCount, frame = 0;
        while (canvas.canvasProgress == 0 && frame < 60 * seconds)
        {
            s.tw.Frames(1);
            frame++;
        }
        output.WriteLine($"first colour of {cells} cells filled after {frame / 60f:F1} s");
        Assert.Equal(1, canvas.canvasProgress);
    }

    /// <summary>
    /// A 64 x 64 picture whose sky alone is 1,846 cells, a 2,124-gem block: held at full tilt over so many cells
    /// the gems used to race over the frame, fall off and be dropped back in the middle, and the colour never filled.
    /// </summary>
    [Fact]
    [Trait("Category", "Slow")]
    public void Autoplay_fills_the_dominant_colour_of_a_64_by_64_picture()
    {
        var picture = Texture2D.LoadPng(Path.Combine(AppContext.BaseDirectory, "pictures", "valley64.png"));
        using var s = SceneFixture.Build(b => b.Picture(picture).Seed(1).Lenient().Report(_ => { }).Autoplay());
        Assert.Equal(1846, s.canvas.activeCellCount);
        PlayFirstColour(s, seconds: 240);
    }
}
