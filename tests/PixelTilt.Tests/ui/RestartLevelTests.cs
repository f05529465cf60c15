using PixelTilt.Core;
using PixelTilt.Platform.Input;
using Xunit;
using static PixelTilt.Tests.TestPictures;

namespace PixelTilt.Tests.UI;

public class RestartLevelTests
{
    public enum Phase { Board, Collect, FinalCut }

    static readonly string[] Rows = ["ABA", "BCA"];

    /// <summary>Start, then play until <paramref name="phase"/> is under way.</summary>
    static void PlayTo(SceneFixture s, Phase phase)
    {
        var lc = s.scene.levelController;
        var pc = s.scene.playerController;
        s.ui.OnStartButtonPressed();
        s.tw.Seconds(3f); // the peel, then the block brought in and let go
        Assert.Equal(1, lc.levelStatus);
        Assert.NotEmpty(lc.gemSpawner.gemList);
        if (phase == Phase.Board) return;
        FillCurrentColor(s);
        for (int i = 0; i < 120 && lc.levelStatus != 3; i++) s.tw.Frames(1); // the cup brought in
        Assert.Equal(3, lc.levelStatus);
        if (phase == Phase.Collect) return;
        Assert.True(s.canvas.isCanvasCompleted);
        pc.StopCollectGems();
        for (int i = 0; i < 120 && !pc.isFinalSplting; i++) s.tw.Frames(1); // the cup out, then the knife
        Assert.True(pc.isFinalSplting);
    }

    /// <summary>The colour's cells the falling gems have not filled yet are filled; those gems are booked as handed out, as the spawner's are.</summary>
    static void FillCurrentColor(SceneFixture s)
    {
        var ledger = s.scene.levelController.gemSpawner.ledger;
        foreach (var holder in s.canvas.activeCells.ToList())
        {
            ledger.HandOut();
            s.Catch(holder);
        }
    }

    static void Restart(SceneFixture s)
    {
        s.Tap(Key.Escape);
        Assert.True(s.pause.isPaused);
        s.Click(SceneFixture.Element(s.pause.pauseScreen, "RestartButton"));
        Assert.False(s.pause.isPaused);
    }

    [Theory]
    [InlineData(Phase.Board)]
    [InlineData(Phase.Collect)]
    [InlineData(Phase.FinalCut)]
    public void RestartBuildsThePictureFromItsFirstColourAndPlayGoesOn(Phase phase)
    {
        // the final cut needs the last colour under way; the others start one colour in
        int saved = phase == Phase.FinalCut ? 2 : 1;
        using var s = SceneFixture.Build(b => b.Picture(Picture(Rows, ABC)).Saved(GameDatas.CanvasProgressKey, saved).Saved(GameDatas.PlayerLevelKey, 4));
        var lc = s.scene.levelController;
        var pc = s.scene.playerController;
        var spawner = lc.gemSpawner;
        PlayTo(s, phase);
        int level = GameDatas.playerLevel;
        var picture = s.canvas.pattern;
        Restart(s);

        Assert.Equal(0, s.canvas.canvasProgress);
        Assert.Equal(0, GameDatas.canvasProgress);
        Assert.Equal(level, GameDatas.playerLevel);
        Assert.Empty(spawner.gemList);
        Assert.Null(spawner.ledger.Check(0));
        Assert.False(pc.isFinalSplting);
        Assert.False(pc.cleanerHandler.isWorking);
        s.tw.Seconds(1.5f);
        Assert.Single(s.liveCanvases);
        Assert.Same(picture, s.canvas.pattern);

        // the old phase's tweens and routines are gone: the new level peels, drops its block and plays on
        s.tw.Seconds(2f);
        Assert.Equal(1, lc.levelStatus);
        Assert.Equal(GameState.Playing, s.scene.gameManager.gameState);
        Assert.False(pc.isFinalSplting);
        Assert.NotEmpty(spawner.gemList);
        Assert.Null(spawner.ledger.Check(spawner.gemList.Count));
        Assert.Equal(0, s.canvas.canvasProgress);
        Assert.True(s.canvas.countsForProgress == (phase != Phase.FinalCut)); // a finished picture is replayed once
        FillCurrentColor(s);
        Assert.Equal(1, s.canvas.canvasProgress);
    }

    [Fact]
    public void ADroppedPictureRestartsItselfAndLeavesTheSavedOneAlone()
    {
        using var s = SceneFixture.Build(b => b.Picture(Picture(Rows, ABC)).Saved(GameDatas.CanvasProgressKey, 1));
        var dropped = Picture(["AB", "BB"], ABC);
        s.scene.levelController.PlayPicture(dropped);
        PlayTo(s, Phase.Collect);

        Restart(s);
        s.tw.Seconds(3.5f);

        Assert.Same(dropped, s.canvas.pattern);
        Assert.False(s.canvas.countsForProgress);
        Assert.Equal(0, s.canvas.canvasProgress);
        Assert.Equal(1, GameDatas.canvasProgress);
        Assert.Equal(1, s.scene.levelController.levelStatus);
    }

    [Fact]
    public void TheBlockStageHasNoRestart()
    {
        using var s = SceneFixture.Build(b => b.BlockStage());
        var restart = SceneFixture.Element(s.pause.pauseScreen, "RestartButton").gameObject;
        Assert.True(s.stage.runner.Begin());
        s.tw.Frames(1);
        s.Tap(Key.Escape);
        Assert.False(restart.activeSelf);
        s.pause.OnRestartButtonPressed();
        Assert.True(s.pause.isPaused);
        Assert.True(s.stage.runner.isRunning);

        s.pause.Resume();
        s.stage.runner.End();
        s.tw.Frames(2);
        s.Tap(Key.Escape);
        Assert.True(restart.activeSelf);
    }
}
