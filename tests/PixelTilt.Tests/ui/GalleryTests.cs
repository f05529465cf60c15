/*
 * Plays through the picture gallery: what it lists, how its pages and selection move, how a
 * finished picture is replayed and how the level folder is opened. Most tests build a scene from
 * chosen saved values, enter through Open, and then read the Gallery's entries or act on it with
 * keys, clicks, swipes and the wheel. Saved levels count from 1 and templates from 0, so in the
 * first round level 3 is template 2. Replays must leave the saved progress untouched, and closing
 * the gallery must bring back the menu and the camera it switched off.
 */
using System.ComponentModel;
using System.Diagnostics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Input;
using PixelTilt.Tests.Platform.Imaging;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

public class GalleryTests
{
    /// <summary>
    /// Inactive objects are included because the gallery may be hidden when it is looked up. Single
    /// fails if the scene holds more than one.
    /// </summary>
    static Gallery GalleryOf(SceneFixture s) => s.ui.canvasScaler.gameObject.GetComponentsInChildren<Gallery>(includeInactive: true).Single();

    /// <summary>
    /// Enters by the menu's button as a player does, and checks the hand-over on the way: the
    /// gallery open, the menu hidden and the main camera off.
    /// </summary>
    static Gallery Open(SceneFixture s)
    {
        s.Click(SceneFixture.Element(s.ui.mainMenu, "GalleryButton"));
        var g = GalleryOf(s);
        Assert.True(g.isOpen);
        Assert.False(s.ui.mainMenu.gameObject.activeSelf);
        Assert.False(s.gm.mainCamera.enabled); // the board is not drawn under the gallery
        return g;
    }

    /// <summary>The entries as "template:f" (finished) or "template:-" (not), with "n" or "s" for the Next and Started tags.</summary>
    static string Shown(Gallery g) => string.Join(" ", g.entries.Select(e =>
        $"{e.template}:{(e.finished ? "f" : "-")}{e.mark switch { GalleryMark.Next => "n", GalleryMark.Started => "s", _ => "" }}"));

    [Theory]
    [InlineData(1, 0, "0:-n")]                       // a new player: only the picture about to be played, grey
    [InlineData(3, 0, "0:f 1:f 2:-n")]
    [InlineData(3, 2, "0:f 1:f 2:-s")]               // two colours of the third picture done
    public void TheFirstRoundShowsThePicturesPassedInColourAndTheCurrentOneGrey(int level, int progress, string expected)
    {
        // The last canvas id is level - 1, the template that belongs to that level. Without a
        // matching id the saved progress would not clearly belong to the current picture.
        using var s = SceneFixture.Build(b => b.Levels(5).Saved(GameDatas.PlayerLevelKey, level).Saved(GameDatas.CanvasProgressKey, progress)
            .Saved(GameDatas.LastCanvasIdKey, level - 1));
        Assert.Equal(expected, Shown(Open(s)));
    }

    [Fact]
    public void AfterTheListLoopsEveryPictureIsFinishedAndTheNextOneIsTagged()
    {
        // Level 13 with 5 pictures is past the first round, so each picture has been played at
        // least once.
        using var s = SceneFixture.Build(b => b.Levels(5).Saved(GameDatas.PlayerLevelKey, 13));
        var g = Open(s);
        Assert.Equal(5, g.entries.Count(e => e.finished));
        var next = Assert.Single(g.entries, e => e.mark != GalleryMark.None);
        // The shuffled order is not written into the test, so the expected template is taken from
        // what the scene really built.
        Assert.Equal((s.builtTemplate, GalleryMark.Next), (next.template, next.mark)); // the picture the menu has built, from the shuffled round
    }

