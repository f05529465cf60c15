using PixelTilt.Core;
using PixelTilt.Platform.Input;
using Xunit;

namespace PixelTilt.Tests.App;

/// <summary>The debug keys M (rebuild and peel), G (pour) and P (spin the block stage) never throw and leave no gem listed that play cannot reach.</summary>
public sealed class DebugKeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(70)]
    public void KeyMDuringAPeelLeavesOnePeelThatEndsInPlay(int after)
    {
        using var s = SceneFixture.Build(b => b.InPlay().Debug());
        s.canvas.StartAction();
        s.tw.Frames(after);
        s.Tap(Key.M);
        s.tw.Seconds(4);
        Assert.Null(s.canvas.removeCover);
        Assert.Equal(1, s.lc.levelStatus);
    }

    [Fact]
    public void StartAfterKeyMPeeledInTheMenuDoesNotThrow()
    {
        using var s = SceneFixture.Build(b => b.Debug());
        s.Tap(Key.M);
        s.tw.Seconds(3); // that peel is over and has handed out its gems
        s.Click(SceneFixture.Element(s.ui.mainMenu, "StartButton"));
        s.tw.Seconds(3);
        Assert.Equal(GameState.Playing, s.scene.gameManager.gameState);
        Assert.NotEmpty(s.lc.gemSpawner.gemList);
    }

    [Theory]
    [InlineData(Key.M)]
    [InlineData(Key.G)]
    public void GemsADebugKeyBroughtOutInTheMenuDoNotStayListedBehindTheBlockStage(Key key)
    {
        using var s = SceneFixture.Build(b => b.BlockStage().Debug());
        s.Tap(key);
        s.tw.Seconds(key == Key.M ? 2.5f : 0.3f); // the peel ends and hands out a block; the pour is under way
        Assert.NotEmpty(s.lc.gemSpawner.gemList);
        Assert.True(s.stage.runner.Begin());
        s.Tap(Key.P);
        s.tw.Seconds(3);
        Assert.All(s.lc.gemSpawner.gemList, g => Assert.True(g.gameObject.activeInHierarchy, $"{g.gameObject.name} is listed but switched off"));
        Assert.Empty(s.lc.gemSpawner.gemList);
    }
}
