/*
 * Checks that window settings survive a save and load, and that a bad file is reported and not
 * thrown. Each test works on a file in its own temporary folder and collects the messages, which
 * must stay empty whenever settings are returned.
 */
using PixelTilt.Platform.Host;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Platform.Host;

public class WindowSettingsTests
{
    [Fact]
    public void SavedPlaceAndSizeReadBack()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(WindowSettings.FileName);
        var said = new List<string>();
        // The negative x must be kept, as a window can stand left of the main screen.
        new WindowSettings { x = -20, y = 35, width = 700, height = 1200 }.Save(file, said.Add);
        var back = WindowSettings.Load(file, said.Add)!;
        Assert.Equal((-20, 35, 700, 1200), (back.x, back.y, back.width, back.height));
        Assert.Empty(said);
    }

    [Theory]
    [InlineData("""{"x":5,"y":6}""", "540 960 5 6")] // a missing size is the default one
    [InlineData("""{"width":800,"height":600,"extra":true}""", "800 600 0 0")]
    [InlineData("""{"width":50,"height":600}""", "out of range")]
    [InlineData("""{"width":"wide","height":600}""", "not a whole number")]
    [InlineData("""{"width":800.5,"height":600}""", "not a whole number")]
    [InlineData("""[540, 960]""", "no window settings")]
    [InlineData("""{"width":""", "ignoring")]
    public void FileIsReadOrIgnoredWithOneMessage(string text, string expected)
    {
        using var tmp = new TempFolder();
        string file = tmp.File(WindowSettings.FileName);
        File.WriteAllText(file, text);
        var said = new List<string>();
        var s = WindowSettings.Load(file, said.Add);
        if (s != null)
        {
            // The expected text has two roles: width, height, x and y when the file loads, or part
            // of the message when Load returns null.
            Assert.Equal(expected, $"{s.width} {s.height} {s.x} {s.y}");
            Assert.Empty(said);
        }
        else Assert.Contains(expected, Assert.Single(said));
    }
}
