/*
 * Plays the block stage inside a full scene and checks what it takes over from the picture mode
 * and gives back. The stage's runner is the centre: Begin shows the stage and hides the picture,
 * its ground and its icons, and End or a cleared stage restores them. The first test lets
 * BlockAutoplay drive this through the input source, while others call Begin and End directly to
 * look at the level label and the slicing hint. The rest cover textures that cannot be used and a
 * headless run from the command line.
 */
using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.App;
using PixelTilt.UI;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Blocks;

public class BlockStageRunTests
{
    [Fact]
    public void AutoplayPlaysTheStageFromTheMainMenuToTheClearAndBack()
    {
        // Seven by five opaque pixels give 35 blocks, the number the pool checks below rely on.
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(7, 5, (x, y) => new((byte)(x * 30), 80, (byte)(y * 40), 255))));
        var runner = s.stage.runner;
        var gm = s.scene.gameManager;
        Assert.Equal(GameState.MainMenu, gm.gameState);
        var cam = s.scene.mainCamera;
        // The view's rotation is kept from before the stage so the end of the test can show that
        // it was turned back.
        var turnBefore = cam.transform.rotation;
        var picture = s.scene.levelController.currentCanvas;
        s.world.inputSource = new BlockAutoplay(runner, stages: 1);
        bool sawPlaying = false;
        // The frame limit ends the loop if the autoplay gets stuck; the count of ended stages
        // below then fails instead of the test hanging.
        for (int f = 0; f < 60 * 60 && runner.stagesEnded == 0; f++)
        {
            s.tw.Frames(1);
            sawPlaying |= gm.gameState == GameState.Playing;
            // The checks hold for the stage in play, so frames in the menu or on the clear screen
            // are passed over.
            if (runner.isRunning && gm.gameState == GameState.Playing)
            {
                Assert.Equal(s.builder.cameraTargetPos, s.scene.mainCamera.transform.position);
                Assert.False(picture.gameObject.activeSelf); // the picture waits out of the way
                Assert.False(s.scene.ground.activeSelf || s.scene.fallTrigger.activeSelf, "the ground and the fall trigger would catch the flying pieces");
                Assert.All(s.scene.uiManager.colorIcons, i => Assert.False(i.gameObject.activeInHierarchy)); // no picture icons on the stage
            }
        }
        // Without a frame in play, the checks inside the loop would have been skipped and proved
        // nothing.
        Assert.True(sawPlaying);
        Assert.Equal(1, runner.stagesEnded);
        Assert.Equal(1, s.builder.clearScreensShown);
        Assert.Equal(2, GameDatas.playerLevel);
        Assert.False(runner.isRunning);
        var pool = s.world.pools[PoolNames.Blocks];
        // All 35 blocks are back: none in use, and none lost or added.
        Assert.Equal((0, 35), (pool.countInUse, pool.countAvailable));
        Assert.Equal(0, s.builder.layerTransform.childCount);
        // The shattered wall's pieces and the stage root are checked one frame later, after the
        // end of the stage has had a frame to take effect.
        s.tw.Frames(1);
        Assert.Empty(s.walls.leftWallShatter.fragmentRoots);
        Assert.False(runner.stageRoot.activeSelf);
        // Back in the picture mode: the clear raised the level, so the menu shows the next picture, framed
        // by its own canvas with the view turned back as it was.
        var next = s.scene.levelController.currentCanvas;
        Assert.True(picture.isDestroyed);
        Assert.True(next.gameObject.activeInHierarchy);
        Assert.Equal(turnBefore, cam.transform.rotation);
        var (top, bottom) = s.scene.uiManager.HudBandShares();
        // The expected camera place is worked out again from the new picture's size and the share
        // of the screen the HUD bands take, so a camera left at the stage's position, or framed
        // for the old picture, fails.
        var fit = PixelTilt.Canvas.CameraFit.BetweenBands(next.canvasWidth, next.canvasHeight, cam.fieldOfView, s.scene.levelController.cameraTiltAngle, cam.aspect, 19f / 24f,
            top, bottom);
        Assert.Equal(fit.cameraPosition, cam.transform.position);
        Assert.True(s.scene.playerController.gameObject.activeSelf);
        Assert.True(s.scene.ground.activeSelf && s.scene.fallTrigger.activeSelf);
        // One icon shows for each colour of the new picture, so icons hidden for the stage are
        // back and none is left over from the old picture.
        Assert.Equal(next.colorListByNum.Count, s.scene.uiManager.colorIcons.Count(i => i.gameObject.activeInHierarchy));

        // The next stage starts from the same pool, upright and full size.
        Assert.True(runner.Begin());
        Assert.Equal(35, pool.countInUse);
        Assert.Equal(System.Numerics.Vector3.One, s.builder.transform.localScale);
        // Pooled blocks keep their objects from stage to stage, so a slice left over from the
        // first stage would show here.
        Assert.All(s.builder.blockList, b => Assert.False(b.sliced));
    }

    [Fact]
    public void TheStagesLevelShowsBesideItsBarWhileItRunsOnly()
    {
        // A two-digit level differs from the default of 1, so the label must have read the saved
        // value.
        using var s = SceneFixture.Build(b => b.BlockStage().Saved(GameDatas.PlayerLevelKey, 12));
        var digits = s.ui.stageLevelText!;
        var pill = digits.rectTransform!.parentRect!;
        Assert.False(pill.gameObject.activeInHierarchy); // the picture mode's level is on its menu
        var flag = s.ui.levelClearIconBG.gameObject;
        Assert.True(flag.activeInHierarchy);
        Assert.True(s.stage.runner.Begin());
        Assert.True(pill.gameObject.activeInHierarchy);
        Assert.Equal("12", digits.text);
        // the picture's row of colours, its level bar and flag stand aside for the stage
        Assert.False(flag.activeInHierarchy);
        Assert.False(s.ui.levelProgressBG.gameObject.activeInHierarchy);
        Assert.All(s.ui.colorProgressIcons, icon => Assert.False(icon.gameObject.activeInHierarchy));
        // Left of the bar on its line, clear of it.
        var bar = s.ui.progressBar.rectTransform!.parentRect!.screenRect;
        var p = pill.screenRect;
        // The pill's right edge may touch the bar but not pass it, and its left edge must stay on
        // the screen.
        Assert.True(p.xMax <= bar.x && p.x >= 0, $"pill {p}, bar {bar}");
        Assert.Equal(bar.center.Y, p.center.Y, 2);
        s.stage.runner.End();
        Assert.False(pill.gameObject.activeInHierarchy);
        // The row itself is checked with activeSelf, which does not depend on whether its parents
        // are showing.
        Assert.True(s.ui.levelProgressBG.rectTransform!.parentRect!.gameObject.activeSelf); // the row is back for the picture
    }

    [Fact]
    public void TheSlicingHintShowsOnTheStagesFirstRunOnly()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(7, 5)));
        var ui = s.scene.uiManager;
        s.tw.Frames(1);
        Assert.True(s.stage.runner.Begin());
        Assert.True(ui.teachTrans.gameObject.activeSelf);
        Assert.Equal(ui.teachSliceText, ui.teachText.text);
        // The hint is marked as seen as soon as the stage begins, before any slice is made.
        Assert.Equal(1, s.store.GetInt(UIManager.SliceHintKey, 0));

        // seen once, saved: a later start, even after a restart, shows nothing
        using var again = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(7, 5)).Saved(UIManager.SliceHintKey, 1));
        again.tw.Frames(1);
        Assert.True(again.stage.runner.Begin());
        Assert.False(again.scene.uiManager.teachTrans.gameObject.activeSelf);
    }

    [Fact]
    public void UnreadableOrMisSizedTexturesAreOneErrorNamingTheFileAndTheStageCannotStart()
    {
        using var tmp = new TempFolder();
        Directory.CreateDirectory(tmp.File("levels"));
        Directory.CreateDirectory(tmp.File("glyphs"));
        File.WriteAllBytes(Path.Combine(tmp.path, "levels", "ok.png"), TestPictures.Picture(6, 6).EncodeToPNG());
        File.WriteAllText(Path.Combine(tmp.path, "levels", "broken.png"), "not a picture");
        File.WriteAllBytes(Path.Combine(tmp.path, "levels", "huge.png"), TestPictures.Picture(65, 8).EncodeToPNG());
        // A blank texture passes because loading checks the size and not the ink. The twelve
        // glyphs need 108 + 8 = 116 columns, so the one 100 wide is refused.
        File.WriteAllBytes(Path.Combine(tmp.path, "glyphs", "glyphs.png"), new Texture2D(116, 8).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(tmp.path, "glyphs", "short.png"), new Texture2D(100, 8).EncodeToPNG());

        // The good pair is loaded first, so each failure below can be put down to the one name
        // that changed.
        var (pic, glyphs) = BlockStage.LoadTextures(tmp.path, "ok.png", "glyphs.png", 8);
        Assert.Equal((6, 116), (pic.width, glyphs.width));
        // Each case has one bad name beside a good one, and the message must give the bad one. The
        // last path leads to a readable picture but is refused all the same, because it steps out
        // through a parent folder.
        foreach (var (picture, glyphFile, named) in new[]
                 {
                     ("broken.png", "glyphs.png", "broken.png"), ("missing.png", "glyphs.png", "missing.png"),
                     ("huge.png", "glyphs.png", "huge.png"), ("ok.png", "short.png", "short.png"),
                     ("../levels/ok.png", "glyphs.png", "../levels/ok.png"),
                 })
        {
            var e = Assert.Throws<PictureException>(() => BlockStage.LoadTextures(tmp.path, picture, glyphFile, 8));
            Assert.Contains(named, e.Message);
        }

        // In the scene: one message, the stage does not start and the menu button can tell.
        var log = new List<string>();
        using var s = SceneFixture.Build(b => b.StageAssets(tmp.path).Log(log.Add)); // the bundled picture is not in this folder
        s.tw.Frames(1);
        Assert.False(s.stage.runner.canStart);
        // One logged message is expected after a frame, and Begin then answers false without
        // throwing, which leaves the player in the main menu.
        Assert.Contains("planet.png", Assert.Single(log));
        Assert.False(s.stage.runner.Begin());
        Assert.Equal(GameState.MainMenu, s.state);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void HeadlessAutoplayOfTheBlockModeClearsOneStageAndRaisesTheSavedLevel()
    {
        using var tmp = new TempFolder();
        var outWriter = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var errWriter = new StringWriter();
        Console.SetOut(outWriter);
        Console.SetError(errWriter);
        int code;
        try
        {
            // The run goes through the real command line in this process, with --levels 1 to stop
            // after one stage. The data folder is new, so the level starts at 1 and PlayerLevel=2
            // in the output means one clear was saved.
            code = GameApp.Run(CommandLine.Parse(new[] { "--mode", "blocks", "--headless", "--autoplay", "--levels", "1", "--data-dir", tmp.path, "--seed", "2" }));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Equal(0, code);
        Assert.Equal("", errWriter.ToString());
        Assert.Contains("PlayerLevel=2", outWriter.ToString());
    }
}
