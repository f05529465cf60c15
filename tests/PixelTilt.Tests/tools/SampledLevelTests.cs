/*
 * Takes a picture from the sample command through to a cleared level. The test writes a banded
 * PNG, samples it with SampleCommand, moves the result into the player's level folder and lets
 * autoplay finish it in a built scene. The file must be in place before SceneFixture.Build,
 * because the level is looked up by name while the scene is being configured.
 */
using PixelTilt.Core;
using PixelTilt.Platform.Imaging;
using PixelTilt.App;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Tools;

public class SampledLevelTests
{
    [Fact]
    public void APictureSampledByTheCommandPlaysAsALevelFromThePlayersFolder()
    {
        using var data = new TempFolder();
        // A large picture of three colour bands, as a designer would start from.
        var source = new Texture2D(100, 100);
        var bands = new[] { new Color32(230, 60, 60, 255), new Color32(60, 160, 230, 255), new Color32(250, 210, 70, 255) };
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++) source.SetPixel(x, y, bands[Math.Min(2, x / 34)]);
        string sourcePath = data.File("big.png");
        File.WriteAllBytes(sourcePath, source.EncodeToPNG());

        // Cells of 20 turn 100 pixels into 5, read at x = 10, 30, 50, 70 and 90. Those fall in
        // bands 0, 0, 1, 2 and 2, so the three colours survive.
        var options = CommandLine.Parse(new[] { "sample", sourcePath, "--size", "20", "--name", "bands", "--data-dir", data.path });
        Assert.Equal(0, SampleCommand.Run(options, TextWriter.Null, TextWriter.Null));
        Directory.CreateDirectory(data.File(LevelPictures.UserFolder));
        File.Move(Path.Combine(data.path, "SaveImages", "bands.png"), Path.Combine(data.path, LevelPictures.UserFolder, "bands.png"));

        int index = -1;
        using var s = SceneFixture.Build(b => b.DataDir(data.path).Seed(5).Autoplay().Configure(lc =>
        {
            index = Array.FindIndex(lc.patternPrefabs, t => t.name == "bands");
            // The first levels play in template order: put the player on the sampled one.
            if (index >= 0) GameDatas.playerLevel = index + 1;
        }));
        Assert.True(index >= 0, "the sampled picture is a level");
        var (tw, scene) = (s.tw, s.scene);
        var canvas = scene.levelController.currentCanvas;
        Assert.Equal(5, canvas.patternWidth);
        Assert.Equal(3, canvas.colorListByNum.Count);

        // The bound of 18,000 frames makes a level that is never cleared fail the next assert
        // instead of hanging.
        for (int frame = 0; frame < 60 * 60 * 5 && !scene.uiManager.gameOverMenu.gameObject.activeSelf; frame++) tw.Frames(1);
        Assert.True(scene.uiManager.gameOverMenu.gameObject.activeSelf, "the sampled level was played to its clear");
        // The index counts from 0 and levels from 1, so index + 1 was played and the clear moved
        // on by one.
        Assert.Equal(index + 2, GameDatas.playerLevel);
    }
}
