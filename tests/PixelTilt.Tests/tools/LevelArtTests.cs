/*
 * Holds the bundled level files to the drawings in LevelArt: same list, same order, same pixels.
 * With PIXELTILT_DRAW_LEVELS set to 1 the test first rewrites those files and then checks what it
 * has just written.
 */
using PixelTilt.Platform.Imaging;
using Xunit;

namespace PixelTilt.Tests.Tools;

public class LevelArtTests
{
    [Fact]
    public void BundledPicturesAreTheDrawingsInPlayOrderAndAllLoad()
    {
        var all = LevelArt.All();
        string folder = LevelArt.RepoLevelsFolder();
        if (Environment.GetEnvironmentVariable("PIXELTILT_DRAW_LEVELS") == "1")
        {
            Directory.CreateDirectory(folder);
            LevelArt.Write(folder);
            // The overview sheet goes to the temp folder, so it never ends up among the levels.
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "pixeltilt_levels_sheet.png"),
                LevelArt.ContactSheet(all.Select(p => p.tex).ToList()).EncodeToPNG());
        }

        Assert.True(all.Count >= 24, $"{all.Count} pictures");
        Assert.Contains(all, p => p.tex.GetPixels32().Any(c => c.a == 0));
        foreach (var (name, tex) in all)
        {
            Assert.InRange(tex.width, 8, 32);
            Assert.InRange(tex.height, 8, 32);
            Assert.InRange(tex.CountColors(), 2, LevelPictures.MaxColors);
        }

        // An exact text match, line ends included: a list saved with \r\n would fail.
        Assert.Equal(LevelArt.ListText(all.Select(p => p.name)), File.ReadAllText(Path.Combine(folder, LevelPictures.ListFile)));
        var set = LevelPictures.Load(folder, null);
        Assert.Empty(set.errors);
        Assert.Equal(all.Select(p => p.name), set.pictures.Select(p => p.name));
        // Names were matched in order above, so index i means the same picture on both sides.
        // Decoded pixels are compared, not PNG bytes.
        for (int i = 0; i < all.Count; i++)
            Assert.True(all[i].tex.GetPixels32().SequenceEqual(set.pictures[i].texture.GetPixels32()),
                $"{all[i].name}.png differs from its drawing; redraw with PIXELTILT_DRAW_LEVELS=1");
    }
}
