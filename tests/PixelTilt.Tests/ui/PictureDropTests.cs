/*
 * Runs image files through the PictureDrop component of a scene built by SceneFixture, from the
 * drop to preview, play, keep or refusal. A test puts a file in a temporary folder, hands its path
 * to the scene's input and steps a frame before it reads the preview, the pending level or the
 * message. Clicks and key taps then act on the preview, and further frames pass before the canvas,
 * the level list or the folder is checked. GameDatas is static and shared with the scene, so
 * progress is saved through the fixture and read back from there.
 */
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Tests.Platform.Imaging;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

public class PictureDropTests
{
    /// <summary>A 60 × 40 photo-like gradient: thousands of colours, as a real picture has.</summary>
    static string PhotoFile(TempFolder folder, string name)
    {
        // The largest values are 236 for x * 4 and 234 for y * 6, and 255 - x * 2 goes down to
        // 137, so no cast wraps. Red and green together differ for each pixel, which gives 2400
        // distinct colours for the conversion to reduce.
        var tex = new Texture2D(60, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 60; x++) tex.SetPixel(x, y, new Color32((byte)(x * 4), (byte)(y * 6), (byte)(255 - x * 2), 255));
        string path = folder.File(name);
        File.WriteAllBytes(path, tex.EncodeToPNG());
        return path;
    }

    /// <summary>
    /// The component sits on the same object as the canvas scaler; if it were missing, the test
    /// would fail at its first use of the result.
    /// </summary>
    static PictureDrop Drop(SceneFixture s) => s.ui.canvasScaler.GetComponent<PictureDrop>()!;

    [Fact]
    public void ADroppedFileIsPreviewedAndPlayedOnceWithoutTouchingSavedProgress()
    {
        using var input = new TempFolder();
        using var s = SceneFixture.Build(b => b.Levels(1).Saved(GameDatas.PlayerLevelKey, 3));
        var drop = Drop(s);
        s.input.Drop(PhotoFile(input, "my photo.png"));
        s.tw.Frames(1);

        Assert.True(drop.preview.gameObject.activeInHierarchy);
        var level = drop.pending!;
        // The 3:2 shape survives the reduction: 60 × 40 divided by 2.5 is 24 × 16.
        Assert.Equal((24, 16), (level.width, level.height));
        Assert.InRange(level.CountColors(), 2, 8);
        Assert.Contains(drop.swatches, w => w.gameObject.activeSelf);

        s.Click(SceneFixture.Element(drop.preview, "PlayButton"));
        s.tw.Frames(3);
        Assert.False(drop.preview.gameObject.activeInHierarchy);
        // Same, not Equal: the very texture shown in the preview is the one played, with no second
        // conversion between them.
        Assert.Same(level, s.canvas.pattern);
        Assert.False(s.canvas.countsForProgress);
        Assert.Equal(GameState.Playing, s.state);

        // Its colours done count nowhere: the saved level and picture progress are the player's own.
        s.canvas.OnCurrentColorClear();
        Assert.Equal(3, GameDatas.playerLevel);
        Assert.Equal(0, GameDatas.canvasProgress);
    }

    [Fact]
    public void KeepSavesUnderASafeUniqueNameInTheLevelsFolder()
    {
        using var input = new TempFolder();
        using var data = new TempFolder();
        using var s = SceneFixture.Build(b => b.Levels(1).DataDir(data.path));
        var drop = Drop(s);
        string levels = Path.Combine(data.path, LevelPictures.UserFolder);
        // The same file name is dropped and kept twice, so the second save has to find a name that
        // is still free.
        for (int i = 0; i < 2; i++)
        {
            s.input.Drop(PhotoFile(input, "Über photo!.png"));
            s.tw.Frames(1);
            s.Click(SceneFixture.Element(drop.preview, "KeepButton"));
            s.tw.Frames(2);
        }
        // The Ü, the space and the exclamation mark fall out of the name, and the second copy gets
        // -2. The names are sorted because Directory.GetFiles promises no order.
        Assert.Equal(new[] { "berphoto-2.png", "berphoto.png" }, Directory.GetFiles(levels).Select(Path.GetFileName).Order());
        Assert.Contains("berphoto-2.png", drop.message.text);
        // What was kept is a picture the game plays.
        LevelPictures.Check(Texture2D.LoadPng(Path.Combine(levels, "berphoto.png")), "kept", PixelTilt.Tools.PictureConverter.LevelColorCap);
    }

