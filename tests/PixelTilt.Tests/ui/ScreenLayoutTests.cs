/*
 * Builds the scene at several window sizes and compares rectangles in window pixels, to find
 * elements that leave the window or cover each other. Overlap, Inside and NoneOverlap do the
 * measuring, and BoardOnScreen projects the 3D frame to a rectangle so that the board can be
 * compared in the same way. Sizes feeds each theory, and the title test adds further window shapes
 * of its own.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;
using PixelTilt.UI;
using Xunit;

namespace PixelTilt.Tests.UI;

/// <summary>The pause screen and the main menu at the window sizes the game is played in: nothing off the screen, nothing on top of another.</summary>
public class ScreenLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1000, 640 }, { 1920, 1080 }, { 720, 720 } };

    /// <summary>
    /// Two rectangles overlap only if they share more than half a pixel on both axes, so touching
    /// edges and rounding do not count. With a ending at 10, a b that starts at 9.5 is clear of it,
    /// and one that starts at 9.4 is not.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;
    /// <summary>
    /// The same half pixel is allowed here in the other direction: inner may stick out by up to 0.5
    /// on each side.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.y >= outer.y - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    static void NoneOverlap(IReadOnlyList<(string name, Rect rect)> parts)
    {
        // Starting j after i compares each pair once and keeps a part from being compared with
        // itself, which would count as an overlap.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].rect, parts[j].rect), $"{parts[i].name} {parts[i].rect} overlaps {parts[j].name} {parts[j].rect}");
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_pause_screen_over_the_menu_fits_and_keeps_its_words_on_its_panel(int width, int height)
    {
        using var s = SceneFixture.Build(b => b.Screen(width, height));
        // No level has been started, so this opens the pause screen over the main menu.
        s.Tap(Key.Escape);
        var screen = new Rect(0, 0, width, height);
        var pause = s.pause.pauseScreen;
        var panel = SceneFixture.Element(pause, "Panel").screenRect;
        Assert.True(Inside(panel, screen), $"the panel {panel} leaves the {width} × {height} window");

        // every row and line on the panel's face, so the menu under it never shows through them
        string[] rows = ["Title", "ResumeButton", "RestartButton", "SoundButton", "MusicButton", "SymbolsButton", "QuitButton", "Hint", "Version"];
        var parts = rows.Select(n => (n, SceneFixture.Element(pause, n).screenRect)).ToList();
        foreach (var (name, rect) in parts) Assert.True(Inside(rect, panel), $"{name} {rect} is off the panel {panel}");
        NoneOverlap(parts);
        // a switch's label leaves its track alone
        foreach (var row in new[] { "SoundButton", "MusicButton", "SymbolsButton" })
        {
            var node = SceneFixture.Element(pause, row);
            Assert.False(Overlap(SceneFixture.Element(node, "Label").screenRect, SceneFixture.Element(node, "Switch").screenRect), $"{row}'s label runs into its switch");
        }
    }

    /// <summary>The board and its frame on the screen: the box round every corner of the frame's bars.</summary>
    static Rect BoardOnScreen(SceneFixture s)
    {
        var cam = s.gm.mainCamera;
        var canvas = s.lc.currentCanvas;
        // The extremes are set the wrong way round, so the first projected corner replaces all
        // four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var bar in new[] { canvas.leftFrame, canvas.rightFrame, canvas.topFrame, canvas.bottomFrame })
        {
            // The bounds are in the mesh's own space, so each corner goes through the bar's matrix
            // before the camera projects it. All eight corners are tried, because which of them
            // lies outermost on the screen depends on the view.
            var (min, max) = bar.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
            foreach (var x in new[] { min.X, max.X })
                foreach (var y in new[] { min.Y, max.Y })
                    foreach (var z in new[] { min.Z, max.Z })
                    {
                        var p = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), bar.transform.localToWorldMatrix));
                        (x0, y0, x1, y1) = (Math.Min(x0, p.X), Math.Min(y0, p.Y), Math.Max(x1, p.X), Math.Max(y1, p.Y));
                    }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Theory, MemberData(nameof(Sizes))]
    [InlineData(1600, 1000)]
    [InlineData(800, 1000)]
    [InlineData(3000, 900)]
    public void The_menus_title_keeps_off_the_board_and_the_bars_and_the_board_stays_put_at_start(int width, int height)
    {
        using var s = SceneFixture.Build(b => b.Screen(width, height));
        s.tw.Frames(1);
        var title = s.ui.mainMenu.gameObject.GetComponent<MenuTitle>()!;
        var letters = title.LettersOnScreen();
        var board = BoardOnScreen(s);
        Assert.False(Overlap(letters, board), $"the title {letters} overlaps the board {board}");
        Assert.True(Inside(letters, new Rect(0, 0, width, height)), $"the title {letters} leaves the {width} × {height} window");
        // The rectangle measured is that of the progress bar's parent, not of the fill image
        // itself.
        var bar = s.ui.progressBar.rectTransform!.parentRect!.screenRect;
        Assert.False(Overlap(letters, bar), $"the title {letters} overlaps the colour's bar {bar}");
        Assert.False(Overlap(letters, SceneFixture.Element(s.ui.mainMenu, "GalleryButton").screenRect), "the title overlaps the gallery button");
        Assert.False(Overlap(letters, SceneFixture.Element(s.ui.hudMenu, "CoinCounter").screenRect), "the title overlaps the coin counter");
        // The title may shrink to make room, but not below a third of its normal size.
        Assert.True(title.title.fontSize >= title.fontSize / 3, $"the title shrank to {title.title.fontSize}");
        // Of the sizes given to this test only 540 × 960, at 0.5625, is below 0.6. The cast
        // matters: in whole numbers 540 / 960 would be 0, and so would 800 / 1000.
        if ((float)width / height < 0.6f) // a tall window keeps the title where the scene puts it, at its size
        {
            Assert.Equal(title.place, title.title.rectTransform!.anchoredPosition);
            Assert.Equal(title.fontSize, title.title.fontSize);
        }

        // The position is taken before the click and compared exactly afterwards, so even a slight
        // camera move at the start of play fails.
        var camera = s.gm.mainCamera.transform.position;
        s.Click(SceneFixture.Element(s.ui.mainMenu, "StartButton"));
        s.tw.Frames(2);
        Assert.Equal(GameState.Playing, s.state);
        Assert.Equal(camera, s.gm.mainCamera.transform.position);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void The_menu_fits_and_the_colour_shapes_stay_big_enough_to_read(int width, int height)
    {
        // The colour symbols are switched on in the saved settings before the scene is built, so
        // the first shape is already showing when it is measured.
        using var s = SceneFixture.Build(b => b.Screen(width, height).Saved(GameDatas.ColorSymbolsSettingKey, 1));
        var screen = new Rect(0, 0, width, height);
        var menu = s.ui.mainMenu;
        string[] parts = ["SubtitlePill", "LevelPill", "StartButton", "BlockStageButton"];
        var rects = parts.Select(n => (n, SceneFixture.Element(menu, n).screenRect)).ToList();
        foreach (var (name, rect) in rects) Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width} × {height} window");
        NoneOverlap(rects);

        var shape = s.ui.colorSymbols[0];
        Assert.True(shape.gameObject.activeInHierarchy);
        // The width is measured on the screen after scaling, so a small window cannot shrink the
        // shape below 10 pixels unnoticed.
        Assert.True(shape.rectTransform!.screenRect.width >= 10f, $"the colour shape is {shape.rectTransform.screenRect.width} px across");
    }
}
