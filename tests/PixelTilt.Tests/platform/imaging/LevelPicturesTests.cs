/*
 * Checks how LevelPictures.Load gathers boards from a bundled folder, where a list file gives the
 * names and their order, and from a player's folder, which is searched for PNGs. Each test fills
 * temporary folders with real or spoiled files, calls Load with a limit of 12 colours and compares
 * the returned names and errors. A bad entry must cost one error and never stop the others from
 * loading.
 */
using PixelTilt.Platform.Imaging;
using Xunit;

namespace PixelTilt.Tests.Platform.Imaging;

public class LevelPicturesTests
{
    static Texture2D Picture(int w, int h, int colors, bool alphaTwin = false)
    {
        var tex = new Texture2D(w, h);
        // Reds step by 20 and repeat every `colors` pixels: 13 colours give 0 to 240, which still
        // fits a byte, and an 8 x 8 picture has pixels enough to show them all.
        for (int i = 0; i < w * h; i++) tex.SetPixel(i % w, i / w, new Color32((byte)(i % colors * 20), 0, 0, 255));
        // Same colour bytes, other alpha: a colour of its own.
        if (alphaTwin) tex.SetPixel(0, 0, new Color32(0, 0, 0, 254));
        return tex;
    }

    static void Save(string path, Texture2D tex) => File.WriteAllBytes(path, tex.EncodeToPNG());

    [Fact]
    public void BadPicturesAreLeftOutWithOneErrorEachAndTheOthersLoadInOrder()
    {
        using var bundled = new TempFolder();
        using var user = new TempFolder();
        Save(bundled.File("good.png"), Picture(8, 8, 12));
        Save(bundled.File("wide.png"), Picture(65, 10, 2));
        Save(bundled.File("tall.png"), Picture(10, 65, 2));
        Save(bundled.File("thin.png"), Picture(10, 1, 2)); // one cell deep is still a board
        Save(bundled.File("busy.png"), Picture(8, 8, 13));
        // Twelve reds plus the twin make 13: pixel 0 turns to alpha 254 while pixel 12 keeps black
        // at 255.
        Save(bundled.File("twins.png"), Picture(8, 8, 12, alphaTwin: true));
        Save(bundled.File("edge.png"), Picture(64, 64, 3));
        File.WriteAllText(bundled.File("text.png"), "not a picture");
        File.WriteAllBytes(bundled.File("empty.png"), []);
        // A valid picture, so that only its place outside the bundled folder can be the reason for
        // refusing it.
        Save(Path.Combine(Path.GetDirectoryName(bundled.path)!, "outside.png"), Picture(8, 8, 2));
        File.WriteAllText(bundled.File(LevelPictures.ListFile),
            "# order\n\ngood.png\nwide.png\ntall.png\nthin.png\nbusy.png\ntwins.png\nmissing.png\ntext.png\nempty.png\n../outside.png\nedge.png\n");

        Save(user.File("b.png"), Picture(9, 9, 2));
        Save(user.File("C.PNG"), Picture(9, 9, 3));
        Save(user.File("a.png"), Picture(9, 9, 4));
        File.WriteAllText(user.File("notes.txt"), "ignored");
        File.WriteAllText(user.File("broken.png"), "nope");

        var set = LevelPictures.Load(bundled.path, user.path, 12);

        // List order first, then the player's files by ordinal name, where capital C sorts before
        // a; the upper-case extension counts too.
        Assert.Equal(["good", "thin", "edge", "C", "a", "b"], set.pictures.Select(p => p.name));
        foreach (var bad in new[] { "wide.png", "tall.png", "busy.png", "twins.png", "missing.png", "text.png", "empty.png", "../outside.png", "broken.png" })
            Assert.Single(set.errors, e => e.Contains(bad));
        // Nine errors for nine bad files, so notes.txt was passed over without one.
        Assert.Equal(9, set.errors.Count);
    }

    [Fact]
    public void A_pictures_folder_that_is_a_file_is_said_not_ignored()
    {
        using var bundled = new TempFolder();
        Save(bundled.File("good.png"), Picture(8, 8, 2));
        File.WriteAllText(bundled.File(LevelPictures.ListFile), "good.png\n");
        string notAFolder = bundled.File("levels");
        File.WriteAllText(notAFolder, "");
        var set = LevelPictures.Load(bundled.path, notAFolder, 12);
        Assert.Single(set.pictures);
        Assert.Contains($"'{notAFolder}' is a file, not a folder", Assert.Single(set.errors));
    }

    [Fact]
    public void MissingListStillLoadsThePlayersPictures()
    {
        using var bundled = new TempFolder();
        using var user = new TempFolder();
        Save(user.File("mine.png"), Picture(8, 8, 2));
        var set = LevelPictures.Load(bundled.path, user.path, 12);
        Assert.Equal(["mine"], set.pictures.Select(p => p.name));
        Assert.Contains(LevelPictures.ListFile, Assert.Single(set.errors));
        // A player's folder that does not exist simply yields no pictures; Load must not throw.
        Assert.Empty(LevelPictures.Load(bundled.path, Path.Combine(user.path, "absent"), 12).pictures);
    }
}
