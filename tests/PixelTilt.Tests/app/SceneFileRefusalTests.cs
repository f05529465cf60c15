/*
 * Feeds the game altered copies of the bundled scene file and checks the refusal at two levels.
 * The theory builds the scene in this process and reads the exception; the last test starts the
 * real program and reads its exit code and error stream. Both get their bad text from BundledWith,
 * so a single change is what separates the input from a scene file that works.
 */
using System.Diagnostics;
using PixelTilt.Core;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Store;
using PixelTilt.App;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.App;

/// <summary>A scene file the game does not fully understand is refused before play, with the file and the key named.</summary>
public class SceneFileRefusalTests
{
    /// <summary>The bundled scene file with one piece of its text replaced; the original must be there.</summary>
    static string BundledWith(string good, string bad)
    {
        string text = File.ReadAllText(SceneData.BundledPath);
        // Replace returns the text unchanged when it finds nothing, so without this check a
        // reworded scene file would leave the test feeding in a good one.
        Assert.Contains(good, text);
        return text.Replace(good, bad);
    }

    [Theory]
    [InlineData("\"camera\": {", "\"cameraShake\": 2, \"camera\": {", "'cameraShake' is not used")]
    [InlineData("\"moveSpeed\": 4", "\"moveSped\": 4", "'blocks.hole.moveSped' a misspelling")]
    [InlineData("\"fontSize\": 8,", "\"fontSize\": 8, \"coinColor\": \"#FFC83A\",", "'blocks.coinColor' is not used")]
    [InlineData("\"gemMass\": 1,", "\"gemMass\": 1, \"gemMass\": 2,", "'gems.gemMass' is given twice")]
    [InlineData("\"colorIconSlots\": 12", "\"colorIconSlots\": 3", "'ui.colorIconSlots' must be at least 12")]
    public void ASceneFileWithAKeyTheGameCannotUseIsRefusedNamingTheFileAndTheKey(string good, string bad, string expected)
    {
        // Parsing stands outside Assert.Throws: these texts are readable JSON, and the refusal
        // must come from building the scene.
        var data = SceneData.Parse(BundledWith(good, bad), "my/scene.json");
        GameDatas.store = new MemoryStore();
        var world = new World { strict = true };
        try
        {
            var e = Assert.Throws<SceneDataException>(() => GameApp.BuildScene(world, data, report: _ => { }));
            Assert.StartsWith("my/scene.json: ", e.Message);
            Assert.Contains(expected, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            // The refused build returns no scene that could be disposed, so the test frees the
            // world's physics itself and leaves an empty store in the static field for whatever
            // runs next.
            world.Physics().Dispose();
            GameDatas.store = new MemoryStore();
        }
    }

    [Fact]
    public void TheGameGivenABadSceneFileSaysSoInOneLineAndExitsWithAnError()
    {
        using var tmp = new TempFolder();
        string scene = tmp.File("designer.json");
        File.WriteAllText(scene, BundledWith("\"knifeY\": 0.3", "\"knifeY\": 0.3, \"knifeZ\": 1"));
        // A separate process shows the real exit code and streams, which a call to BuildScene
        // cannot.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "PixelTilt.dll"), "--headless", "--scene", scene, "--data-dir", tmp.File("data") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If one were left unread, its pipe could fill
        // up and block the game, and the wait below would time out.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        p.WaitForExit();

        Assert.NotEqual(0, p.ExitCode);
        Assert.Equal("", output.Result);
        string line = Assert.Single(err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(scene, line);
        Assert.Contains("'player.knifeZ'", line);
    }
}