    [Fact]
    public void ThePlayersOwnPictureShowsOnlyOnceItsFinishIsSaved()
    {
        using var data = new TempFolder();
        string levels = Path.Combine(data.path, LevelPictures.UserFolder);
        Directory.CreateDirectory(levels);
        File.WriteAllBytes(Path.Combine(levels, "mine.png"), TestPictures.TwoColours(4, 3).EncodeToPNG());
        // Past the first round: a place in the list says nothing of a picture the player added later.
        using var s = SceneFixture.Build(b => b.DataDir(data.path).Saved(GameDatas.PlayerLevelKey, 200));
        // The test relies on the player's pictures being listed after the others, which makes the
        // only one added here the last.
        int mine = s.lc.patternPrefabs.Length - 1;
        var g = Open(s);
        Assert.DoesNotContain(g.entries, e => e.template == mine && e.finished);

        // Finishing it in counted play marks it, in the same commit as the level.
        GameDatas.store.SetInts([new(GameDatas.LastCanvasIdKey, mine), new(GameDatas.LastCanvasHashKey, s.lc.PictureHash(mine))]);
        // The picture is identified by the id and hash stored just above, so those must be set
        // before this call.
        GameDatas.SavePictureFinished(200);
        // Reads the list afresh, because the entries held by the open gallery were gathered before
        // the finish was saved.
        Assert.Contains(g.Read(s.lc), e => e.template == mine && e.finished);
    }

    [Fact]
    public void ReplayingAFinishedPicturePlaysItOnceAndLeavesEverySavedValueAlone()
    {
        using var s = SceneFixture.Build(b => b.Levels(5).Saved(GameDatas.PlayerLevelKey, 4).Saved(GameDatas.CanvasProgressKey, 1)
            .Saved(GameDatas.LastCanvasIdKey, 3).Saved(GameDatas.CreditNumKey, 7));
        // ToDictionary makes a copy, so later writes to the store cannot change what the end of
        // the test compares with.
        var before = s.store.snapshot.ToDictionary();
        var g = Open(s);
        Assert.Equal("0:f 1:f 2:f 3:-s", Shown(g));

        s.Click(SceneFixture.Element(g.view, "Tile1"));
        s.tw.Frames(1);
        Assert.False(g.isOpen);
        Assert.True(s.gm.mainCamera.enabled);
        Assert.Equal(GameState.Playing, s.state);
        // This flag separates a replay from counted play. If it were true, clearing the colours
        // below would count towards the player's progress.
        Assert.False(s.canvas.countsForProgress);
        Assert.Same(s.scene.pictures[1].texture, s.canvas.pattern);

        // Every colour of it done, then Next Level: the player's own picture is back with its colour done.
        for (int i = s.canvas.colorListByNum.Count; i > 0; i--) s.canvas.OnCurrentColorClear();
        Assert.True(s.canvas.isCanvasCompleted);
        s.ui.OnNextLevelButtonPressed();
        s.tw.Frames(3);
        Assert.Equal(before, s.store.snapshot.ToDictionary());
        Assert.Equal(GameState.MainMenu, s.state);
        // Template 3 with one colour done is the state saved before the replay, so the interrupted
        // picture resumes where it was.
        Assert.Equal((3, 1), (s.builtTemplate, s.canvas.canvasProgress));
        Assert.True(s.canvas.countsForProgress);
    }

