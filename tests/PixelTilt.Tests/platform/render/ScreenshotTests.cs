/*
 * Starts the built sample program as a child process, lets it draw three frames of a named scene,
 * and checks pixels of the PNG it writes. xUnit builds one DisplayFixture for the test class and
 * passes it to the constructor. Each scene test goes through Run, which fails or skips when the
 * fixture has no display and otherwise returns a Shot to sample with At. The last test bypasses
 * the fixture: it points two programs at a display that should not exist and checks their exit
 * code and error output.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit;

namespace PixelTilt.Tests.Platform.Render;

/// <summary>
/// A display for the game's window: the one in DISPLAY, or an Xvfb of our own when it is unset.
/// Without either the tests have nothing to look at; with CI=true that is a failure, not a pass.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    /// <summary>
    /// The constructor leaves exactly one of display and missing set, so a null display means that
    /// missing holds the reason.
    /// </summary>
    public readonly string? display;
    public readonly string? missing;
    readonly Process? xvfb;

    public DisplayFixture()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(d)) { display = d; return; }
        try
        {
            // Big enough for a 1920 × 1080 game window. Xvfb picks a free display itself and tells us its number, so parallel runs never collide.
            xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 2048x1280x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            missing = "no DISPLAY and no Xvfb on PATH (apt-get install xvfb)";
            return;
        }
        // Descriptor 1 is the redirected stdout, so the display number arrives as its first line:
        // "99" becomes ":99". If Xvfb exits without writing, the line is null, the parse fails and
        // missing is set, just as after ten silent seconds.
        var line = xvfb!.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n)) display = $":{n}";
        else missing = "Xvfb did not start";
    }

    public void Dispose()
    {
        // With an inherited DISPLAY xvfb stays null, so only a server started by this fixture is
        // ever killed.
        if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        xvfb?.Dispose();
    }
}

/// <summary>Runs the game's executable on a demo scene in a window and reads back its screenshot.</summary>
public sealed class ScreenshotTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    sealed record Shot(int width, int height, byte[] rgba)
    {
        public (int r, int g, int b) At(int x, int yFromTop)
        {
            // Rows run from the top with four bytes per pixel. In a 540 pixel wide shot, At(405,
            // 480) starts at byte (480 × 540 + 405) × 4 = 1038420.
            int i = (yFromTop * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    Shot Run(string scene, params string[] extra)
    {
        if (fixture.display == null)
        {
            // Both this and Skip.If(true) throw, so display is not null further down. The skip is
            // an exception that SkippableFact understands; a test marked with plain Fact would be
            // reported as failed instead.
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"screenshot tests need a display: {fixture.missing}");
            Skip.If(true, $"no display: {fixture.missing}");
        }
        var dir = Directory.CreateTempSubdirectory("pixeltilt-shot-");
        try
        {
            var png = Path.Combine(dir.FullName, "shot.png");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PixelTilt.Samples.dll"));
            foreach (var a in new[] { scene, "--frames", "3", "--screenshot", png, "--data-dir", dir.FullName }.Concat(extra))
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = fixture.display;
            using var p = Process.Start(psi)!;
            // Stderr is drained in the background while stdout is read to its end. Reading them
            // one after the other could hang, because a child that fills the unread pipe stops and
            // never closes the other.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game did not exit within a minute");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err.Result}");
            // Asking for four channels, whatever the PNG holds, is what makes the factor 4 in
            // Shot.At right. The pixels are in memory before the finally block deletes the folder.
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            return new Shot(img.Width, img.Height, img.Data);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The ranges of these three checks do not overlap, so a pixel passes at most one; an edge
    /// blend such as (128, 10, 10) passes none.
    /// </summary>
    static bool IsRed((int r, int g, int b) c) => c.r > 200 && c.g < 60 && c.b < 60;
    static bool IsBlue((int r, int g, int b) c) => c.b > 200 && c.r < 60 && c.g < 60;
    static bool IsBackground((int r, int g, int b) c) => c.r < 40 && c.g < 40 && c.b < 40;

    [SkippableFact]
    public void Cube_at_plus_x_shows_on_the_right_and_cube_at_minus_x_on_the_left()
    {
        var s = Run("cubes");
        Assert.Equal((540, 960), (s.width, s.height));
        // On row 480 the samples are x = 405 for the red cube, 135 for the blue one and 270 for
        // the gap between them.
        int mid = s.height / 2;
        Assert.True(IsRed(s.At(s.width * 3 / 4, mid)), $"right half: {s.At(s.width * 3 / 4, mid)}");
        Assert.True(IsBlue(s.At(s.width / 4, mid)), $"left half: {s.At(s.width / 4, mid)}");
        Assert.True(IsBackground(s.At(s.width / 2, mid)));
        // Multisampled edges: some pixels along a cube's border are blends, neither red nor background.
        bool blended = false;
        // The scan starts in the gap just found to be background and moves right, so it has to
        // cross the red cube's left edge.
        for (int x = s.width / 2; x < s.width && !blended; x++)
        {
            var c = s.At(x, mid);
            blended = c.r is > 60 and < 200;
        }
        Assert.True(blended, "the cube's edge shows no smoothing");
    }

    [SkippableFact]
    public void Images_filled_to_one_half_cover_their_left_half()
    {
        var s = Run("ui-fill");
        // 800 × 500 reference units at scale 0.5: 400 × 250 pixels, centred, at y = 960/2 ∓ 200.
        foreach (int y in new[] { 280, 680 })
        {
            // The image spans x = 70 to 470 with its middle at 270. The samples at 260 and 280
            // therefore pin the end of the fill to within ten pixels of the middle.
            Assert.True(s.At(170, y) is { g: > 200, r: < 60 }, $"left half at y {y}: {s.At(170, y)}");
            Assert.True(s.At(260, y) is { g: > 200, r: < 60 }, $"just left of the middle at y {y}: {s.At(260, y)}");
            Assert.True(IsBackground(s.At(280, y)), $"just right of the middle at y {y}: {s.At(280, y)}");
            Assert.True(IsBackground(s.At(400, y)), $"right half at y {y}: {s.At(400, y)}");
        }
    }

    [SkippableFact]
    public void Text_label_draws_letters_in_its_rectangle()
    {
        var s = Run("text");
        int bright = 0, mid = 0, outside = 0;
        for (int y = 0; y < s.height; y++)
            for (int x = 0; x < s.width; x++)
            {
                var c = s.At(x, y);
                // The band is rows 401 to 559. At a width of 540 that is 85860 pixels, so a solid
                // white block would break the upper limit of 40000.
                bool inLabel = y > 400 && y < 560;
                if (c.r > 200 && c.g > 200 && c.b > 200) { if (inLabel) bright++; else outside++; }
                else if (c.r > 60 && inLabel) mid++;
            }
        // Letters, not a block: a share of the label's band is white, with smoothed edges.
        Assert.InRange(bright, 2000, 40000);
        Assert.True(mid > 200, $"{mid} smoothed pixels");
        Assert.Equal(0, outside);
    }

    [SkippableFact]
    public void Combined_mesh_draws_every_part()
    {
        var s = Run("combined");
        int mid = s.height / 2;
        // Parts at x = −2, 0, +2 at distance 10, where the view is ±3.25 wide: about 270 ± 166 pixels.
        foreach (int x in new[] { 270 - 166, 270, 270 + 166 })
        {
            var c = s.At(x, mid);
            Assert.True(c.r > 120 && c.g > 90 && c.b < 60, $"part at x {x}: {c}");
        }
        // Neighbouring parts are 166 pixels apart, so 90 pixels from the centre falls near the
        // middle of each gap.
        Assert.True(IsBackground(s.At(270 - 90, mid)) && IsBackground(s.At(270 + 90, mid)), "parts run together");
    }

    [Fact]
    public void Missing_display_is_one_clear_line_and_a_failure_code()
    {
        // A demo scene, and the game itself (which would otherwise open the sound device first).
        CheckNoDisplay("PixelTilt.Samples.dll", "cubes", "--frames", "1");
        CheckNoDisplay("PixelTilt.dll", "--frames", "1");
    }

    /// <summary>
    /// Needs no display, so its caller is a plain Fact that also runs where the scene tests are
    /// skipped.
    /// </summary>
    static void CheckNoDisplay(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["DISPLAY"] = ":9999";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.NotEqual(0, p.ExitCode);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one non-empty line may reach stderr; a stack trace or a library's own message
        // next to it fails the test.
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        Assert.Contains("--headless", lines[0]);
    }
}
