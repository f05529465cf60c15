/*
 * Checks that a picture's colours get gem looks that differ in lightness without losing their
 * character. The tests pass colours to GemPalette.Looks, and AssertSpread judges the result in
 * Oklab: first like-hued pairs against a minimum gap, then each look against the one
 * GemController.LookOf gives its colour alone. Colours and looks run in the same order, so one
 * index means the same colour in both.
 */
using PixelTilt.Gems;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Tools;
using Xunit;

namespace PixelTilt.Tests.Gems;

public class GemPaletteTests
{
    /// <summary>
    /// Six digits give an opaque colour; eight take alpha from the last pair, so 00000000 is fully
    /// transparent.
    /// </summary>
    static Color32 Hex(string s) => new(Convert.ToByte(s[..2], 16), Convert.ToByte(s[2..4], 16), Convert.ToByte(s[4..6], 16), s.Length > 6 ? Convert.ToByte(s[6..8], 16) : (byte)255);
    static float L(Color c) => Oklab.FromColor((Color32)c).l;

    static void AssertSpread(IReadOnlyList<Color32> colors, Color[] looks, string what)
    {
        var labs = looks.Select(c => Oklab.FromColor((Color32)c)).ToArray();
        for (int i = 0; i < labs.Length; i++)
        {
            int family = labs.Count(o => GemPalette.Alike(o, labs[i]));
            // Lightness spans 0 to 1, so a large family cannot keep the full gap: twelve alike
            // colours have eleven gaps, at most 1/11, about 0.091, each. Max avoids dividing by
            // zero for a lone colour.
            float gap = MathF.Min(GemPalette.MinGap, 1f / Math.Max(1, family - 1));
            for (int j = 0; j < labs.Length; j++)
                if (j != i && GemPalette.Alike(labs[i], labs[j]))
                    Assert.True(MathF.Abs(labs[i].l - labs[j].l) >= gap - 0.012f, $"{what}: {colors[i]} and {colors[j]}, of a like hue, are {MathF.Abs(labs[i].l - labs[j].l):F3} apart in lightness");
        }
        for (int i = 0; i < colors.Count; i++)
        {
            // a small spread: the look stays near its colour's lightness and keeps its hue
            var own = Oklab.FromColor((Color32)GemController.LookOf(colors[i]));
            var look = Oklab.FromColor((Color32)looks[i]);
            Assert.True(MathF.Abs(look.l - own.l) < 0.15f, $"{what}: {colors[i]} moved from {own.l:F3} to {look.l:F3}");
            // Near grey the hue angle means nothing, so it is compared only above this chroma.
            // IEEERemainder wraps the difference: angles 3.1 and -3.1 are about 0.08 apart, not
            // 6.2.
            if (MathF.Sqrt(own.a * own.a + own.b * own.b) > 0.05f)
                Assert.True(MathF.Abs(MathF.IEEERemainder(MathF.Atan2(look.b, look.a) - MathF.Atan2(own.b, own.a), MathF.Tau)) < 0.25f, $"{what}: {colors[i]} changed hue");
        }
    }

    [Theory]
    [InlineData("red and dark red, one apart", "E8283C,C8203A")]
    [InlineData("three reds and the glass", "E8283C,D81E34,C8203A,00000000")]
    [InlineData("a chain of oranges", "D0600A,E06A12,FF8C1A,FF9A2A,FFB870")]
    [InlineData("twelve greys in a row", "101010,202020,303030,404040,505050,606060,707070,808080,909090,A0A0A0,B0B0B0,C0C0C0")]
    [InlineData("black and white", "000000,FFFFFF")]
    public void Close_colours_are_pushed_apart_in_lightness_but_keep_their_hue(string what, string palette)
    {
        var colors = palette.Split(',').Select(Hex).ToList();
        AssertSpread(colors, GemPalette.Looks(colors), what);
    }

    [Fact]
    public void A_palette_already_apart_keeps_its_true_colours()
    {
        // the heart's reds are apart already; the sprinkles' blue, green and pink differ by hue
        var colors = new[] { Hex("9E1226"), Hex("E8283C"), Hex("FF9AA8"), Hex("4FC3F7"), Hex("7ED957"), Hex("00000000") };
        Assert.Equal(colors.Select(GemController.LookOf), GemPalette.Looks(colors));
    }

    [Fact]
    public void Every_bundled_picture_gets_gems_apart_in_lightness()
    {
        var set = LevelPictures.Load(Path.Combine(AppContext.BaseDirectory, "assets", "levels"), null, int.MaxValue);
        Assert.NotEmpty(set.pictures);
        foreach (var p in set.pictures)
        {
            // A repeated colour would be measured against itself and show no gap.
            var colors = p.texture.GetPixels32().Distinct().ToList();
            AssertSpread(colors, GemPalette.Looks(colors), p.name);
        }
    }
}