    [Fact]
    public void PagesTurnByArrowKeysPastAnEdgeTheButtonsASwipeAndTheWheel_EscGoesBackWithoutPausing()
    {
        using var s = SceneFixture.Build(b => b.Levels(20).Saved(GameDatas.PlayerLevelKey, 21));
        var g = Open(s);
        // A page holds 4 rows of 4, so 20 pictures need a second page with a single row.
        Assert.Equal((20, 2), (g.entries.Count, g.pageCount));
        g.Select(0);
        s.tw.Frames(1);

        s.Tap(Key.Down);
        s.Tap(Key.Right);
        // Down moves by a row of 4 and Right by one: 0 to 4 to 5.
        Assert.Equal((5, 0), (g.selected, g.page));
        s.Tap(Key.Down);
        s.Tap(Key.Down);
        s.Tap(Key.Down); // off the page's last row: the next page, its one row
        // From 5 the three steps go to 9, 13 and 17. The first page ends at 15, so the last step
        // turns the page and keeps the column.
        Assert.Equal((17, 1), (g.selected, g.page));
        // The second page holds pictures 16 to 19, so its fifth tile is hidden.
        Assert.Equal(new[] { true, true, true, true, false }, g.tiles.Take(5).Select(t => t.gameObject.activeSelf));
        Assert.Equal("2 / 2", g.pageText.text);

        s.Click(SceneFixture.Element(g.view, "PreviousPage"));
        Assert.Equal(0, g.page);
        Assert.False(g.previousPage.gameObject.activeSelf);
        var mid = s.world.screen;
        // Dragging from 80% to 20% of the width is a swipe to the left, which brings the next
        // page.
        s.input.Press(new(mid.width * 0.8f, mid.height / 2f)).Wait(1).MoveTo(new(mid.width * 0.2f, mid.height / 2f)).Wait(1).Release();
        s.tw.Frames(4);
        Assert.Equal(1, g.page);
        // A positive wheel step goes back a page and a negative one goes forward.
        s.input.Wheel(1);
        s.tw.Frames(1);
        Assert.Equal(0, g.page);
        s.input.Wheel(-1);
        s.tw.Frames(1);
        Assert.Equal(1, g.page);

        s.Tap(Key.Escape);
        Assert.False(g.isOpen);
        Assert.True(s.ui.mainMenu.gameObject.activeSelf);
        Assert.True(s.gm.mainCamera.enabled);
        // The press that closes the gallery must not also reach the pause menu, which listens to
        // the same key.
        Assert.False(s.pause.isPaused);
        s.Tap(Key.Escape); // on the menu, Esc pauses as before
        Assert.True(s.pause.isPaused);
    }

    [Fact]
    public void EnterPlaysTheChosenFinishedPicture()
    {
        using var s = SceneFixture.Build(b => b.Levels(5).Saved(GameDatas.PlayerLevelKey, 3));
        var g = Open(s);
        // At level 3 the gallery opens with template 2 selected, so one step left reaches template
        // 1, which is finished and can be played.
        s.Tap(Key.Left); // from the tagged picture to the one before it
        s.Tap(Key.Enter);
        s.tw.Frames(2);
        Assert.Equal(GameState.Playing, s.state);
        Assert.Same(s.scene.pictures[1].texture, s.canvas.pattern);
        // Playing an old picture leaves the level number alone.
        Assert.Equal(3, GameDatas.playerLevel);
    }

    /// <summary>
    /// The rows are a normal run, an opener that starts but ends with an error code, and an opener
    /// that cannot be started at all.
    /// </summary>
    [Theory]
    [InlineData(null, 0, null)]
    [InlineData(null, 3, "ended with code 3")]
    [InlineData("No such file or directory", 0, "No such file or directory")]
    public void OpenFolderStartsTheOpenerWithThePathAsItsOneArgument(string? missing, int exitCode, string? says)
    {
        using var data = new TempFolder();
        using var s = SceneFixture.Build(b => b.Levels(1).DataDir(data.path));
        var g = Open(s);
        string folder = Path.Combine(data.path, LevelPictures.UserFolder);
        Assert.Equal(folder, g.folderText.text);
        var started = new List<ProcessStartInfo>();
        // Stands in for starting a real process. It records what would be run, then either throws
        // as a failed start does or returns a function that gives the exit code.
        g.opener.start = info =>
        {
            started.Add(info);
            Assert.True(Directory.Exists(folder)); // made before the opener looks
            if (missing != null) throw new Win32Exception(2, missing);
            return () => exitCode;
        };
        s.Click(SceneFixture.Element(g.view, "OpenFolderButton"));
        s.tw.Frames(2);

        var info = Assert.Single(started);
        Assert.Equal((FolderOpener.OpenerProgram, false), (info.FileName, info.UseShellExecute));
        // The path travels as a single list item, so spaces in it need no quoting.
        Assert.Equal(new[] { folder }, info.ArgumentList);
        Assert.Equal(folder, g.folderText.text); // the path stays, whatever the opener did
        if (says == null) Assert.Equal("", g.statusText.text);
        else Assert.Contains(says, g.statusText.text);
    }
}
