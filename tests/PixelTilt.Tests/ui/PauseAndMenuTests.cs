/*
 * Drives the pause screen, the main menu, the keyboard focus and the window layout through a
 * scripted scene, and checks what a player would see, hear or have saved. A test builds a
 * SceneFixture, sends it keys, clicks or drags, and reads the resulting state back from the
 * fixture's UI, sounds, store and clock. Input acts only as frames run, so a check often follows
 * one or two extra frames that let a queued change land. Several tests take a reading before an
 * action and compare it afterwards, which makes the order of those lines part of the test.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Tweening;
using PixelTilt.Platform.UI;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

public class PauseAndMenuTests
{
    /// <summary>
    /// The position of the click's recipe in the recipe list, compared with the handle of the last
    /// sound played. This holds only while handles follow recipe order; FindIndex gives -1 if no
    /// recipe has that name.
    /// </summary>
    static readonly int ClickHandle = GameSounds.Recipes.ToList().FindIndex(r => r.name == GameSounds.Click);

    /// <summary>Drags the pointer from the screen's middle by <paramref name="by"/> pixels over a few frames.</summary>
    static void Drag(SceneFixture s, Vector2 by)
    {
        // Halfway across and at 0.4 of the height: a 540 x 960 window gives (270, 384).
        var from = new Vector2(s.tw.world.screen.width / 2f, s.tw.world.screen.height * 0.4f);
        // These calls only queue the gesture. The halfway move splits the travel over two steps
        // instead of one jump, and the wait of 10 holds the pointer at its end before the release.
        s.input.Press(from).Wait(1).MoveTo(from + by / 2).Wait(1).MoveTo(from + by).Wait(10).Release();
        // The queued waits come to 1 + 1 + 10 = 12 frames, so 14 frames play the gesture out,
        // release included, before the caller looks at anything.
        s.tw.Frames(14);
    }

    /// <summary>
    /// Readings are taken just after Esc and compared after a drag and six seconds. The same drags
    /// are then repeated after Resume and must have an effect, which shows that the pause was what
    /// held things still.
    /// </summary>
    [Fact]
    public void EscFreezesGameTimeTweensDelayedCallsAndThePointerUntilResumed()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var world = s.tw.world;
        var gm = s.scene.gameManager;
        var pc = s.scene.playerController;
        gm.gameState = GameState.Playing;
        s.scene.levelController.levelStatus = 1; // board phase: the pointer tilts the board
        // A one-second tween, still under way when Esc arrives. Six unpaused seconds would carry
        // it to its end.
        var mover = s.tw.Object("mover").transform;
        mover.TweenMove(new Vector3(10, 0, 0), 1f);
        s.ui.ShowTeach();

        s.Tap(Key.Escape);
        Assert.True(s.pause.isPaused);
        Assert.True(s.pause.pauseScreen.gameObject.activeInHierarchy);
        Assert.Equal(0f, world.time.timeScale);
        float t = world.time.time;
        var at = mover.position;
        var tilt = pc.borderTrans.localEulerAngles;
        Drag(s, new Vector2(150, 120));
        // Longer than both the tween's 1 s and the hint's 5 s, so either would have finished here
        // if it ran on anything but the stopped game time.
        s.tw.Seconds(6f);
        Assert.Equal(t, world.time.time);
        Assert.Equal(at, mover.position);
        Assert.Equal(tilt, pc.borderTrans.localEulerAngles);
        Assert.True(s.ui.teachTrans.gameObject.activeSelf, "the hint's 5 s hide ran while paused");
        Assert.False(s.ui.joyStick.gameObject.activeSelf);

        // The cup follows the pointer directly, not through frame time: it must not move either.
        s.scene.levelController.levelStatus = 3;
        // Stays in force after Resume, where the same drag has to move the cup. The two results
        // together rule out a drag that could not have moved it anyway.
        pc.cleanerMoveFactor = 0.01f;
        var cup = pc.collectCup.localPosition;
        Drag(s, new Vector2(150, 120));
        Assert.Equal(cup, pc.collectCup.localPosition);

        // The pause screen's own buttons work while the clock stands still.
        s.Click(SceneFixture.Element(s.pause.pauseScreen, "ResumeButton"));
        Assert.False(s.pause.isPaused);
        Assert.False(s.pause.pauseScreen.gameObject.activeInHierarchy);
        Assert.Equal(1f, world.time.timeScale);
        // levelStatus is still 3 here, so this drag goes to the cup. The tilt needs the status put
        // back to 1 and a drag of its own.
        Drag(s, new Vector2(150, 120));
        Assert.NotEqual(cup, pc.collectCup.localPosition);
        s.scene.levelController.levelStatus = 1;
        Drag(s, new Vector2(150, 120));
        Assert.NotEqual(tilt, pc.borderTrans.localEulerAngles);
        Assert.True(world.time.time > t);
        Assert.NotEqual(at, mover.position);
        // The hint's delay carries on from where the pause stopped it. The two drags have already
        // used some frames, so five more seconds take it past its 5 s.
        s.tw.Seconds(5f);
        Assert.False(s.ui.teachTrans.gameObject.activeSelf);

        // Esc both ways.
        s.Tap(Key.Escape);
        Assert.True(s.pause.isPaused);
        s.Tap(Key.Escape);
        Assert.False(s.pause.isPaused);
        Assert.Equal(1f, world.time.timeScale);
    }

    /// <summary>
    /// Three separate scenes: switching off from the default, starting from a saved 0 and switching
    /// on, and switching with no sound device.
    /// </summary>
    [Fact]
    public void SoundSwitchIsSavedAppliedAndReadBackAtStart()
    {
        using (var s = SceneFixture.Build(b => b.ReferenceScreen()))
        {
            Assert.True(s.sounds.enabled);
            s.Tap(Key.Escape);
            var button = SceneFixture.Element(s.pause.pauseScreen, "SoundButton");
            Assert.Equal("Sound On", s.pause.soundLabel.text);
            s.Click(button);
            // The fallback passed to GetInt is the opposite of the expected value, so a key that
            // was never written fails the check instead of passing by default.
            Assert.Equal(0, s.store.GetInt(GameDatas.SoundFXSettingKey, 1));
            Assert.False(s.sounds.enabled);
            Assert.Equal("Sound Off", s.pause.soundLabel.text);
            // Counted after the switch was pressed, so only a sound from the Resume press could
            // change it.
            int plays = s.audio.plays;
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "ResumeButton"));
            Assert.Equal(plays, s.audio.plays); // switched off means no click either
        }
        // The 0 is put in the store while the scene is being built, so the scene starts with it as
        // a later run of the game would.
        using (var s = SceneFixture.Build(b => b.ReferenceScreen().Saved(GameDatas.SoundFXSettingKey, 0)))
        {
            Assert.False(s.sounds.enabled);
            s.Tap(Key.Escape);
            Assert.Equal("Sound Off", s.pause.soundLabel.text);
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "SoundButton"));
            Assert.Equal(1, s.store.GetInt(GameDatas.SoundFXSettingKey, 0));
            Assert.True(s.sounds.enabled);
        }
        // no device: the label says so either way, and the switch is still saved for a start that has one
        using (var s = SceneFixture.Build(b => b.ReferenceScreen()))
        {
            s.pause.soundAvailable = false;
            s.Tap(Key.Escape);
            Assert.Equal("No Sound", s.pause.soundLabel.text);
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "SoundButton"));
            Assert.Equal(0, s.store.GetInt(GameDatas.SoundFXSettingKey, 1));
            Assert.Equal("No Sound", s.pause.soundLabel.text);
        }
    }

    [Fact]
    public void MusicPlaysStepsBackWhilePausedAndItsSwitchIsSavedAndReadBackAtStart()
    {
        using (var s = SceneFixture.Build(b => b.ReferenceScreen()))
        {
            Assert.True(s.sounds.hasMusic);
            Assert.Equal(1f, s.sounds.musicLevel); // on the menu, from the start
            s.Tap(Key.Escape);
            // The bounds reject both silence and the full level of 1, without fixing the exact
            // paused level.
            Assert.InRange(s.sounds.musicLevel, 0.1f, 0.6f); // stepped back, still heard
            Assert.Equal("Music On", s.pause.music.label.text);
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "MusicButton"));
            Assert.Equal(0, s.store.GetInt(GameDatas.MusicSettingKey, 1));
            Assert.Equal(0f, s.sounds.musicLevel);
            // Single also demands that exactly one loop exists: music switched off is still a
            // loop, held at volume 0.
            Assert.Equal(0f, s.audio.loopVolumes.Values.Single());
            Assert.Equal("Music Off", s.pause.music.label.text);
            Assert.True(s.sounds.enabled, "the music's switch leaves the effects alone");
            // Leaving the pause would normally bring the level back to 1; the saved switch has to
            // win over that.
            s.Tap(Key.Escape);
            Assert.Equal(0f, s.sounds.musicLevel);
        }
        using (var s = SceneFixture.Build(b => b.ReferenceScreen().Saved(GameDatas.MusicSettingKey, 0)))
        {
            Assert.Equal(0f, s.sounds.musicLevel);
            // no device: the row says so, and the switch is still saved
            s.pause.soundAvailable = false;
            s.Tap(Key.Escape);
            Assert.Equal("No Music", s.pause.music.label.text);
            s.Click(SceneFixture.Element(s.pause.pauseScreen, "MusicButton"));
            Assert.Equal(1, s.store.GetInt(GameDatas.MusicSettingKey, 0));
            Assert.Equal("No Music", s.pause.music.label.text);
            Assert.Equal(s.pause.music.offColor, s.pause.music.track.color); // greyed: it cannot be heard
            s.Tap(Key.Escape);
            // The level is back at 1 although the label read No Music, so the missing device
            // changes what the row shows and not what the switch does.
            Assert.Equal(1f, s.sounds.musicLevel);
        }
    }

    /// <summary>
    /// SoundButton is the delicate case: its press turns the effects off, yet its own click must
    /// still be counted.
    /// </summary>
    [Theory]
    [InlineData("ResumeButton")]
    [InlineData("SoundButton")]
    [InlineData("MusicButton")]
    [InlineData("SymbolsButton")]
    [InlineData("QuitButton")]
    [InlineData("StartButton")]
    public void EveryButtonClicksOnce(string name)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        bool onPause = name != "StartButton";
        if (onPause) s.Tap(Key.Escape);
        var screen = onPause ? s.pause.pauseScreen : s.ui.mainMenu;
        // Read after Esc, so a sound made by opening the pause screen would not count towards the
        // button's one click.
        int before = s.audio.plays;
        s.Click(SceneFixture.Element(screen, name));
        Assert.Equal(before + 1, s.audio.plays);
        Assert.Equal(ClickHandle, s.audio.lastPlay!.Value.handle);
    }

    /// <summary>
    /// The fixture runs only the frame that opens the pause screen. The click on Quit is left
    /// queued, so that it is the host's own loop that meets it and has to stop.
    /// </summary>
    [Fact]
    public void QuitEndsTheHostsRunAfterTheFrame()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var c = SceneFixture.Element(s.pause.pauseScreen, "QuitButton");
        s.input.Key(Key.Escape).Wait(1);
        s.tw.Frames(1);
        // Read once the pause screen is up, since the click is aimed at a pixel position and not
        // at the element.
        var p = c.screenRect.center;
        s.input.Click(p);
        int code = new HeadlessHost().Run(s.tw.world, new HostOptions { frames = 600 });
        Assert.Equal(0, code);
        Assert.True(s.tw.world.quitRequested);
        // Far below the 600-frame limit, so the run ended because of the quit and not because its
        // frames ran out.
        Assert.InRange(s.tw.world.time.frameCount, 2, 10);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesTheScreensMainButtonStartResumeAndNextLevel(Key key)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        Assert.Equal(GameState.MainMenu, s.state);
        s.Tap(key);
        s.tw.Frames(1);
        Assert.Equal(GameState.Playing, s.state);
        // One place per screen, with a dash for a hidden one: M is the main menu, H the in-game
        // display and C the level-clear screen. Here the menu has gone and the display remains.
        Assert.Equal("-H--", s.screens);

        s.Tap(Key.Escape);
        Assert.True(s.pause.isPaused);
        s.Tap(key); // Resume, not anything under the pause screen
        Assert.False(s.pause.isPaused);
        Assert.Equal(GameState.Playing, s.state);

        // Opens the level-clear screen directly, with no picture played to its end.
        s.ui.ShowLevelClear();
        s.tw.Frames(1);
        s.Tap(key);
        Assert.Equal("--C-", s.screens); // Next Level: the next picture builds behind the level-clear screen
        s.tw.Frames(2);
        Assert.Equal("MH--", s.screens);
        Assert.Equal(GameState.MainMenu, s.state);
    }

    /// <summary>
    /// Whether the block stage is available, the keys tapped, and what must open. From the top the
    /// buttons run gallery, Start, block stage, and the focus begins on Start. So Left twice goes
    /// to the gallery, then wraps round to the block stage.
    /// </summary>
    public static TheoryData<bool, Key[], string> MenuKeys => new()
    {
        { false, [Key.Up, Key.Enter], "gallery" },
        { false, [Key.Tab, Key.Enter], "gallery" },              // the block stage cannot start: Tab passes it, round to the top
        { false, [Key.Up, Key.Down, Key.Space], "picture" },
        { true, [Key.Down, Key.Enter], "blocks" },
        { true, [Key.Tab, Key.Tab, Key.Tab, Key.Enter], "picture" }, // round all three and back on Start
        { true, [Key.Left, Key.Left, Key.Space], "blocks" },     // up from the top goes round to the bottom
        { false, [Key.Escape, Key.Up, Key.Escape, Key.Enter], "picture" }, // paused over the menu the arrows are not the menu's
    };

    [Theory]
    [MemberData(nameof(MenuKeys))]
    public void MenuKeysMoveTheFocusAndEnterPressesTheButtonItIsOn(bool blockStage, Key[] keys, string outcome)
    {
        using var s = SceneFixture.Build(b => { b.ReferenceScreen(); if (blockStage) b.BlockStage(); });
        foreach (var k in keys) s.Tap(k);
        s.tw.Frames(1);
        // The gallery has to be found in the cases where it stays closed too, hence the search
        // through inactive objects.
        var gallery = s.ui.canvasScaler.gameObject.GetComponentsInChildren<Gallery>(includeInactive: true).Single();
        Assert.Equal(outcome == "gallery", gallery.isOpen);
        // A picture and the block stage both lead to Playing, so this check cannot tell them
        // apart; the runner check below does.
        Assert.Equal(outcome == "gallery" ? GameState.MainMenu : GameState.Playing, s.state);
        // blockStage is tested first, so the stage is not touched in scenes built without one.
        Assert.Equal(outcome == "blocks", blockStage && s.stage.runner.isRunning);
    }

    [Fact]
    public void MenuFocusGlowsOnItsButtonAndIsBackOnStartWhenTheMenuShowsAgain()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var focus = s.ui.mainMenu.gameObject.GetComponent<MenuFocus>()!;
        var galleryButton = SceneFixture.Element(s.ui.mainMenu, "GalleryButton");
        Assert.False(focus.glow.gameObject.activeInHierarchy); // Enter presses Start as ever, nothing showing it

        s.Tap(Key.Up);
        Assert.True(focus.glow.gameObject.activeInHierarchy);
        var glow = focus.glow.rectTransform!.screenRect;
        Assert.True(glow.Contains(galleryButton.screenRect.center));
        Assert.True(glow.width > galleryButton.screenRect.width); // it rims the button, under it

        s.Tap(Key.Enter); // the gallery opens over the menu...
        s.Tap(Key.Escape); // ...and closes again
        Assert.True(s.ui.mainMenu.gameObject.activeInHierarchy);
        Assert.False(focus.glow.gameObject.activeInHierarchy);
        // Had the focus stayed on the gallery button, this Enter would reopen the gallery and the
        // state would remain MainMenu.
        s.Tap(Key.Enter);
        s.tw.Frames(1);
        Assert.Equal(GameState.Playing, s.state);
    }

    /// <summary>
    /// Follows one stage from the menu button through a pause to Next Level, checking that the
    /// runner, the game state and the screens change together.
    /// </summary>
    [Fact]
    public void BlockStageButtonStartsTheStageAndTheNextLevelButtonEndsIt()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen().BlockStage());
        var button = SceneFixture.Element(s.ui.mainMenu, "BlockStageButton");
        var gate = button.GetComponent<BlockStageButton>()!;
        Assert.True(button.GetComponent<Button>()!.interactable);
        Assert.Equal(gate.faceColor, gate.face.color);

        s.Click(button);
        var runner = s.stage.runner;
        Assert.True(runner.isRunning);
        Assert.Equal(GameState.Playing, s.state);
        Assert.Equal("-H--", s.screens);

        // The stage's knife follows the pointer directly, so the pause holds it too.
        var knife = s.stage.knife;
        Assert.True(knife.enabled);
        s.Tap(Key.Escape);
        Assert.False(knife.enabled);
        s.Tap(Key.Escape);
        Assert.True(knife.enabled);

        s.ui.ShowLevelClear();
        s.Click(SceneFixture.Element(s.ui.gameOverMenu, "NextLevelButton"));
        // The runner stops with the press itself, while the menu's return is checked only after
        // one more frame. A count of exactly 1 also rules out ending the stage twice.
        Assert.False(runner.isRunning);
        Assert.Equal(1, runner.stagesEnded);
        s.tw.Frames(1);
        Assert.Equal(GameState.MainMenu, s.state);
        Assert.Equal("MH--", s.screens);
    }

    [Theory]
    [InlineData(true)]  // the stage's picture could not be read
    [InlineData(false)] // no stage in the scene
    public void BlockStageButtonIsGreyedAndDeadWhenTheStageCannotStart(bool stageInScene)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen().BlockStage(stageInScene));
        // The error is set on a scene that is already built, so a frame has to run before the
        // button can show it.
        if (stageInScene) s.stage.runner.startError = "no picture";
        s.tw.Frames(1);
        var button = SceneFixture.Element(s.ui.mainMenu, "BlockStageButton");
        var gate = button.GetComponent<BlockStageButton>()!;
        Assert.False(button.GetComponent<Button>()!.interactable);
        Assert.Equal(gate.disabledFaceColor, gate.face.color);
        // A dead button must also be silent: the play count, the state and the screens all have to
        // come through the click unchanged.
        int plays = s.audio.plays;
        s.Click(button);
        Assert.Equal(plays, s.audio.plays);
        Assert.Equal(GameState.MainMenu, s.state);
        Assert.Equal("MH--", s.screens);
        if (stageInScene) Assert.False(s.stage.runner.isRunning);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1600)]
    public void AfterAResizeEveryScreenFitsInTheWindowAndTheCameraTakesItsShape(int w, int h)
    {
        // Starts at 540 x 960 whatever the case, and is resized only once built, so the layout has
        // to follow a change of window and not just a starting size.
        using var s = SceneFixture.Build(b => b.Screen(540, 960));
        s.ui.ShowJoyStick(Vector3.Zero, Vector3.UnitX, 1f);
        s.tw.world.screen.Set(w, h);
        s.tw.Frames(1);
        Assert.Equal((float)w / h, s.scene.mainCamera.aspect, 4);
        // The scaler flips between 1 and 0 at PortraitRatio: 1280 x 720 gives about 1.78 and 720 x
        // 1600 gives 0.45.
        Assert.Equal(w / (float)h > UIManager.PortraitRatio ? 1f : 0f, s.ui.canvasScaler.matchWidthOrHeight);
        Assert.Equal(s.ui.coinIcon!.screenRect.center, new Vector2(s.ui.coinPosition.X, s.ui.coinPosition.Y));

        // Brings up screens that do not normally show together, so that one pass over the canvas
        // measures the graphics of them all.
        s.pause.Pause();
        s.ui.ShowLevelClear();
        s.ui.mainMenu.gameObject.SetActive(true);
        s.ui.hudMenu.gameObject.SetActive(true);
        var canvas = s.ui.canvasScaler.GetComponent<UICanvas>()!;
        var all = new List<Graphic>();
        canvas.CollectGraphics(all);
        // Keeps the loop below from passing on an empty or nearly empty list.
        Assert.True(all.Count > 50);
        foreach (var g in all)
        {
            var r = g.rectTransform!.screenRect;
            string what = $"{g.gameObject.name} under {g.transform.parent?.gameObject.name} at {r}";
            // One pixel of slack on each side, so an edge that lands a fraction outside the window
            // does not fail.
            Assert.True(r.x >= -1 && r.y >= -1 && r.xMax <= w + 1 && r.yMax <= h + 1, what);
        }
    }
}
