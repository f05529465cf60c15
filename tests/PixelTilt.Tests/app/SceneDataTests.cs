/*
 * Checks how scene JSON is read into typed values and how bad input is reported. A test parses
 * text under a file name, takes a section and asks for a key; a failure at any of these steps must
 * be a SceneDataException that starts with that file name. The last test loads the bundled file
 * from disk.
 */
using PixelTilt.App;
using Xunit;

namespace PixelTilt.Tests.App;

public class SceneDataTests
{
    const string Json = """
        { "gems": { "gemSize": 0.25, "count": 3, "tint": "#FF8000", "start": [1, 2, 3], "on": true } }
        """;

    [Fact]
    public void ReadsTypedValues()
    {
        var g = SceneData.Parse(Json, "scene.json").Section("gems");
        Assert.Equal(0.25f, g.Float("gemSize", above: 0));
        Assert.Equal(3, g.Int("count", min: 1));
        Assert.Equal(1f, g.Color("tint").r);
        // Hex 80 is 128, and 128 / 255 is about 0.502; the comparison is to three decimals.
        Assert.Equal(128 / 255f, g.Color("tint").g, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), g.Vector3("start"));
        Assert.True(g.Bool("on"));
    }

    [Theory]
    [InlineData("""{ "gems": { } }""", "key 'gems.gemSize' is missing")]
    [InlineData("""{ "gems": { "gemSize": 0 } }""", "key 'gems.gemSize' must be above 0 (is 0)")]
    [InlineData("""{ "gems": { "gemSize": "big" } }""", "key 'gems.gemSize' must be a number")]
    [InlineData("""{ }""", "key 'gems' is missing")]
    [InlineData("""{ "gems": 3 }""", "key 'gems' must be an object")]
    public void BadValuesNameTheFileAndTheKey(string json, string expected)
    {
        // The whole chain sits in the lambda because the cases fail at different steps: a missing
        // or non-object gems at Section, a bad gemSize at Float. The bound is exclusive, so 0
        // itself is refused.
        var e = Assert.Throws<SceneDataException>(() => SceneData.Parse(json, "my/scene.json").Section("gems").Float("gemSize", above: 0));
        Assert.StartsWith("my/scene.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void BrokenJsonNamesTheFile()
    {
        var e = Assert.Throws<SceneDataException>(() => SceneData.Parse("{ nope", "scene.json"));
        Assert.StartsWith("scene.json: not valid JSON", e.Message);
    }

    [Fact]
    public void BundledSceneFileLoads() => Assert.True(SceneData.Load(SceneData.BundledPath).Has("camera"));
}
