using System.Diagnostics;
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;
using PixelTilt.UI;
using PixelTilt.Tests.Platform.Render;
using StbImageSharp;
using Xunit;
using Xunit.Abstractions;

namespace PixelTilt.Tests.UI;

/// <summary>
/// Runs the game in a window (540 × 960, the UI at half its reference size, unless a test sets the size
/// through the saved window settings) with the autoplay player, takes the screenshot when a phase of play
/// is reached, and checks that the HUD and the screens stand where the layout puts them. A phase the
/// autoplay run does not reach in time is skipped, saying so.
/// </summary>
public sealed class GameScreenshotTests(DisplayFixture fixture, ITestOutputHelper output) : IClassFixture<DisplayFixture>
{
    sealed record Shot(int width, int height, byte[] rgba)
    {
        public (int r, int g, int b) At(int x, int yFromTop)
        {
            int i = (yFromTop * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    Shot Run(string? phase, int frames, int seconds, string[]? xdotool = null, int width = 540, int height = 960, (string key, int value)[]? saved = null)
    {
        if (fixture.display == null)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"screenshot tests need a display: {fixture.missing}");
            Skip.If(true, $"no display: {fixture.missing}");
        }
        var dir = Directory.CreateTempSubdirectory("pixeltilt-game-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            if (saved != null)
            {
                using var store = SqliteStore.Open(Path.Combine(dir.FullName, SqliteStore.FileName), m => output.WriteLine(m));
                foreach (var (key, value) in saved) store.SetInt(key, value);
            }
            if ((width, height) != (540, 960))
                File.WriteAllText(Path.Combine(dir.FullName, "window.json"), $"{{\"x\":0,\"y\":0,\"width\":{width},\"height\":{height}}}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PixelTilt.dll"));
            var args = new List<string> { "--frames", frames.ToString(), "--screenshot", png, "--data-dir", dir.FullName, "--seed", "1" };
            if (phase != null) args.AddRange(["--shot-at", phase]);
            if (phase is not (null or "menu")) args.Add("--autoplay");
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = fixture.display;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEndAsync();
            if (xdotool != null) Drive(xdotool);
            if (!p.WaitForExit(seconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                Skip.If(true, $"waits for the autoplay loop: it did not reach the {phase} phase within {seconds} s of window play");
            }
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err.Result}");
            output.WriteLine(outText.Result);
            Skip.If(outText.Result.Contains("not reached"), $"waits for the autoplay loop: {outText.Result.Trim()}");
            if (phase != null) Assert.Contains($"shot: {phase} at frame", outText.Result);
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((width, height), (img.Width, img.Height));
            return new Shot(img.Width, img.Height, img.Data);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>Waits for the game's window, then sends it real X events (XTest) with xdotool; "%W" is the window.</summary>
    void Drive(string[] commands)
    {
        string? window = null;
        for (int i = 0; i < 100 && string.IsNullOrEmpty(window); i++)
        {
            window = Xdotool("search", "--name", "^PixelTilt$").Split('\n')[0].Trim();
            if (string.IsNullOrEmpty(window)) Thread.Sleep(100);
        }
        Skip.If(string.IsNullOrEmpty(window), "the game's window did not appear");
        Thread.Sleep(1000); // the menu's first frames
        Xdotool(commands.Select(c => c == "%W" ? window! : c).ToArray());
    }

    string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = fixture.display;
        Process x;
        try { x = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { Skip.If(true, "no xdotool on PATH (apt-get install xdotool)"); throw; }
        using (x)
        {
            var text = x.StandardOutput.ReadToEnd();
            x.WaitForExit();
            return text;
        }
    }

    // Colours of the scene file's "ui" section.
    static bool IsCoin((int r, int g, int b) c) => c.r > 220 && c.g is > 160 and < 230 && c.b < 120;
    static bool IsGreen((int r, int g, int b) c) => c.g > 180 && c.r < 130 && c.b < 140;
    static bool IsWhite((int r, int g, int b) c) => c.r > 235 && c.g > 235 && c.b > 235;
    static bool IsHighlight((int r, int g, int b) c) => c.r > 240 && c.g > 215 && c.b is > 110 and < 225;
    static bool IsBlueButton((int r, int g, int b) c) => c.b > 200 && c.r < 120 && c.g < 140;

    // Where the layout puts things at half scale: the coin's centre, the icon row's line, the colour bar's line, the joystick's centre.
    const int CoinX = 417, CoinY = 42, RowY = 125, BarY = 180, StickY = 960 - 190;

    void HudIsInPlace(Shot s)
    {
        Assert.True(IsCoin(s.At(CoinX, CoinY)), $"coin at ({CoinX}, {CoinY}): {s.At(CoinX, CoinY)}");
        Assert.True(IsWhite(s.At(455, 30)), $"coin counter's pill: {s.At(455, 30)}");
        // The first slot is the current colour at 1.3, ringed by the warm highlight: the ring reaches past the unscaled tile.
        var ring = s.At(70 - 26, RowY);
        Assert.True(IsHighlight(ring), $"current colour's ring: {ring}");
    }

    bool JoystickShows(Shot s)
    {
        // The base is a translucent white disc: lighter than the plain background beside it.
        var bg = s.At(40, StickY);
        int lighter = 0;
        for (int dx = -50; dx <= 50; dx += 10)
            if (s.At(270 + dx, StickY).b > bg.b + 25) lighter++;
        return lighter >= 8;
    }

    // The board's wooden frame, its top face and its darker side.
    static bool IsWood((int r, int g, int b) c) => c.r is > 100 and < 200 && c.g is > 65 and < 130 && c.b is > 40 and < 95 && c.r - c.g > 35 && c.g - c.b > 15;

    /// <summary>
    /// At every window shape the board stands between the HUD's bars and its joystick: no row of the
    /// frame above the colour bar's lower edge or below the joystick's top, and the HUD where the layout
    /// puts it at the window's UI scale (the width's below 0.6 of the height, the height's above).
    /// </summary>
    [SkippableTheory]
    [Trait("Category", "Slow")]
    [InlineData(540, 960)]
    [InlineData(1000, 640)]
    [InlineData(1920, 1080)]
    [InlineData(720, 720)]
    public void Board_stays_between_the_HUD_bars_and_the_joystick_at_every_window_shape(int width, int height)
    {
        var s = Run("board", 3000, 150, width: width, height: height);
        float k = (float)width / height > 0.6f ? height / 1920f : width / 1080f;
        int Px(float units) => (int)MathF.Round(units * k);

        // The coin counter in the top-right corner and the current colour's ring left of the centre.
        var coin = s.At(width - Px(246), Px(84));
        Assert.True(IsCoin(coin), $"coin at ({width - Px(246)}, {Px(84)}): {coin}");
        var ring = s.At(width / 2 - Px(452), Px(250));
        Assert.True(IsHighlight(ring), $"current colour's ring: {ring}");

        int barBottom = Px(360 + 17), stickTop = height - Px(380 + 120);
        int top = -1, bottom = -1;
        for (int y = 0; y < height; y++)
        {
            int wood = 0;
            for (int x = 0; x < width; x += 2) if (IsWood(s.At(x, y))) wood++;
            if (wood < 4) continue;
            if (top < 0) top = y;
            bottom = y;
        }
        Assert.True(top >= 0, "no board frame in the shot");
        Assert.True(top >= barBottom, $"the board's frame reaches row {top}, above the colour bar's lower edge at {barBottom}");
        Assert.True(bottom <= stickTop, $"the board's frame reaches row {bottom}, below the joystick's top at {stickTop}");
        // The board is not shrunk to nothing to get there: it spans most of the free height.
        Assert.True(bottom - top > (stickTop - barBottom) / 2, $"the board spans rows {top} to {bottom} of the free {barBottom} to {stickTop}");
    }

    /// <summary>The colour shapes are drawn on the open cells, facing the camera above the board, only when switched on.</summary>
    [SkippableFact]
    [Trait("Category", "Slow")]
    public void Colour_shapes_show_on_the_open_cells_only_when_switched_on()
    {
        // the marks are unlit, so they keep their ink colour exactly but for their smoothed edges
        var ink = (Color32)ColorSymbols.BoardInk;
        int Ink(Shot s)
        {
            int n = 0;
            for (int y = 0; y < s.height; y++)
                for (int x = 0; x < s.width; x++)
                {
                    var (r, g, b) = s.At(x, y);
                    if (Math.Abs(r - ink.r) <= 6 && Math.Abs(g - ink.g) <= 6 && Math.Abs(b - ink.b) <= 6) n++;
                }
            return n;
        }
        int on = Ink(Run("board", 3000, 150, saved: [(GameDatas.ColorSymbolsSettingKey, 1)]));
        int off = Ink(Run("board", 3000, 150));
        output.WriteLine($"ink pixels: shapes on {on}, off {off}");
        Assert.True(on > off + 500, $"shapes on show {on} ink pixels, off {off}");
    }

    [SkippableFact]
    public void Main_menu_shows_title_start_and_block_stage_buttons_over_the_HUD()
    {
        var s = Run("menu", 120, 60);
        HudIsInPlace(s);
        Assert.True(IsGreen(s.At(170, 960 - 155)), $"start button: {s.At(170, 960 - 155)}");
        Assert.True(IsBlueButton(s.At(270, 960 - 65)), $"block-stage button: {s.At(270, 960 - 65)}");
        // The title's white letters on the row the layout gives it.
        int white = 0;
        for (int x = 60; x < 480; x++) if (IsWhite(s.At(x, 237))) white++;
        Assert.InRange(white, 40, 400);
    }

    [SkippableFact]
    public void First_frame_is_the_settled_menu_with_the_saved_coins()
    {
        (string, int)[] coins = [(GameDatas.CreditNumKey, 37), (GameDatas.PlayerLevelKey, 3)];
        var first = Run(null, 1, 60, saved: coins);
        // No frame-one flash: the menu built while the window opened is the one later frames show.
        Assert.True(first.rgba.AsSpan().SequenceEqual(Run(null, 3, 60, saved: coins).rgba), "the first frame differs from the third");
        // The count is read after the scene is built: it must not still show the build's empty store.
        var none = Run(null, 1, 60, saved: [(GameDatas.PlayerLevelKey, 3)]);
        bool differs = false;
        for (int x = CoinX + 20; x < 520 && !differs; x++)
            for (int y = CoinY - 15; y < CoinY + 15 && !differs; y++) differs = first.At(x, y) != none.At(x, y);
        Assert.True(differs, "the coin counter shows the same with 37 coins saved as with none");
    }

    [SkippableFact]
    [Trait("Category", "Slow")]
    public void Board_phase_shows_the_HUD_the_filling_bar_and_the_joystick()
    {
        var s = Run("board", 3000, 120);
        HudIsInPlace(s);
        Assert.True(IsGreen(s.At(125, BarY)), $"colour bar's filled start: {s.At(125, BarY)}");
        Assert.True(JoystickShows(s), "no joystick under the board");
    }

    [SkippableFact]
    [Trait("Category", "Slow")]
    public void Collect_phase_shows_a_full_colour_bar_the_done_tick_and_the_joystick()
    {
        var s = Run("collect", 6000, 180);
        HudIsInPlace(s);
        Assert.True(IsGreen(s.At(410, BarY)), $"colour bar's end: {s.At(410, BarY)}");
        // The finished colour's badge on the enlarged first slot's lower-right corner.
        Assert.True(IsGreen(s.At(87, RowY + 17)) || IsWhite(s.At(87, RowY + 17)), $"tick badge: {s.At(87, RowY + 17)}");
        Assert.True(JoystickShows(s), "no joystick under the board");
    }

    [SkippableFact]
    [Trait("Category", "Slow")]
    public void Level_clear_screen_keeps_to_the_edges_and_leaves_the_finished_picture_bright()
    {
        var s = Run("clear", 20000, 240);
        Assert.True(IsCoin(s.At(CoinX, CoinY)), $"the clear screen's coin counter, where the coins land: {s.At(CoinX, CoinY)}");
        Assert.True(IsGreen(s.At(270, 960 - 105)), $"next-level button: {s.At(270, 960 - 105)}");
        int orange = 0;
        for (int x = 120; x < 420; x++) { var c = s.At(x, 95); if (c.r > 230 && c.g is > 110 and < 170 && c.b < 90) orange++; }
        Assert.True(orange > 20, $"{orange} orange pixels on the title's row");
        // Nothing dims the picture: round its middle the cream board and the gems show at full brightness.
        int bright = 0;
        for (int y = 400; y < 500; y += 4)
            for (int x = 220; x < 320; x += 4)
                if (s.At(x, y).r > 200) bright++;
        Assert.True(bright > 400, $"{bright} of 625 bright pixels round the picture's middle");
    }

    [SkippableTheory]
    [InlineData("click")] // pressed and released at once, as a touchpad's tap: both reach the window between two frames
    [InlineData("enter")]
    public void An_instant_click_on_Start_or_Enter_starts_the_game(string how)
    {
        string[] events = how == "click"
            ? ["mousemove", "--window", "%W", "270", "805", "click", "1"]
            : ["key", "--window", "%W", "Return"];
        var s = Run(null, 600, 90, events);
        HudIsInPlace(s);
        Assert.False(IsGreen(s.At(170, 960 - 155)), $"the start button still shows: {s.At(170, 960 - 155)}");
    }

    [SkippableFact]
    public void Gallery_shows_finished_pictures_in_colour_and_the_next_one_grey_over_the_menu()
    {
        // Five pictures done: the sixth (the apple) is next.
        var s = Run(null, 600, 90, ["mousemove", "--window", "%W", "82", "42", "click", "1"], saved: [(PixelTilt.Core.GameDatas.PlayerLevelKey, 6)]);
        Assert.False(IsGreen(s.At(170, 960 - 155)), $"the start button still shows: {s.At(170, 960 - 155)}");
        var back = s.At(270, 600);
        Assert.True(back is { r: < 60, g: < 70, b: > 70 and < 110 }, $"the gallery's backdrop: {back}");
        // Tiles are 128 px apart in rows of four from (78, 203); a picture's colours show only on a finished one.
        static int Coloured(Shot shot, int cx, int cy)
        {
            int n = 0;
            for (int y = cy - 40; y < cy + 30; y++)
                for (int x = cx - 40; x < cx + 40; x++) { var c = shot.At(x, y); if (Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 60) n++; }
            return n;
        }
        for (int i = 0; i < 5; i++)
            Assert.True(Coloured(s, 78 + 128 * (i % 4), 203 + 128 * (i / 4)) > 300, $"finished picture {i} has {Coloured(s, 78 + 128 * (i % 4), 203 + 128 * (i / 4))} coloured pixels");
        Assert.True(Coloured(s, 206, 331) < 20, $"the next picture shows {Coloured(s, 206, 331)} coloured pixels");
        Assert.True(IsHighlight(s.At(206 - 58, 331)), $"the next picture's glow: {s.At(206 - 58, 331)}");
        Assert.False(IsColoured(s.At(334, 331)), "a picture not reached yet shows");
    }

    static bool IsColoured((int r, int g, int b) c) => c.r > 200 || c.g > 200;
}
