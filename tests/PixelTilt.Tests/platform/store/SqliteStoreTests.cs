using Microsoft.Data.Sqlite;
using PixelTilt.Platform.Store;
using Xunit;

namespace PixelTilt.Tests.Platform.Store;

public class SqliteStoreTests
{
    readonly List<string> messages = new();
    void Log(string m) => messages.Add(m);

    static void WriteValues(string file, params (string key, int value)[] values)
    {
        using var s = SqliteStore.Open(file, _ => throw new Xunit.Sdk.XunitException("unexpected message"));
        foreach (var (k, v) in values) s.SetInt(k, v);
    }

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadTheirDefault()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        using (var s = SqliteStore.Open(file, Log))
        {
            Assert.Equal(7, s.GetInt("PlayerLevel", 7));
            Assert.False(s.HasKey("PlayerLevel"));
            s.SetInt("PlayerLevel", 3);
            s.SetInt("PlayerLevel", 4);
            s.SetInt("CreditNum", -12);
            Assert.Equal(4, s.GetInt("PlayerLevel", 1));
        }
        using (var s = SqliteStore.Open(file, Log))
        {
            Assert.IsType<SqliteStore>(s);
            Assert.Equal(4, s.GetInt("PlayerLevel", 1));
            Assert.Equal(-12, s.GetInt("CreditNum", 0));
            Assert.False(s.HasKey("playerlevel")); // keys are case-sensitive
        }
        Assert.Empty(messages);
    }

    [Fact]
    public void WriteIsOnDiskBeforeTheStoreIsClosed()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        using var s = SqliteStore.Open(file, Log);
        s.SetInt("CanvasProgress", 2);
        // A second reader sees it at once: nothing waits for a flush or a clean exit.
        using var other = SqliteStore.Open(file, Log);
        Assert.Equal(2, other.GetInt("CanvasProgress", 0));
    }

    public static TheoryData<string> BadFiles => new() { "garbage", "scrambled pages", "foreign table" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsMovedAsideAndAFreshStoreStarts(string kind)
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(file, "this is not a database, but it is somebody's file");
                break;
            case "scrambled pages":
                WriteValues(file, Enumerable.Range(0, 400).Select(i => ($"key{i}", i)).ToArray());
                using (var f = new FileStream(file, FileMode.Open))
                {
                    f.Position = 4096; // keep the header, wreck the pages after it
                    f.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                }
                break;
            case "foreign table":
                ExecRaw(file, "CREATE TABLE saved (name TEXT, amount REAL)");
                break;
        }
        byte[] original = File.ReadAllBytes(file);

        using (var s = SqliteStore.Open(file, Log))
        {
            Assert.IsType<SqliteStore>(s);
            Assert.Equal(1, s.GetInt("PlayerLevel", 1));
            s.SetInt("PlayerLevel", 5);
        }

        var message = Assert.Single(messages);
        Assert.Contains(file, message);
        var aside = Directory.GetFiles(tmp.path, SqliteStore.FileName + ".bad-*").Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();
        Assert.Contains(Assert.Single(aside), message);
        Assert.Equal(original, File.ReadAllBytes(aside[0])); // kept byte for byte
        using var reopened = SqliteStore.Open(file, Log);
        Assert.Equal(5, reopened.GetInt("PlayerLevel", 1));
        Assert.Single(messages);
    }

    [SkippableFact]
    public void ReadOnlyFolderKeepsPlayingInMemoryFromTheSavedValues()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        WriteValues(file, ("PlayerLevel", 6));
        byte[] before = File.ReadAllBytes(file);
        using (var ro = ReadOnlyFolder.TryMake(tmp.path))
        {
            Skip.If(ro == null, "this machine cannot make a folder read-only");
            using var s = SqliteStore.Open(file, Log);
            Assert.IsType<MemoryStore>(s);
            Assert.Equal(6, s.GetInt("PlayerLevel", 1));
            s.SetInt("PlayerLevel", 7);
            Assert.Equal(7, s.GetInt("PlayerLevel", 1));
            var message = Assert.Single(messages);
            Assert.Contains(file, message);
            Assert.Contains("memory", message);
        }
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(tmp.path, "*.bad-*"));
    }

    [SkippableFact]
    public void FreshInstallInReadOnlyFolderStartsEmptyInMemory()
    {
        using var tmp = new TempFolder();
        using var ro = ReadOnlyFolder.TryMake(tmp.path);
        Skip.If(ro == null, "this machine cannot make a folder read-only");
        using var s = SqliteStore.Open(tmp.File(SqliteStore.FileName), Log);
        Assert.IsType<MemoryStore>(s);
        Assert.Equal(1, s.GetInt("PlayerLevel", 1));
        Assert.Single(messages);
    }

    /// <summary>Runs <paramref name="sql"/> on the file as another program would.</summary>
    static void ExecRaw(string file, string sql)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static string OnDisk(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT group_concat(key || '=' || value, ' ') FROM (SELECT * FROM saved ORDER BY key)";
        return cmd.ExecuteScalar() as string ?? "";
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void WritesThatALockHoldsOffMidGameWaitAndLandWhenItGoes()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        var commits = new List<string>();
        using var s = Quick(SqliteStore.Open(file, Log, commits.Add));
        s.SetInt("PlayerLevel", 2);
        var holder = HoldLock(file, journal: false);

        // The game's frames go on under the lock: a write and a retry in each, and none may wait for it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; frame < 100; frame++)
        {
            s.SetInt("PlayerLevel", 3);
            s.RetryPendingWrites();
        }
        // A hang check, not a timing: each of these used to wait out the library's one-second lock timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"100 frames took {clock.Elapsed}");
        s.SetInts([new("CanvasProgress", 0), new("CreditNum", 9)]);
        Assert.True(s.hasPendingWrites);
        Assert.False(s.inMemory); // not given up on
        Assert.Equal(3, s.GetInt("PlayerLevel", 1));
        Assert.Equal(9, s.GetInt("CreditNum", 0));
        Assert.True(s.HasKey("CanvasProgress"));
        Assert.Equal(["PlayerLevel"], commits);

        holder.Dispose(); // the other program lets go, its transaction unfinished
        RetryUntilWritten(s);
        Assert.Equal("CanvasProgress=0 CreditNum=9 PlayerLevel=3", OnDisk(file));
        Assert.Equal(2, commits.Count); // the queue went in as one commit
        Assert.Equal(2, messages.Count); // locked, then written
        Assert.All(messages, m => Assert.Contains(file, m));
    }

    /// <summary>
    /// Another program's write lock on the file, its <paramref name="sql"/> run inside it and not yet
    /// committed. A rollback journal's lock keeps readers out too; a WAL file's lets them in.
    /// </summary>
    public static SqliteConnection HoldLock(string file, bool journal, string sql = "INSERT OR REPLACE INTO saved (key, value) VALUES ('Other', 1)")
    {
        if (journal) ExecRaw(file, "PRAGMA journal_mode = DELETE");
        var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using var cmd = holder.CreateCommand();
        cmd.CommandText = "BEGIN EXCLUSIVE; " + sql;
        cmd.ExecuteNonQuery();
        return holder;
    }

    /// <summary>The store with its worker resting a moment between tries, so a test need not wait seconds for the lock's end.</summary>
    public static SqliteStore Quick(IKeyValueStore store)
    {
        var s = (SqliteStore)store;
        s.retryPause = TimeSpan.FromMilliseconds(20);
        return s;
    }

    /// <summary>Retries as the game's frames do until the queue is on disk (the store's worker waits for the lock meanwhile).</summary>
    internal static void RetryUntilWritten(IKeyValueStore s)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (s.hasPendingWrites && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            s.RetryPendingWrites();
            Thread.Sleep(5);
        }
        Assert.False(s.hasPendingWrites);
    }

    static readonly SaveMerge Merge = new SaveMerge()
        .Position([("PlayerLevel", 1), ("CanvasProgress", 0)], "LastCanvasId")
        .Added("CreditNum");

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void StoreLockedAtTheStartPlaysOnWhatCouldBeReadAndWritesWhenTheLockGoes(bool journal, bool otherMovesOn)
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        WriteValues(file, ("CanvasProgress", 3), ("CreditNum", 40), ("LastCanvasId", 2), ("MusicSetting", 1), ("PlayerLevel", 7));
        // The other program moves the player on and adds coins; it commits or gives up when it lets go.
        var holder = HoldLock(file, journal, "UPDATE saved SET value = 9 WHERE key = 'PlayerLevel'; UPDATE saved SET value = 100 WHERE key = 'CreditNum'");
        var commits = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var s = Quick(SqliteStore.Open(file, Log, commits.Add, Merge));
        // A hang check, not a timing: unbounded, a locked journal waited out a 30 s timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"opening took {clock.Elapsed}");
        Assert.Equal(7, s.GetInt("PlayerLevel", 1)); // what could be read
        Assert.Equal(2, s.GetInt("LastCanvasId", 0));
        Assert.False(s.hasPendingWrites);

        s.SetInts([new("CanvasProgress", 0), new("PlayerLevel", 8), new("CreditNum", 45)]); // a picture finished, 5 coins
        s.SetInt("MusicSetting", 0);
        s.RetryPendingWrites(); // still locked
        Assert.True(s.hasPendingWrites);
        Assert.False(s.inMemory);
        Assert.Equal(8, s.GetInt("PlayerLevel", 1));
        Assert.Empty(commits);

        using (var cmd = holder.CreateCommand())
        {
            cmd.CommandText = otherMovesOn ? "COMMIT" : "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        holder.Dispose();
        RetryUntilWritten(s);
        Assert.Single(commits); // the queue went in as one commit
        // Coins add up; the further place wins whole, and the other program's level 9 is never taken back.
        Assert.Equal(otherMovesOn
            ? "CanvasProgress=3 CreditNum=105 LastCanvasId=2 MusicSetting=0 PlayerLevel=9"
            : "CanvasProgress=0 CreditNum=45 LastCanvasId=2 MusicSetting=0 PlayerLevel=8", OnDisk(file));
        // The session goes on at its own place either way; a place behind the file's stays in memory.
        Assert.Equal(8, s.GetInt("PlayerLevel", 1));
        Assert.Equal(0, s.GetInt("CanvasProgress", 0));
        s.SetInt("CanvasProgress", 1);
        s.SetInt("CreditNum", s.GetInt("CreditNum", 0) + 1);
        s.Dispose();
        Assert.Equal(otherMovesOn
            ? "CanvasProgress=3 CreditNum=106 LastCanvasId=2 MusicSetting=0 PlayerLevel=9"
            : "CanvasProgress=1 CreditNum=46 LastCanvasId=2 MusicSetting=0 PlayerLevel=8", OnDisk(file));

        Assert.Equal(2, messages.Count); // locked, then written
        Assert.All(messages, m => Assert.Contains(file, m));
        Assert.Equal(otherMovesOn, messages[1].Contains("PlayerLevel 9"));
        Assert.Empty(Directory.GetFiles(tmp.path, "*.bad-*"));
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTriesOnceMoreAndReportsWritesStillLocked(bool lockGoesFirst)
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        WriteValues(file, ("PlayerLevel", 7));
        var holder = HoldLock(file, journal: true);
        using (var s = SqliteStore.Open(file, Log, null, Merge))
        {
            s.SetInt("PlayerLevel", 8);
            s.RetryPendingWrites();
            // Closing wakes the worker, resting or mid-try, for a last try of its own.
            if (lockGoesFirst) holder.Dispose();
        }
        holder.Dispose();
        Assert.Equal(lockGoesFirst ? "CanvasProgress=0 PlayerLevel=8" : "PlayerLevel=7", OnDisk(file)); // the place goes in whole
        Assert.Equal(2, messages.Count);
        Assert.Contains(lockGoesFirst ? "could be written again" : "1 value of this session could not be saved", messages[1]);
    }

    [Fact]
    public void BatchIsOneCommitAndAFailurePartWayLeavesNoneOfItOnDisk()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        var commits = new List<string>();
        using (var s = SqliteStore.Open(file, Log, commits.Add))
        {
            s.SetInts([new("A", 1), new("B", 2)]);
            Assert.Equal(["A,B"], commits);
        }
        // A trigger refuses the batch's second row after its first went in: the first must not stay.
        ExecRaw(file, "CREATE TRIGGER refuse BEFORE UPDATE ON saved WHEN new.key = 'B' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        using (var s = SqliteStore.Open(file, Log))
        {
            s.SetInts([new("A", 10), new("B", 20)]);
            Assert.Equal(10, s.GetInt("A", 0)); // the session goes on with the whole batch
            Assert.Equal(20, s.GetInt("B", 0));
        }
        Assert.Equal("A=1 B=2", OnDisk(file));
        Assert.Contains("refused", Assert.Single(messages));
    }

    [Theory]
    [InlineData("CREATE TABLE saved (key TEXT, value INTEGER); INSERT INTO saved VALUES ('PlayerLevel', 7)", "no primary key")]
    [InlineData("CREATE TABLE t (key TEXT, value INTEGER); INSERT INTO t VALUES ('PlayerLevel', 7); CREATE VIEW saved AS SELECT * FROM t", "is a view")]
    [InlineData("CREATE TABLE saved (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO saved VALUES ('PlayerLevel', 7); CREATE VIEW meta AS SELECT 1 AS name, 2 AS value", "is a view")]
    public void StoreWhoseTablesCannotBeUsedIsMovedAsideWithItsRowsSalvaged(string schema, string cause)
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        ExecRaw(file, schema);
        using (var s = SqliteStore.Open(file, Log))
        {
            Assert.IsType<SqliteStore>(s);
            Assert.Equal(7, s.GetInt("PlayerLevel", 1)); // salvaged into the fresh store
            s.SetInt("CreditNum", 2);
        }
        Assert.Contains(cause, Assert.Single(messages));
        Assert.Single(Directory.GetFiles(tmp.path, "*.bad-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal("CreditNum=2 PlayerLevel=7", OnDisk(file));
        using (var again = SqliteStore.Open(file, Log)) Assert.IsType<SqliteStore>(again);
        Assert.Single(messages); // the fresh store is sound
    }

    [Fact]
    public void StoreWithABadLastPageKeepsTheRowsThatCanStillBeRead()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        // The saved rows sit on an early page; the meta table's rows fill the later ones.
        ExecRaw(file, "CREATE TABLE saved (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;" +
            "CREATE TABLE meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID;" +
            "INSERT INTO saved VALUES ('PlayerLevel', 9), ('CreditNum', 5);" +
            "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 300) INSERT INTO meta SELECT 'k' || i || hex(randomblob(20)), i FROM n");
        using (var f = new FileStream(file, FileMode.Open))
        {
            f.Position = f.Length - 4096;
            f.Write(Enumerable.Repeat((byte)0xFF, 4096).ToArray());
        }
        using var s = SqliteStore.Open(file, Log);
        Assert.IsType<SqliteStore>(s);
        Assert.Equal(9, s.GetInt("PlayerLevel", 1));
        Assert.Equal(5, s.GetInt("CreditNum", 0));
        var message = Assert.Single(messages);
        Assert.Contains("2 saved values", message);
        Assert.DoesNotContain('\n', message);
    }
}
