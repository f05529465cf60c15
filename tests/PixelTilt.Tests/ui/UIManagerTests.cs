/*
 * Drives the UI manager of a built scene through button clicks and direct calls, then reads back
 * its screens, labels, bars, icon slots, joystick and hints. Time moves only when a test steps
 * frames or seconds through s.tw, which lets the checks tell what changes inside a call from what
 * follows a frame later. GameDatas is static, so values written to it by a test are seen by the
 * scene. The save note tests also replace GameDatas.store, once with the in-memory LockedStore and
 * once with a real SQLite file under a lock, and do so after the fixture is built.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;
using PixelTilt.Platform.UI;
using PixelTilt.App;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// Looks the button up by name under the given screen. A name that is not there fails the test
    /// at this line.
    /// </summary>
    static RectTransform ButtonOf(RectTransform screen, string name) => screen.gameObject.Find(name)!.GetComponent<RectTransform>()!;

    [Fact]
    public void ScreensAndStateFollowOneLevelThroughTheButtons()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        // The string has four fixed places, M for the main menu, H for the HUD, C for the clear
        // screen and L for loading, with a dash for each one that is hidden.
        Assert.Equal("MH--", s.screens); // main menu over the HUD; loading starts hidden
        Assert.Equal(GameState.MainMenu, s.state);

        // The bar is set to a value other than zero so that the reset made by the start button can
        // be seen.
        s.ui.progressBar.fillAmount = 0.7f;
        s.Click(ButtonOf(s.ui.mainMenu, "StartButton"));
        Assert.Equal("-H--", s.screens);
        Assert.Equal(0f, s.ui.progressBar.fillAmount);
        Assert.Equal(GameState.MainMenu, s.state); // one more frame in the menu
        s.tw.Frames(1);
        Assert.Equal(GameState.Playing, s.state);
        Assert.Equal("-H--", s.screens);

        s.ui.ShowLevelClear();
        Assert.Equal("--C-", s.screens);

        // The old canvas is kept to show when the swap happens: it is still current right after
        // the click and replaced one frame later.
        var oldCanvas = s.canvas;
        s.ui.progressBar.fillAmount = 1f;
        s.Click(ButtonOf(s.ui.gameOverMenu, "NextLevelButton"));
        Assert.Equal("--C-", s.screens); // the next picture builds behind the clear screen, no loading flash
        Assert.Equal(0f, s.ui.progressBar.fillAmount);
        Assert.Same(oldCanvas, s.canvas); // the build waits a frame
        Assert.Equal(GameState.Playing, s.state);
        s.tw.Frames(1);
        Assert.NotSame(oldCanvas, s.canvas);
        Assert.Equal("MH--", s.screens);
        Assert.Equal(GameState.MainMenu, s.state);
    }

    [Fact]
    public void TransitionsCalledBetweenFramesAlsoWaitOneFrame()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        // The method is called directly and not through a click, so the one-frame wait cannot
        // depend on where in a frame the input is handled.
        s.ui.OnStartButtonPressed();
        Assert.Equal(GameState.MainMenu, s.state);
        s.tw.Frames(1);
        Assert.Equal(GameState.Playing, s.state);

        // The loading screen, however it was left, is hidden when play begins.
        s.ui.loadingMenu.gameObject.SetActive(true);
        // The call leaves the loading screen up at first; the frame that begins play is what hides
        // it.
        s.ui.OnStartButtonPressed();
        Assert.Equal("-H-L", s.screens);
        s.tw.Frames(1);
        Assert.Equal("-H--", s.screens);

        s.ui.ShowLevelClear();
        // Both screens are put in unusual states by hand, here and below, so the transitions have
        // to set them and cannot rely on how they were left.
        s.ui.mainMenu.gameObject.SetActive(false);
        s.ui.OnNextLevelButtonPressed();
        s.tw.Frames(1);
        Assert.Equal(GameState.MainMenu, s.state);
        s.ui.gameOverMenu.gameObject.SetActive(true);
        // The screens are read with no frame in between, so EnterMainMenu has to show the menu and
        // the HUD and hide the clear screen within the call.
        s.ui.EnterMainMenu();
        Assert.Equal("MH--", s.screens);
    }

    [Theory]
    [InlineData(1, "Level 1", "1")]
    [InlineData(7, "Level 7", "7")]
    [InlineData(12, "Level 12", "12")]
    public void LevelLabelAndAnalyticsStartLabelShowThePlayerLevel(int level, string label, string analyticsLabel)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen().Saved(GameDatas.PlayerLevelKey, level));
        Assert.Equal(label, s.ui.levelInfo.text);
        s.ui.OnStartButtonPressed();
        Assert.Equal(label, s.ui.levelInfo.text);
        // Single checks that one start sends one event, and returns it. Its level is the bare
        // number as text, without the word shown on the label.
        var e = Assert.Single(s.analytics.events);
        Assert.Equal(("game_started", analyticsLabel), (e.name, e.level));

        // The level goes up when a picture is finished; the next-level button shows the new one.
        GameDatas.playerLevel = level + 1;
        // The label is read before any frame is stepped, so it changes in the call itself, ahead
        // of the next picture's build.
        s.ui.OnNextLevelButtonPressed();
        Assert.Equal($"Level {level + 1}", s.ui.levelInfo.text);
    }

    /// <summary>
    /// Match 0 fits the width and 1 fits the height, and the limit is width / height = 0.6, which
    /// itself still counts as tall. 1080 / 1800 and 600 / 1000 land on it, while 1282 / 2135 is
    /// about 0.6005 and goes to the height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 1800, 0f)] // exactly 0.6 still fits the width
    [InlineData(600, 1000, 0f)]
    [InlineData(1282, 2135, 1f)] // a hair above 0.6
    [InlineData(1280, 720, 1f)]
    public void ScalerFitsWidthOnTallScreensAndHeightOnWiderOnes(int w, int h, float match)
    {
        using var s = SceneFixture.Build(b => b.Screen(w, h));
        Assert.Equal(match, s.ui.canvasScaler.matchWidthOrHeight);
    }

    [Fact]
    public void ResizingTheWindowRefitsTheScalerAndMovesTheCoinTarget()
    {
        using var s = SceneFixture.Build(b => b.Screen(540, 960));
        Assert.Equal(0f, s.ui.canvasScaler.matchWidthOrHeight);
        var before = s.ui.coinPosition;
        var icon = s.ui.coinIcon!.screenRect;
        // The coin target is the centre of the icon in window pixels, so it has to be worked out
        // again whenever the layout changes.
        Assert.Equal(icon.center, new Vector2(before.X, before.Y));
        // For 540 × 960 this allows x from 378 to 540 and y from 816 to 960, which catches a
        // target left in layout units or at the origin.
        Assert.InRange(before.X, 540 * 0.7f, 540);
        Assert.InRange(before.Y, 960 * 0.85f, 960);

        // The screen size is changed without calling the UI; the next frame has to notice it and
        // refit both the scaler and the target.
        s.tw.world.screen.Set(1600, 900);
        s.tw.Frames(1);
        Assert.Equal(1f, s.ui.canvasScaler.matchWidthOrHeight);
        var after = s.ui.coinPosition;
        Assert.Equal(s.ui.coinIcon.screenRect.center, new Vector2(after.X, after.Y));
        Assert.InRange(after.X, 1600 * 0.8f, 1600);
        Assert.InRange(after.Y, 900 * 0.85f, 900);
    }

    [Fact]
    public void HintShowsForFiveSecondsOnLevelOneOnly()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var hint = s.ui.teachTrans.gameObject;
        Assert.False(hint.activeSelf);
        s.ui.ShowTeach();
        Assert.True(hint.activeSelf);
        // Checks at 4.9 and 5.0 seconds close in on the moment of hiding from both sides.
        s.tw.Seconds(4.9f);
        Assert.True(hint.activeSelf);
        s.tw.Seconds(0.1f);
        Assert.False(hint.activeSelf);

        // A second colour starting within the five seconds: the first hide still comes on time.
        s.ui.ShowTeach();
        s.tw.Seconds(3f);
        s.ui.ShowTeach();
        // Five seconds have now passed since the first call but only two since the second, so a
        // repeated call does not extend the hint.
        s.tw.Seconds(2f);
        Assert.False(hint.activeSelf);

        using var later = SceneFixture.Build(b => b.ReferenceScreen().Saved(GameDatas.PlayerLevelKey, 2));
        // The hint is shown by hand first, so on level two ShowTeach has to hide it and not merely
        // leave it hidden.
        later.ui.teachTrans.gameObject.SetActive(true);
        later.ui.ShowTeach();
        Assert.False(later.ui.teachTrans.gameObject.activeSelf);
        // Six seconds go past the five-second mark, so a late timer that brought the hint back
        // would be caught.
        later.tw.Seconds(6f);
        Assert.False(later.ui.teachTrans.gameObject.activeSelf);
    }

    /// <summary>
    /// Columns are the number of colours, the number done, the spacing and the expected x of each
    /// slot. The spacings agree with 900 / n capped at 200: 225 becomes 200 for four colours, and
    /// five give 180. The row is centred, with slot i at -n * spacing / 2 + i * spacing, so four
    /// colours start at -400.
    /// </summary>
    public static TheoryData<int, int, float, float[]> IconRows => new()
    {
        { 1, 0, 200f, new[] { -100f } },
        { 4, 1, 200f, new[] { -400f, -200f, 0f, 200f } },
        { 5, 2, 180f, new[] { -450f, -270f, -90f, 90f, 270f } },
        { 10, 9, 90f, new[] { -450f, -360f, -270f, -180f, -90f, 0f, 90f, 180f, 270f, 360f } },
    };

    [Theory]
    [MemberData(nameof(IconRows))]
    public void IconRowSpacesSlotsAlongTheLevelBar(int n, int p, float spacing, float[] xs)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        s.LayOutIcons(12, 0); // every slot shown first, so hiding is checked
        s.LayOutIcons(n, p);
        var ui = s.ui;
        Assert.Equal(n * spacing, ui.levelProgressBG.rectTransform!.sizeDelta.X, 3);
        // The fill is 10 narrower than its background: for four colours they are 790 and 800 wide.
        Assert.Equal(n * spacing - 10, ui.levelProgressBar.rectTransform!.sizeDelta.X, 3);
        Assert.Equal(30f, ui.levelProgressBG.rectTransform.sizeDelta.Y); // heights kept
        Assert.Equal((float)p / n, ui.levelProgressBar.fillAmount, 5);
        // The clear icon stands at the right end of the bar, one spacing after the last slot: at
        // 400 for four colours, whose last slot is at 200.
        Assert.Equal(new Vector2(n * spacing / 2, 0), ui.levelClearIconBG.rectTransform!.anchoredPosition);

        // The loop covers all the slots and not just the first n, so those left over from the
        // twelve-colour layout are checked as hidden.
        for (int i = 0; i < ui.colorIcons.Length; i++)
        {
            var slot = ui.colorProgressIcons[i].rectTransform!.parentRect!;
            Assert.Same(slot, ui.colorIcons[i].rectTransform!.parentRect);
            if (i >= n)
            {
                Assert.False(slot.gameObject.activeSelf, $"slot {i}");
                continue;
            }
            Assert.True(slot.gameObject.activeSelf, $"slot {i}");
            Assert.Equal(new Vector2(xs[i], 0), slot.anchoredPosition);
            // Slots before p are done and full. Slot p is the current colour, enlarged to 1.3 but
            // still empty, because the layout comes before any cell is filled.
            Assert.Equal(i < p ? 1f : 0f, ui.colorProgressIcons[i].fillAmount);
            Assert.Equal(i == p ? new Vector3(1.3f) : Vector3.One, slot.localScale);
            Color32 c = s.canvas.colorListByNum[i];
            Assert.Equal(new PixelTilt.Platform.Render.Color(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f), ui.colorIcons[i].color);
        }
        // Two decimals are as close as a byte gets to one half: 127 / 255 is 0.498 and 128 / 255
        // is 0.502.
        Assert.Equal(0.5f, ui.colorIcons[0].color.a, 2); // alpha comes through
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 2)] // progress icons fewer than swatches
    public void MoreColoursThanIconSlotsFillTheSlotsThereAreAndNeverThrow(int swatches, int progressIcons)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var ui = s.ui;
        // The arrays are cut short on the live UI, so a picture of six colours has fewer slots
        // than it needs.
        ui.colorIcons = ui.colorIcons[..swatches];
        ui.colorProgressIcons = ui.colorProgressIcons[..progressIcons];
        for (int p = 0; p < 6; p++)
        {
            // As p grows the current colour runs past the icons. With four swatches and two
            // progress icons, p = 2 still has a swatch but no progress icon, and p = 4 has
            // neither. The main bar must fill all the same.
            s.LayOutIcons(6, p);
            ui.UpdateProgressBar(0.5f);
            Assert.Equal(0.5f, ui.progressBar.fillAmount);
        }
        Assert.All(ui.colorProgressIcons, icon => Assert.True(icon.rectTransform!.parentRect!.gameObject.activeSelf));
        Assert.Equal(1f, ui.colorProgressIcons[^1].fillAmount); // its colour is done by the sixth
    }

    [Fact]
    public void BarsFillWithCellsAndWithTheCollectPhase()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        s.LayOutIcons(3, 1);
        s.ui.UpdateProgressBar(1f / 20f); // first cell of a 20-cell colour
        Assert.Equal(0.05f, s.ui.progressBar.fillAmount, 5);
        Assert.Equal(0.05f, s.ui.colorProgressIcons[1].fillAmount, 5);
        // Only the current colour's icon follows the cells; the one after it stays empty.
        Assert.Equal(0f, s.ui.colorProgressIcons[2].fillAmount);

        // Collecting the second colour: p already counts it, so the bar grows across its segment.
        s.canvas.canvasProgress = 2;
        s.ui.UpdateCollectProgressBar(0.5f);
        // With two of three colours counted, the bar runs from 1/3 to 2/3 during the collect.
        // Halfway that is (1 + 0.5) / 3 = 0.5.
        Assert.Equal(0.5f, s.ui.levelProgressBar.fillAmount, 5);
        s.ui.UpdateCollectProgressBar(1f);
        Assert.Equal(2f / 3f, s.ui.levelProgressBar.fillAmount, 5);

        // The next colour's layout settles every icon to done or not.
        s.ui.SetUIColorIcons();
        // The second icon stood at 0.05 from the single cell above. The layout takes its state
        // from canvasProgress = 2 and makes it full.
        Assert.Equal(new[] { 1f, 1f, 0f }, s.ui.colorProgressIcons.Take(3).Select(i => i.fillAmount));
        Assert.Equal(new Vector3(1.3f), s.ui.colorProgressIcons[2].rectTransform!.parentRect!.localScale);
    }

    /// <summary>
    /// The knob's offset is direction × distance × 110. So (1, 0) at 0.5 gives 55, (-0.6, -0.8) at
    /// 1 gives -66 and -88, and distance 0 leaves the knob in the middle whatever the direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 55f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 110f)]
    [InlineData(-0.6f, -0.8f, 1f, -66f, -88f)]
    [InlineData(0.6f, 0.8f, 0f, 0f, 0f)]
    public void JoystickKnobFollowsTheDragAndRestsWhenHidden(float dx, float dy, float distance, float kx, float ky)
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var stick = s.ui.joyStick;
        var place = stick.anchoredPosition;
        Assert.False(stick.gameObject.activeSelf);
        s.ui.ShowJoyStick(new Vector3(300, 400, 0), new Vector3(dx, dy, 0), distance);
        Assert.True(stick.gameObject.activeSelf);
        Assert.Equal(kx, s.ui.controlPoint.anchoredPosition.X, 3);
        Assert.Equal(ky, s.ui.controlPoint.anchoredPosition.Y, 3);
        Assert.Equal(place, stick.anchoredPosition); // the centre passed in does not move it
        s.ui.HideJoyStick();
        Assert.False(stick.gameObject.activeSelf);
        // Hiding also puts the knob back to the centre, so the next drag does not open with the
        // last offset.
        Assert.Equal(Vector2.Zero, s.ui.controlPoint.anchoredPosition);
    }

    [Fact]
    public void CoinCounterShowsTheSavedCountFromTheStart()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen().Saved(GameDatas.CreditNumKey, 42));
        Assert.Equal("42", s.ui.coinNumText.text);
        GameDatas.creditNum = 1234;
        Assert.Equal("42", s.ui.coinNumText.text); // only a coin reaching it updates the counter
        s.ui.UpdateCoinNum();
        Assert.Equal("1234", s.ui.coinNumText.text);
    }

    [Fact]
    public void BundledSceneHasAnIconSlotForEveryColourOfEveryPicture()
    {
        int slots = SceneData.Load(SceneData.BundledPath).Section("ui").Int("colorIconSlots");
        var set = LevelPictures.Load(Path.Combine(AppContext.BaseDirectory, "assets", "levels"), null, int.MaxValue);
        // Load errors are checked first, since a picture that failed to load would be missing from
        // the maximum below and could hide a shortage of slots.
        Assert.Empty(set.errors);
        Assert.NotEmpty(set.pictures);
        int most = set.pictures.Max(p => p.texture.CountColors());
        Assert.True(slots >= most, $"{slots} icon slots, but a picture has {most} colours");

        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        // The number in the scene data counts for something only if the built UI has that many of
        // both icon kinds.
        Assert.Equal(slots, s.ui.colorIcons.Length);
        Assert.Equal(slots, s.ui.colorProgressIcons.Length);
    }

    [Fact]
    public void SteeringHintShowsOnTheFirstCollectOnlyAndLeavesWhenTheCollectEnds()
    {
        using var s = SceneFixture.Build(b => b.Board(8f, 6f).InPlay());
        var hint = s.ui.teachTrans.gameObject;
        s.ui.ShowTeach();
        Assert.Equal(s.ui.teachTiltText, s.ui.teachText.text);
        s.FreeGem(new Vector3(-3.5f, 0.5f, 0.5f)); // keeps the collect going
        s.pc.StartCollectGems();
        Assert.False(hint.activeSelf); // the board phase ended, and the tilt hint with it
        // The collect does not begin at once: the hint and status 3 are looked for after 1.5
        // seconds.
        s.tw.Seconds(1.5f);
        Assert.Equal(3, s.lc.levelStatus);
        Assert.True(hint.activeSelf);
        Assert.Equal(s.ui.teachSteerText, s.ui.teachText.text);
        s.tw.Seconds(0.5f);
        Assert.True(hint.activeSelf, "it stays while the cup is steered");
        // That the hint was seen is kept in the store and not only in the UI, so it goes with the
        // player's other saved values.
        Assert.Equal(1, GameDatas.store.GetInt(UIManager.SteerHintKey, 0));

        s.pc.StopCollectGems();
        Assert.False(hint.activeSelf);
        // The limit of 600 frames ends the loop if the board phase never comes, so the test cannot
        // hang.
        for (int i = 0; i < 600 && s.lc.levelStatus != 1; i++) s.tw.Frames(1); // the next colour's board phase
        // A second loose gem keeps this collect open as well; without it the hint could be absent
        // just because the collect had already ended.
        s.FreeGem(new Vector3(-3.5f, 0.5f, 0.5f));
        s.pc.StartCollectGems();
        s.tw.Seconds(1.5f);
        Assert.Equal(3, s.lc.levelStatus);
        Assert.False(hint.activeSelf); // seen once: never again
    }

    /// <summary>A store whose disk is held by another program until <see cref="unlocked"/>.</summary>
    sealed class LockedStore : PixelTilt.Platform.Store.IKeyValueStore
    {
        /// <summary>
        /// Values go to memory at once, so reads see a new value even while the store claims that
        /// its disk is locked.
        /// </summary>
        readonly PixelTilt.Platform.Store.MemoryStore values = new();
        public bool unlocked;
        public int retries;
        /// <summary>
        /// Raised by a write made while locked. It falls on a retry or a new write after unlocking,
        /// and not when unlocked is set.
        /// </summary>
        public bool hasPendingWrites { get; private set; }
        public int GetInt(string key, int defaultValue) => values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { values.SetInt(key, value); hasPendingWrites = !unlocked; }
        public void SetInts(IReadOnlyList<KeyValuePair<string, int>> batch) { values.SetInts(batch); hasPendingWrites = !unlocked; }
        public bool HasKey(string key) => values.HasKey(key);
        /// <summary>
        /// Calls are counted whether or not they succeed, which lets the test see when the HUD
        /// stops asking.
        /// </summary>
        public void RetryPendingWrites() { retries++; if (unlocked) hasPendingWrites = false; }
        public string location => "test";
        public void Dispose() { }
    }

    [Fact]
    public void HudSaysSoWhileProgressWaitsForALockAndRetriesUntilItLands()
    {
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var store = new LockedStore();
        GameDatas.store = store; // the fixture puts its own back
        s.Click(ButtonOf(s.ui.mainMenu, "StartButton"));
        s.tw.Frames(1);
        var note = s.ui.savePendingNote!;
        Assert.False(note.gameObject.activeInHierarchy);

        // Setting the credits writes to the locked store, which leaves a pending write for the HUD
        // to notice on the next frame.
        GameDatas.creditNum = 3;
        s.tw.Frames(1);
        Assert.True(note.gameObject.activeInHierarchy);
        Assert.Contains("Not saved yet", note.text);
        s.tw.Frames(60);
        Assert.True(note.gameObject.activeInHierarchy);

        // This changes no pending state by itself. The note can go only after the store is called
        // again, and one frame has to be enough for that.
        store.unlocked = true;
        s.tw.Frames(1);
        Assert.False(note.gameObject.activeInHierarchy);
        int retries = store.retries;
        s.tw.Frames(60);
        Assert.Equal(retries, store.retries); // nothing waits: the store is left alone
    }

    /// <summary>Frames at the pace of the window's until <paramref name="done"/> or <paramref name="wall"/> has passed: the store's worker keeps real time.</summary>
    static void FramesFor(SceneFixture s, TimeSpan wall, Func<bool> done)
    {
        // Stepping frames takes hardly any real time, so the loop sleeps 16 ms after each, about
        // 60 frames a second, to give the store's worker time to run. A timeout is not reported,
        // so the caller has to check the outcome itself.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < wall)
        {
            s.tw.Frames(1);
            Thread.Sleep(16);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void HudNoteShowsWhileALockHeldSinceTheStartHoldsProgressBackAndGoesWhenItLands()
    {
        // Declared first and therefore disposed last, after the stores declared below have closed
        // their file in this folder.
        using var tmp = new PixelTilt.Tests.Platform.Store.TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        // The starting values are written and the store is closed before the lock is taken, so the
        // file already holds level 4 and 10 credits.
        using (var seed = SqliteStore.Open(file, _ => { })) seed.SetInts([new(GameDatas.PlayerLevelKey, 4), new(GameDatas.CreditNumKey, 10)]);
        var holder = PixelTilt.Tests.Platform.Store.SqliteStoreTests.HoldLock(file, journal: true);
        using var s = SceneFixture.Build(b => b.ReferenceScreen());
        var said = new List<string>();
        // The store is opened while the lock is held, and GameDatas.Merge is passed along with it.
        // Its messages are collected in said and counted at the end.
        using var store = PixelTilt.Tests.Platform.Store.SqliteStoreTests.Quick(SqliteStore.Open(file, said.Add, null, GameDatas.Merge));
        GameDatas.store = store; // the fixture puts its own back
        s.Click(ButtonOf(s.ui.mainMenu, "StartButton"));
        s.tw.Frames(1);
        Assert.Equal("Level 4", s.ui.levelInfo.text); // played from what could be read
        // Ten read from the file plus three gives the 13 expected on disk at the end.
        GameDatas.creditNum += 3;
        s.tw.Frames(1);
        var note = s.ui.savePendingNote!.gameObject;
        Assert.True(note.activeInHierarchy);
        // The condition is never true, so the full 1.5 seconds pass with the lock still held.
        FramesFor(s, TimeSpan.FromSeconds(1.5), () => false);
        Assert.True(note.activeInHierarchy); // tried, still locked

        holder.Dispose();
        // The 20 seconds are only an upper limit; the loop stops as soon as the note is gone.
        FramesFor(s, TimeSpan.FromSeconds(20), () => !note.activeInHierarchy);
        Assert.False(note.activeInHierarchy);
        // A second store opened on the file reads what was really written, not what the first one
        // holds in memory. The defaults 0 and 1 differ from the expected 13 and 4, so a missing
        // key would fail too.
        using var after = SqliteStore.Open(file, said.Add);
        Assert.Equal(13, after.GetInt(GameDatas.CreditNumKey, 0));
        Assert.Equal(4, after.GetInt(GameDatas.PlayerLevelKey, 1));
        Assert.Equal(2, said.Count); // locked, then written
    }
}
