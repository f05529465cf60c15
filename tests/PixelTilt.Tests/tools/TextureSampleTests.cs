/*
 * Checks the picture sampler and the cluster tool, partly on the component itself and mostly
 * through their commands. SampleToFile drives a TextureSample directly for the pixel rules, while
 * Run parses an argument list and captures exit code, stdout and stderr for the rules a user sees.
 * Coordinates and Quarters build source pictures whose colours reveal which pixel was read. The
 * refusal tests share one contract: a non-zero code, nothing on stdout and one line on stderr.
 * Tests that touch files work in temporary folders, with the input kept apart from the data folder
 * so that stray output can be detected.
 */
using PixelTilt.App;
using PixelTilt.Platform.Imaging;
using PixelTilt.Tests.Platform.Imaging;
using PixelTilt.Tools;
using Xunit;

namespace PixelTilt.Tests.Tools;

public class TextureSampleTests
{
    /// <summary>100 × 100, each pixel telling where it is: red = x, green = y.</summary>
    static Texture2D Coordinates()
    {
        // A side of 100 keeps both coordinates within a byte, so the 10,000 pixels have 10,000
        // different colours.
        var tex = new Texture2D(100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++) tex.SetPixel(x, y, new Color32((byte)x, (byte)y, 7, 255));
        return tex;
    }

    static string SampleToFile(TempFolder data, Texture2D source, int size, string name)
    {
        // Sets the component's fields by hand and calls it without the command, so the pixel tests
        // do not depend on option parsing or on the command's checks. The returned path is the one
        // SampleTexture reports.
        var tw = new TestWorld();
        var sampler = tw.Object("sampler").AddComponent<TextureSample>();
        sampler.originalTex = source;
        sampler.sampleSize = size;
        sampler.outputName = name;
        sampler.dataFolder = data.path;
        return sampler.SampleTexture();
    }

    /// <summary>
    /// Size 10 divides 100 evenly into 10 cells. Size 30 gives 100 / 30 = 3 cells by whole-number
    /// division, and the last 10 columns and rows belong to no cell.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(30, 3)]
    public void CellsAreReadAtTheirCentreAndTheLeftoverStripIsDropped(int size, int side)
    {
        using var data = new TempFolder();
        string path = SampleToFile(data, Coordinates(), size, "grid");
        Assert.Equal(Path.Combine(data.path, "SaveImages", "grid.png"), path);

        var result = Texture2D.LoadPng(path);
        Assert.Equal((side, side), (result.width, result.height));
        // The source colour is its own position, so the expected colour names the pixel that must
        // have been read. With size 30, cell (2, 1) must hold red 75 and green 45, from 2 * 30 +
        // 15 and 1 * 30 + 15.
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                Assert.Equal(new Color32((byte)(x * size + size / 2), (byte)(y * size + size / 2), 7, 255), result.GetPixel(x, y));
    }

    [Fact]
    public void PartlyTransparentBecomesOpaqueAndFullyTransparentKeepsItsColour()
    {
        var src = new Texture2D(2, 1);
        src.SetPixel(0, 0, new Color32(200, 100, 50, 128));
        src.SetPixel(1, 0, new Color32(10, 20, 30, 0));
        using var data = new TempFolder();
        // A cell size of 1 makes each source pixel its own cell, since 1 / 2 rounds down to an
        // offset of 0. The two alpha cases therefore come out unmixed, and reading the PNG back
        // also shows that the colour under zero alpha survives the file.
        var result = Texture2D.LoadPng(SampleToFile(data, src, 1, "alpha"));
        Assert.Equal(new Color32(200, 100, 50, 255), result.GetPixel(0, 0));
        Assert.Equal(new Color32(10, 20, 30, 0), result.GetPixel(1, 0));
    }