    [Fact]
    public void AKeptPictureJoinsTheLevelsAtOnceAsTheNextStartReadsIt()
    {
        using var input = new TempFolder();
        using var data = new TempFolder();
        int kept, hash;
        // The first scene is disposed at the end of this block, before the second one opens the
        // same data folder.
        using (var s = SceneFixture.Build(b => b.DataDir(data.path)))
        {
            var drop = Drop(s);
            // The count before the drop is also the index the new picture gets, since it is
            // appended at the end.
            kept = s.lc.patternPrefabs.Length;
            s.input.Drop(PhotoFile(input, "cat.png"));
            s.tw.Frames(1);
            s.Click(SceneFixture.Element(drop.preview, "KeepButton"));
            s.tw.Frames(2);
            Assert.Equal(kept + 1, s.lc.patternPrefabs.Length);
            hash = s.lc.PictureHash(kept);
            Assert.Equal(kept, s.lc.levelList.Last()); // in the replay order too

            // Finished, it is in the gallery as the player's own pictures are, this session.
            var gallery = s.ui.canvasScaler.gameObject.GetComponentsInChildren<Gallery>(includeInactive: true).Single();
            Assert.DoesNotContain(gallery.Read(s.lc), e => e.template == kept);
            // The picture's index and hash are stored by hand as the last canvas, in place of
            // playing it through, so that SavePictureFinished has this picture to mark.
            GameDatas.store.SetInts([new(GameDatas.LastCanvasIdKey, kept), new(GameDatas.LastCanvasHashKey, hash)]);
            GameDatas.SavePictureFinished(200);
            Assert.Contains(gallery.Read(s.lc), e => e.template == kept && e.finished);

            // It builds and plays like any level.
            s.lc.PlayPicture(s.lc.patternPrefabs[kept].GetComponent<PixelTilt.Canvas.CanvasBuilder>()!.pattern);
            Assert.True(s.canvas.colorListByNum.Count >= 2);
        }
        // The next start reads the same picture from the folder: the same place and identity, so its finish still counts.
        using var again = SceneFixture.Build(b => b.DataDir(data.path));
        Assert.Equal(kept + 1, again.lc.patternPrefabs.Length);
        Assert.Equal(hash, again.lc.PictureHash(kept));
    }

    [Theory]
    [InlineData("notes.png", "words, not a picture")]
    [InlineData("missing.png", null)]
    public void AFileThatIsNoPictureIsOneLineNamingIt(string name, string? content)
    {
        using var input = new TempFolder();
        using var s = SceneFixture.Build(b => b.Levels(1));
        var drop = Drop(s);
        // With null content nothing is written, so the dropped path names a file that does not
        // exist.
        if (content != null) File.WriteAllText(input.File(name), content);
        s.input.Drop(input.File(name));
        s.tw.Frames(1);
        Assert.False(drop.preview.gameObject.activeInHierarchy);
        Assert.True(drop.message.gameObject.activeInHierarchy);
        Assert.Contains(name, drop.message.text);
        Assert.DoesNotContain('\n', drop.message.text);
    }

    [Fact]
    public void ThePreviewTakesTheKeysEnterPlaysItEscDiscardsItAndTheArrowsLeaveTheMenuBehind()
    {
        using var input = new TempFolder();
        using var s = SceneFixture.Build(b => b.Levels(1));
        var drop = Drop(s);
        s.input.Drop(PhotoFile(input, "a.png"));
        s.tw.Frames(1);
        // Escape must be used up by the preview: had it also reached the menu, the pause screen
        // would be open below.
        s.Tap(PixelTilt.Platform.Input.Key.Escape);
        Assert.False(drop.preview.gameObject.activeInHierarchy);
        Assert.Null(drop.pending);
        Assert.False(s.pause.isPaused);
        Assert.Equal(GameState.MainMenu, s.state);

        s.input.Drop(PhotoFile(input, "b.png"));
        s.tw.Frames(1);
        var level = drop.pending!;
        s.Tap(PixelTilt.Platform.Input.Key.Down); // the menu's focus does not move under the preview
        Assert.Equal(-1, s.ui.mainMenu.gameObject.GetComponent<MenuFocus>()!.focused);
        s.Tap(PixelTilt.Platform.Input.Key.Enter);
        s.tw.Frames(3);
        Assert.Equal(GameState.Playing, s.state);
        Assert.Same(level, s.canvas.pattern);
    }

    [Fact]
    public void DuringPlayADropOnlySaysWhereToDropIt()
    {
        using var input = new TempFolder();
        using var s = SceneFixture.Build(b => b.Levels(1).InPlay());
        var drop = Drop(s);
        // The file is a good picture, so the refusal comes from the game being in play and not
        // from the file.
        s.input.Drop(PhotoFile(input, "p.png"));
        s.tw.Frames(1);
        Assert.False(drop.preview.gameObject.activeInHierarchy);
        Assert.Contains("main menu", drop.message.text);
    }
}
