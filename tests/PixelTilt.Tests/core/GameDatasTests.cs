/*
 * Checks the saved values behind GameDatas, its integer constants and the one-time logging of a
 * finished picture. The store and the analytics service are static, so a test that reads saved
 * values first puts in a store of its own, and Dispose leaves an empty in-memory one behind. The
 * restart test opens a real SQLite file twice; the rest need no file.
 */
using PixelTilt.Core;
using PixelTilt.Platform.Store;
using PixelTilt.Tests.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Core;

public sealed class GameDatasTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test and each theory case, also when an assertion failed, so no
    /// test leaves its store to the next.
    /// </summary>
    public void Dispose() => GameDatas.store = new MemoryStore();

    [Fact]
    public void FreshInstallReadsDefaultsAndWritesNothing()
    {
        var store = new MemoryStore();
        GameDatas.store = store;

        Assert.Equal(1, GameDatas.playerLevel);
        Assert.Equal(0, GameDatas.canvasProgress);
        Assert.Equal(0, GameDatas.lastCanvasId);
        Assert.Equal(0, GameDatas.creditNum);
        Assert.Equal(1, GameDatas.musicSetting);
        Assert.Equal(1, GameDatas.soundFXSetting);
        Assert.Equal(1, GameDatas.vibrateSetting);
        Assert.Equal(0, GameDatas.bestScore);
        Assert.Equal(0, GameDatas.lastScore);
        // A getter that saved its own default would leave a key here.
        Assert.Empty(store.snapshot);
    }

    [Fact]
    public void AssignedValuesReadBackAtOnceAndAfterRestart()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        // The callback turns a message from the store into a test failure. Leaving the block
        // closes the store before the file is opened again.
        using (var store = SqliteStore.Open(file, m => throw new Xunit.Sdk.XunitException(m)))
        {
            GameDatas.store = store;
            GameDatas.playerLevel = 12;
            // Each step reads back the one before, so the credit reaches 2 only if a write is
            // visible at once.
            GameDatas.creditNum = GameDatas.creditNum + 1;
            GameDatas.creditNum = GameDatas.creditNum + 1;
            GameDatas.canvasProgress = 3;
            Assert.Equal(12, GameDatas.playerLevel);
            Assert.Equal(2, GameDatas.creditNum);
        }
        using (var store = SqliteStore.Open(file, m => throw new Xunit.Sdk.XunitException(m)))
        {
            GameDatas.store = store;
            Assert.Equal(12, GameDatas.playerLevel);
            Assert.Equal(2, GameDatas.creditNum);
            Assert.Equal(3, GameDatas.canvasProgress);
            Assert.Equal(0, GameDatas.lastCanvasId);
            // The read just above returned 0 for this value; it must not have created the key.
            Assert.False(store.HasKey("LastCanvasId"));
            // The exact, case-sensitive key names are what a saved game from an earlier build holds.
            Assert.True(store.HasKey("PlayerLevel"));
            Assert.True(store.HasKey("CreditNum"));
            Assert.True(store.HasKey("CanvasProgress"));
            // GameDatas lets go of the SQLite store before the block closes it.
            GameDatas.store = new MemoryStore();
        }
    }

    /// <summary>
    /// A mask is 1 shifted left by its layer number, so layer 9 gives 512. GemLayerMask has no
    /// layer of the same name: its 1024 is bit 10, the number of CellContainerLayer.
    /// </summary>
    [Fact]
    public void LayerNumbersAndMasksMatchTheSceneTable()
    {
        var expected = new Dictionary<string, int>
        {
            ["PlayerLayer"] = 8,
            ["SlicedLayer"] = 9,
            ["CellLayer"] = 9,
            ["CellContainerLayer"] = 10,
            ["CollectLayer"] = 11,
            ["GroundLayer"] = 12,
            ["PlacedCell"] = 13,
            ["FragmentLayer"] = 15,
            ["BoardLayer"] = 15,
            ["SplittedLayer"] = 16,
            ["HoleLayer"] = 16,
            ["KnifeLayer"] = 17,
            ["FragmentInHoleLayer"] = 17,
            ["SlicedInHoleLayer"] = 18,
            ["BlockLayer"] = 19, // the block stage's own two
            ["HoleTriggerLayer"] = 20,
            ["PlayerLayerMask"] = 256,
            ["SlicedLayerMask"] = 512,
            ["CellLayerMask"] = 512,
            ["GemLayerMask"] = 1024,
            ["CollectLayerMask"] = 2048,
            ["GroundLayerMask"] = 4096,
            ["FragmentLayerMask"] = 32768,
            ["SplittedLayerMask"] = 65536,
            ["HoleLayerMask"] = 65536,
            ["FragmentInHoleLayerMask"] = 131072,
            ["SlicedInHoleLayerMask"] = 262144,
        };
        // Reflection finds the public int constants, so one that is added, renamed or removed
        // fails the test as surely as a changed number. A new constant needs a row in the table
        // above.
        var actual = typeof(GameDatas).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        Assert.Equal(expected.OrderBy(kv => kv.Key), actual.OrderBy(kv => kv.Key));
        // The four bits are distinct, so the union is their sum: 512 + 32768 + 131072 + 262144 =
        // 426496.
        Assert.Equal(426496, GameDatas.SlicedLayerMask | GameDatas.FragmentLayerMask
            | GameDatas.FragmentInHoleLayerMask | GameDatas.SlicedInHoleLayerMask);
    }

    [Theory]
    [InlineData(false, false, 0)] // nothing pending
    [InlineData(true, false, 1)]  // killed after the commit, before the line
    [InlineData(true, true, 1)]   // killed after the line, before the mark was cleared
    public void PendingFinishIsLoggedExactlyOnce(bool pending, bool alreadyLogged, int expectedLines)
    {
        var store = new MemoryStore();
        GameDatas.store = store;
        var analytics = new PixelTilt.Platform.Analytics.MemoryAnalytics();
        var old = GameAnalytics.service;
        GameAnalytics.service = analytics;
        try
        {
            // This also moves the stored level on, which is why finishing 4 must read back as
            // level 5 below.
            if (pending) GameDatas.SavePictureFinished(4);
            // Stands for the line the killed run had already sent; the recovery has to notice it
            // and add no second one.
            if (alreadyLogged) analytics.GameFinished(true, 100, "4");
            GameAnalytics.LogPendingFinish();
            GameAnalytics.LogPendingFinish(); // a second start after that logs nothing more
            Assert.Equal(expectedLines, analytics.events.Count(e => e.name == "game_finished" && e.level == "4"));
            Assert.Equal(0, GameDatas.pendingFinish);
            Assert.Equal(pending ? 5 : 1, GameDatas.playerLevel);
        }
        finally
        {
            // Dispose resets only the store, so the static analytics service is put back here,
            // even after a failed assertion.
            GameAnalytics.service = old;
        }
    }
}
