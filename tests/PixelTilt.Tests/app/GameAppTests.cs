/*
 * Runs the game from its command line down to the exit code, the printed text and what stays in
 * the data folder. The helper Run calls GameApp.Run inside the test process and catches both
 * console streams, so a test can tell normal output from error messages. Tests of saved state work
 * in rounds: a run or an opened store creates the SQLite file, the test edits it, and a later run
 * on the same folder prints what it made of the values. Each editing connection is closed before
 * that later run starts. The version test instead compares parsed arguments and the pause screen's
 * label with AppVersion.
 */
using PixelTilt.Core;
using PixelTilt.Platform.Store;
using PixelTilt.App;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.App;

public class GameAppTests
{
    /// <summary>
    /// Returns the exit code with everything written to standard output and standard error, kept
    /// apart so a test can require one of them to be empty.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var outWriter = new StringWriter();
        var errWriter = new StringWriter();
        // Console writers belong to the whole process, so the old ones are kept here and put back
        // in the finally block even when the run throws; otherwise later output would go to this
        // test's writers.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(outWriter);
        Console.SetError(errWriter);
        try
        {
            int code = GameApp.Run(CommandLine.Parse(args));
            return (code, outWriter.ToString(), errWriter.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void HeadlessRunPrintsStateLevelAndSavedValuesFromTheDataFolder()
    {
        using var tmp = new TempFolder();
        string data = Path.Combine(tmp.path, "data");
        // The data subfolder is new, so this run starts without saved values and the line checked
        // below shows the defaults, such as PlayerLevel=1 and LastCanvasId=0.
        var first = Run("--headless", "--frames", "3", "--data-dir", data, "--seed", "5");
        Assert.Equal(0, first.code);
        Assert.Equal("", first.errors);
        Assert.Contains("frames: 3", first.output);
        Assert.Contains("state: MainMenu", first.output);
        Assert.Contains("level: template 0 (heart)", first.output);
        Assert.Contains("canvas: 8 x 8 cells", first.output);
        Assert.Contains("saved: MusicSetting=1 SoundFXSetting=1 VibrateSetting=1 BestScore=0 LastScore=0 PlayerLevel=1 LastCanvasId=0 CanvasProgress=0 CreditNum=0", first.output);

        // A player who left picture 4 with two colours done comes back to it (a store from before pictures
        // had an identity, so the first run's identity of picture 1 goes).
        using (var store = SqliteStore.Open(Path.Combine(data, SqliteStore.FileName), _ => { }))
        {
            // LastCanvasId counts from 0, so 3 is the fourth picture. It is deliberately not
            // PlayerLevel - 1, which would be 1: the second run must follow the saved picture and
            // not work it out from the level.
            store.SetInt("PlayerLevel", 2);
            store.SetInt("LastCanvasId", 3);
            store.SetInt("CanvasProgress", 2);
        }
        // With pooling off, disposing the connection really closes the file instead of keeping it
        // open for reuse while the next run works on it.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, SqliteStore.FileName)};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = $"DELETE FROM saved WHERE key = '{GameDatas.LastCanvasHashKey}'";
            cmd.ExecuteNonQuery();
        }
        // No seed is passed this time; the picture has to come from the store alone.
        var second = Run("--headless", "--frames", "2", "--data-dir", data);
        Assert.Equal(0, second.code);
        Assert.Contains("level: template 3 (smiley)", second.output);
        Assert.Contains("PlayerLevel=2 LastCanvasId=3 CanvasProgress=2", second.output);
        Assert.IsType<MemoryStore>(GameDatas.store); // the app lets go of the file when it ends
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--autoplay")]
    public void SecondCopyOnTheSameDataFolderSaysSoAndEnds(params string[] mode)
    {
        using var tmp = new TempFolder();
        // The test itself holds the lock, in the same process as the run below, so the lock must
        // refuse a second holder even within one process.
        Assert.True(DataFolderLock.TryAcquire(tmp.path, out var first)); // the first copy, still running
        using (first)
        {
            var r = Run([.. mode, "--data-dir", tmp.path]);
            Assert.NotEqual(0, r.code);
            Assert.Equal("", r.output);
            // Splitting without empty entries drops the piece after the final newline, so Single
            // proves that exactly one line was written, and returns it.
            Assert.Contains("another copy of the game", Assert.Single(r.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(File.Exists(Path.Combine(tmp.path, SqliteStore.FileName))); // it never touched the store
        }
        // The using block has released the lock by now, so the same folder must open normally.
        Assert.Equal(0, Run("--headless", "--data-dir", tmp.path).code); // once the first has gone
    }

    /// <summary>
    /// Rows go straight into the table. Levels 0 and -5 rise to 1; picture -3 becomes 0 and its
    /// progress of 2 is dropped with it; level 3 without a saved picture gives picture 2, one below
    /// the level. 2147483647 fits an int but still comes down to the cap of 1000000000. The space
    /// after the cap in the expected text stops a longer number from matching.
    /// </summary>
    [Theory]
    [InlineData("('PlayerLevel', 0)", "PlayerLevel=1 LastCanvasId=0 CanvasProgress=0")]
    [InlineData("('PlayerLevel', -5)", "PlayerLevel=1 LastCanvasId=0 CanvasProgress=0")]
    [InlineData("('LastCanvasId', -3), ('CanvasProgress', 2)", "PlayerLevel=1 LastCanvasId=0 CanvasProgress=0")]
    [InlineData("('PlayerLevel', 3), ('CanvasProgress', -4)", "PlayerLevel=3 LastCanvasId=2 CanvasProgress=0")]
    [InlineData("('PlayerLevel', 99999999999)", "PlayerLevel=1000000000 ")] // past the int range: the nearest valid level, not its low bits
    [InlineData("('PlayerLevel', 2147483647)", "PlayerLevel=1000000000 ")]
    public void TamperedValuesReadAsTheNearestValidStateOnceAndAreWrittenBack(string rows, string expectedSaved)
    {
        using var tmp = new TempFolder();
        string file = Path.Combine(tmp.path, SqliteStore.FileName);
        // Opening and closing the store creates the file with its saved table, which the raw
        // INSERT needs.
        using (var store = SqliteStore.Open(file, _ => { })) { }
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = $"INSERT INTO saved (key, value) VALUES {rows}";
            cmd.ExecuteNonQuery();
        }
        var first = Run("--headless", "--data-dir", tmp.path);
        Assert.Equal(0, first.code);
        Assert.Contains("level: template", first.output); // a board was built
        Assert.Contains(expectedSaved, first.output);
        Assert.Contains("saved values out of range", Assert.Single(first.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var second = Run("--headless", "--data-dir", tmp.path);
        Assert.Equal("", second.errors); // written back: said once
        Assert.Contains(expectedSaved, second.output);
    }

    [Fact]
    public void VersionIsTheProjectsPlainVersionOnTheCommandLineAndThePauseScreen()
    {
        Assert.True(CommandLine.Parse(["--version"]).version);
        // The project file's Version, without the build's source revision appended.
        Assert.Equal(typeof(AppVersion).Assembly.GetName().Version!.ToString(3), AppVersion.Text);
        using var s = SceneFixture.Build();
        // The scene is built without a data folder or command line, so the label has to take its
        // text from AppVersion.
        var label = SceneFixture.Element(s.pause.pauseScreen, "Version").GetComponent<PixelTilt.Platform.UI.Text>()!;
        Assert.Equal($"PixelTilt {AppVersion.Text}", label.text);
    }

    [Fact]
    public void StatsAreOnlyPrintedWhenAskedFor()
    {
        using var tmp = new TempFolder();
        var with = Run("--headless", "--frames", "30", "--stats", "--data-dir", tmp.path);
        Assert.Equal(0, with.code);
        // Timings differ between machines, so the pattern fixes the wording and units and leaves
        // the numbers open, except draw, which is 0 % in a headless run.
        Assert.Matches(@"stats: frames 30, median [0-9.]+ ms, p95 [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms, median [0-9.]+ fps; work: update [0-9]+ ?%, physics [0-9]+ ?%, draw 0 ?%", with.output);
        Assert.Contains("stats after 1 s: ", with.output);
        Assert.DoesNotContain("stats", Run("--headless", "--frames", "3", "--data-dir", tmp.path).output);
    }

    [Fact]
    public void DataFolderThatCannotBeCreatedEndsWithOneMessage()
    {
        using var tmp = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating the folder below it
        // fails whatever rights the test runs with.
        File.WriteAllText(tmp.File("file"), "");
        string bad = Path.Combine(tmp.path, "file", "data");
        var r = Run("--headless", "--data-dir", bad);
        Assert.NotEqual(0, r.code);
        Assert.Equal("", r.output);
        // An empty text also splits into one piece, so the check for the path below is what proves
        // that a message was written.
        Assert.Single(r.errors.Trim().Split('\n'));
        Assert.Contains(bad, r.errors);
    }
}
