/*
 * Builds the starter scene from pictures on disk and from altered scene text. The first test puts
 * a good and a broken PNG in the player's levels folder and follows them into the level list and
 * the reported messages. The second replaces one canvas value at a time and expects an error with
 * its key and file.
 */
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;
using PixelTilt.App;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.App;

public class StarterSceneTests
{
    static string Bundled() => File.ReadAllText(SceneData.BundledPath);

    [Fact]
    public void EveryBundledPictureBecomesALevelAndAPlayersPngIsAddedWhileABadOneIsLeftOutWithItsName()
    {
        using var tmp = new TempFolder();
        string levels = Path.Combine(tmp.path, LevelPictures.UserFolder);
        Directory.CreateDirectory(levels);
        // A small, non-square picture with one pixel set is enough to count as a level.
        var mine = new Texture2D(3, 2);
        mine.SetPixel(0, 0, new Color32(1, 2, 3, 255));
        File.WriteAllBytes(Path.Combine(levels, "zz-mine.png"), mine.EncodeToPNG());
        File.WriteAllText(Path.Combine(levels, "broken.png"), "not a picture");
        var messages = new List<string>();
        using var s = SceneFixture.Build(b => b.DataDir(tmp.path).Report(messages.Add));
        var scene = s.scene;

        // The expected number comes from the list file, without blank lines and # lines, so adding
        // a bundled picture needs no change here. With 24 listed, 25 levels are expected: the
        // player's one is added and the broken one is not.
        int bundled = File.ReadAllLines(Path.Combine(StarterScene.BundledLevelsDir, LevelPictures.ListFile)).Count(l => l.Trim().Length > 0 && !l.StartsWith('#'));
        Assert.True(bundled >= 24);
        Assert.Equal(bundled + 1, scene.canvasTemplates.Length);
        // The player's picture comes after the bundled ones and is named after its file without
        // the extension.
        Assert.Equal("zz-mine", scene.canvasTemplates[^1].name);
        Assert.Contains("broken.png", Assert.Single(messages));
        Assert.All(scene.canvasTemplates, t => Assert.NotNull(t.GetComponent<CanvasBuilder>()!.pattern));
        Assert.NotNull(s.canvas.removeCover);
    }

    /// <summary>
    /// The values parse as JSON but cannot be used: an angle of 130, a cell without size, an axis
    /// without direction and a colour given as a word.
    /// </summary>
    [Theory]
    [InlineData("\"fieldOfView\": 60", "\"fieldOfView\": 130", "canvas.fieldOfView")]
    [InlineData("\"cellSize\": 1", "\"cellSize\": 0", "canvas.cellSize")]
    [InlineData("\"axis\": [0, 0, 1]", "\"axis\": [0, 0, 0]", "canvas.bend.axis")]
    [InlineData("\"coverColor\": \"#8FA6C4\"", "\"coverColor\": \"blue\"", "canvas.coverColor")]
    public void ABadCanvasValueIsOneErrorNamingItsKey(string good, string bad, string key)
    {
        string text = Bundled();
        Assert.Contains(good, text);
        var data = SceneData.Parse(text.Replace(good, bad), "scene.json");
        GameDatas.store = new MemoryStore();
        var e = Assert.Throws<SceneDataException>(() => StarterScene.Build(new World(), data: data));
        Assert.Contains($"'{key}'", e.Message);
        Assert.Contains("scene.json", e.Message);
    }
}
