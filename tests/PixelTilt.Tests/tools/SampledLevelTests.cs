using PixelTilt.Core;
using PixelTilt.Platform.Time;
using PixelTilt.Platform.Analytics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;
using PixelTilt.Player;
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

        var options = CommandLine.Parse(new[] { "sample", sourcePath, "--size", "20", "--name", "bands", "--data-dir", data.path });
        Assert.Equal(0, SampleCommand.Run(options, TextWriter.Null, TextWriter.Null));
        Directory.CreateDirectory(data.File(LevelPictures.UserFolder));
        File.Move(Path.Combine(data.path, "SaveImages", "bands.png"), Path.Combine(data.path, LevelPictures.UserFolder, "bands.png"));

        var store = new MemoryStore();
        GameDatas.store = store;
        GameAnalytics.service = new MemoryAnalytics();
        GameRandom.Seed(5);
        var tw = new TestWorld();
        var scene = StarterScene.Build(tw.world, data: SceneData.Load(SceneData.BundledPath), dataDir: data.path);
        int index = Array.FindIndex(scene.levelController.patternPrefabs, t => t.name == "bands");
        Assert.True(index >= 0, "the sampled picture is a level");
        // The first levels play in template order: put the player on the sampled one.
        store.SetInt(GameDatas.PlayerLevelKey, index + 1);
        tw.world.inputSource = new AutoPlayer(tw.world);
        tw.Frames(1);
        var canvas = scene.levelController.currentCanvas;
        Assert.Equal(5, canvas.patternWidth);
        Assert.Equal(3, canvas.colorListByNum.Count);

        for (int frame = 0; frame < 60 * 60 * 5 && !scene.uiManager.gameOverMenu.gameObject.activeSelf; frame++) tw.Frames(1);
        Assert.True(scene.uiManager.gameOverMenu.gameObject.activeSelf, "the sampled level was played to its clear");
        Assert.Equal(index + 2, GameDatas.playerLevel);
        GameDatas.store = new MemoryStore();
    }
}