    /// <summary>
    /// Mirrors the choice between the two commands: the word "sample" picks SampleCommand and
    /// anything else lands in ClusterCommand, so a mistyped command word in a test would run the
    /// cluster tool.
    /// </summary>
    static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var options = PixelTilt.App.CommandLine.Parse(args);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = options.command == "sample"
            ? SampleCommand.Run(options, stdout, stderr)
            : ClusterCommand.Run(options, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Four quarters of plain colour, with a noisy line of many colours on every cell edge that sampling never reads.</summary>
    static Texture2D Quarters()
    {
        var tex = new Texture2D(100, 100);
        Color32[] quarter = [new(220, 40, 40, 255), new(40, 180, 60, 255), new(40, 80, 220, 255), new(0, 0, 0, 0)];
        // The noise sits in columns 0, 25, 50 and 75, while cells of 25 are read at 12, 37, 62 and
        // 87. A sampler that read a cell's corner would pick up the noise and break the colour
        // count. The index x / 50 + 2 * (y / 50) gives 0 to 3, and quarter 3, at high x and high
        // y, is transparent.
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                tex.SetPixel(x, y, x % 25 == 0 ? new Color32((byte)y, (byte)x, 1, 255) : quarter[x / 50 + 2 * (y / 50)]);
        return tex;
    }

    [Fact]
    public void SampledPictureIsWrittenReportedAndPlaysAsALevel()
    {
        using var data = new TempFolder();
        using var input = new TempFolder();
        File.WriteAllBytes(input.File("big.png"), Quarters().EncodeToPNG());
        File.WriteAllBytes(input.File("photo.png"), Coordinates().EncodeToPNG());
        // An older file of that name is replaced.
        Directory.CreateDirectory(Path.Combine(data.path, "SaveImages"));
        File.WriteAllText(Path.Combine(data.path, "SaveImages", "small.png"), "old");

        var (code, stdout, stderr) = Run("sample", input.File("big.png"), "--size", "25", "--name", "small", "--data-dir", data.path);

        Assert.Equal(0, code);
        string path = Path.Combine(data.path, "SaveImages", "small.png");
        Assert.Contains(path, stdout);
        // 100 / 25 = 4 cells on each side.
        Assert.Contains("4 x 4", stdout);
        Assert.Equal("", stderr);
        // The two source pictures are in the first folder given to Load and the sampled one is in
        // the second. A single result means neither source was accepted as a level.
        var levels = LevelPictures.Load(input.path, Path.Combine(data.path, "SaveImages"), LevelPictures.MaxColors);
        var level = Assert.Single(levels.pictures);
        Assert.Equal("small", level.name);
        // Three opaque colours and the transparent one, which counts too.
        Assert.Equal(4, level.texture.CountColors());
        Assert.Equal(new Color32(0, 0, 0, 0), level.texture.GetPixel(3, 3));

        // Too many colours to play: still saved, with a note saying why it will not play.
        (code, _, stderr) = Run("sample", input.File("photo.png"), "--size", "5", "--name", "photo", "--data-dir", data.path);
        // Cells of 5 give 20 x 20 = 400 samples, each of a different colour. Too many colours is a
        // warning on stderr and not a failure, so the exit code stays 0.
        Assert.Equal(0, code);
        Assert.Contains("will not play", stderr);
        Assert.Contains("400 colours", stderr);
    }

    /// <summary>
    /// The rows cover a missing file, a file that is no picture, cell sizes that are zero,
    /// negative, wider than the 100-pixel picture or not a number, and names that would leave
    /// SaveImages or point into a subfolder. The backslash is refused on each platform, even where
    /// it is legal in a file name.
    /// </summary>
    [Theory]
    [InlineData("missing.png", "5", "out")]
    [InlineData("text.png", "5", "out")]
    [InlineData("big.png", "0", "out")]
    [InlineData("big.png", "-3", "out")]
    [InlineData("big.png", "101", "out")]
    [InlineData("big.png", "ten", "out")]
    [InlineData("big.png", "5", "../out")]
    [InlineData("big.png", "5", "sub/out")]
    [InlineData("big.png", "5", "sub\\out")]
    [InlineData("big.png", "5", "..")]
    public void BadSampleInputIsOneErrorAndWritesNothing(string picture, string size, string name)
    {
        using var data = new TempFolder();
        using var input = new TempFolder();
        File.WriteAllBytes(input.File("big.png"), Coordinates().EncodeToPNG());
        File.WriteAllText(input.File("text.png"), "words");

        var (code, stdout, stderr) = Run("sample", input.File(picture), "--size", size, "--name", name, "--data-dir", data.path);

        Assert.NotEqual(0, code);
        Assert.Equal("", stdout);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Not even an empty SaveImages folder may be left behind, so input has to be checked
        // before the folder is made.
        Assert.Empty(Directory.GetFileSystemEntries(data.path));
    }

    /// <summary>
    /// The first row mixes the two ways of choosing a cell, --grid and --size, and the second gives
    /// --colours without a grid. The others step just outside a limit, at 1 and 65 for the grid and
    /// 1 and 13 for the colours, or give a background that is neither a known word nor a complete
    /// hex colour.
    /// </summary>
    [Theory]
    [InlineData("--grid", "24", "--size", "5")]
    [InlineData("--colours", "4")]
    [InlineData("--grid", "1")]
    [InlineData("--grid", "65")]
    [InlineData("--grid", "24", "--colours", "1")]
    [InlineData("--grid", "24", "--colours", "13")]
    [InlineData("--grid", "24", "--background", "sky")]
    [InlineData("--grid", "24", "--background", "#12345")]
    public void ConversionOptionsOutsideTheirRangesAreRefused(params string[] words)
    {
        using var data = new TempFolder();
        using var input = new TempFolder();
        File.WriteAllBytes(input.File("big.png"), Coordinates().EncodeToPNG());
        var (code, stdout, stderr) = Run(["sample", input.File("big.png"), .. words, "--name", "out", "--data-dir", data.path]);
        Assert.NotEqual(0, code);
        Assert.Equal("", stdout);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AGridConversionAlwaysWritesAPlayableLevel()
    {
        using var data = new TempFolder();
        using var input = new TempFolder();
        // 10,000 colours, far more than a level may have.
        File.WriteAllBytes(input.File("photo.png"), Coordinates().EncodeToPNG());
        var (code, stdout, stderr) = Run("sample", input.File("photo.png"), "--grid", "16", "--colours", "6", "--background", "auto", "--name", "photo", "--data-dir", data.path);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Contains("16 x 16 pixels", stdout);
        var level = Texture2D.LoadPng(Path.Combine(data.path, "SaveImages", "photo.png"));
        // The exact count depends on the reduction, so only the range is fixed. The count printed
        // on stdout must then agree with the file as read back.
        Assert.InRange(level.CountColors(), 2, 6);
        Assert.Contains($"{level.CountColors()} colours", stdout);
    }

    [Fact]
    public void A_folder_to_sample_is_said_to_be_one_and_a_name_with_dots_inside_is_a_plain_name()
    {
        using var data = new TempFolder();
        using var input = new TempFolder();
        Directory.CreateDirectory(input.File("pics"));
        File.WriteAllBytes(input.File("big.png"), Quarters().EncodeToPNG());

        var (code, _, stderr) = Run("sample", input.File("pics"), "--size", "25", "--name", "out", "--data-dir", data.path);
        // A folder gets its own message, so the user is not told that the picture is missing or
        // unreadable.
        Assert.Equal(1, code);
        Assert.Contains($"'{input.File("pics")}' is a folder", stderr);

        (code, _, stderr) = Run("sample", input.File("big.png"), "--size", "25", "--name", "a..b", "--data-dir", data.path);
        // Two dots inside a name do not climb out of the folder. Only the whole name ".." is
        // refused, in BadSampleInputIsOneErrorAndWritesNothing, so a check for ".." anywhere in
        // the name would break this.
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.True(File.Exists(Path.Combine(data.path, "SaveImages", "a..b.png")));
    }

    [Fact]
    public void AFailedWriteIsReported()
    {
        using var data = new TempFolder();
        using var input = new TempFolder();
        File.WriteAllBytes(input.File("big.png"), Coordinates().EncodeToPNG());
        // A folder where the file should go: the write cannot succeed.
        Directory.CreateDirectory(Path.Combine(data.path, "SaveImages", "out.png"));

        var (code, stdout, stderr) = Run("sample", input.File("big.png"), "--size", "10", "--name", "out", "--data-dir", data.path);

        // Success is printed on stdout only after the write, so a failed write leaves it empty,
        // and the message has to name the file concerned.
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("Cannot write", stderr);
        Assert.Contains("out.png", stderr);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain "not
    /// above zero" test written as size &lt;= 0 would let it through. The last row passes --size,
    /// which belongs to sample, where --block-size is expected.
    /// </summary>
    [Theory]
    [InlineData("--radius", "0", "--block-size", "1")]
    [InlineData("--radius", "-1", "--block-size", "1")]
    [InlineData("--radius", "2", "--block-size", "0")]
    [InlineData("--radius", "2", "--block-size", "-0.5")]
    [InlineData("--radius", "2", "--block-size", "NaN")]
    [InlineData("--radius", "2", "--size", "1")]
    public void BadClusterInputIsOneError(params string[] words)
    {
        var (code, stdout, stderr) = Run(["cluster", .. words, "--headless"]);
        Assert.NotEqual(0, code);
        Assert.Equal("", stdout);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// In each row the radius is at least 1000 times the block size. The second and third give the
    /// same ratio of 1e30, once from a huge radius and once from a tiny block, so limiting the
    /// radius alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("1000", "1")] // 3.1 million blocks
    [InlineData("1e30", "1")] // a loop bound past the int range
    [InlineData("1", "1e-30")]
    public void A_cluster_wider_than_the_view_can_show_is_refused_naming_the_limit(string radius, string blockSize)
    {
        var (code, stdout, stderr) = Run("cluster", "--radius", radius, "--block-size", blockSize, "--headless");
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains($"at most {ClusterBuilder.MaxBlocksToEdge}", stderr);
    }

    [Fact]
    public void HeadlessClusterPrintsTheBlockCount()
    {
        var (code, stdout, _) = Run("cluster", "--radius", "2", "--block-size", "1", "--headless");
        Assert.Equal(0, code);
        // 13 is the number of whole-number points no farther than 2 from the centre: the centre, 4
        // at distance 1, 4 on the diagonals and 4 at distance 2.
        Assert.Equal("blocks: 13", stdout.Trim());
    }
}
