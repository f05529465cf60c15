/*
 * Checks how the command line's anti-aliasing and stats options are parsed, covering each accepted
 * word, the defaults and a rejected word.
 */
using PixelTilt.App;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.App;

public class CommandLineTests
{
    [Theory]
    [InlineData("msaa4", AntiAliasing.Msaa4)]
    [InlineData("msaa2", AntiAliasing.Msaa2)]
    [InlineData("filter", AntiAliasing.EdgeFilter)]
    [InlineData("none", AntiAliasing.None)]
    public void SmoothingCanBeChosen(string word, AntiAliasing expected)
    {
        var o = CommandLine.Parse(new[] { "--stats", "--anti-aliasing", word });
        Assert.Equal((true, expected), (o.stats, o.antiAliasing));
    }

    [Fact]
    public void StatsAndSmoothingAreOffUnlessAsked()
    {
        var o = CommandLine.Parse(Array.Empty<string>());
        // Null means no choice was made, which differs from the explicit word none, parsed as
        // AntiAliasing.None; the cast gives the tuple its nullable type.
        Assert.Equal((false, (AntiAliasing?)null), (o.stats, o.antiAliasing));
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--anti-aliasing", "fxaa" }));
        Assert.Contains("msaa4, msaa2, filter or none", e.Message);
    }
}
