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
                using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE saved (name TEXT, amount REAL)";
                    cmd.ExecuteNonQuery();
                }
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

    [Fact]
    [Trait("Category", "Slow")]
    public void StoreLockedByAnotherWriterFallsBackToMemoryWithoutTouchingTheFile()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        WriteValues(file, ("CreditNum", 40));
        using var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            cmd.CommandText = "BEGIN EXCLUSIVE; INSERT INTO saved (key, value) VALUES ('Other', 1);";
            cmd.ExecuteNonQuery();
        }

        using var s = SqliteStore.Open(file, Log);
        Assert.IsType<MemoryStore>(s);
        Assert.Equal(40, s.GetInt("CreditNum", 0));
        Assert.Contains(file, Assert.Single(messages));
        Assert.Empty(Directory.GetFiles(tmp.path, "*.bad-*"));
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
        using var s = (SqliteStore)SqliteStore.Open(file, Log, commits.Add);
        s.SetInt("PlayerLevel", 2);
        var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            cmd.CommandText = "BEGIN EXCLUSIVE; INSERT INTO saved (key, value) VALUES ('Other', 1);";
            cmd.ExecuteNonQuery();
        }

        s.SetInt("PlayerLevel", 3);
        s.SetInts([new("CanvasProgress", 0), new("CreditNum", 9)]);
        s.RetryPendingWrites(); // still locked
        Assert.True(s.hasPendingWrites);
        Assert.False(s.inMemory); // not given up on
        Assert.Equal(3, s.GetInt("PlayerLevel", 1));
        Assert.Equal(9, s.GetInt("CreditNum", 0));
        Assert.True(s.HasKey("CanvasProgress"));
        Assert.Equal(["PlayerLevel"], commits);

        holder.Dispose(); // the other program lets go, its transaction unfinished
        s.RetryPendingWrites();
        Assert.False(s.hasPendingWrites);
        Assert.Equal("CanvasProgress=0 CreditNum=9 PlayerLevel=3", OnDisk(file));
        Assert.Equal(2, commits.Count); // the queue went in as one commit
        Assert.Equal(2, messages.Count); // locked, then written
        Assert.All(messages, m => Assert.Contains(file, m));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void StoreInALockedRollbackJournalDoesNotHoldUpTheStart()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(SqliteStore.FileName);
        ExecRaw(file, "CREATE TABLE saved (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO saved VALUES ('CreditNum', 40)");
        using var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using (var cmd = holder.CreateCommand())
        {
            cmd.CommandText = "BEGIN EXCLUSIVE; INSERT INTO saved (key, value) VALUES ('Other', 1);";
            cmd.ExecuteNonQuery();
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var s = SqliteStore.Open(file, Log);
        // A hang check, not a timing: unbounded, this waited out a 30 s timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"opening took {clock.Elapsed}");
        Assert.IsType<MemoryStore>(s);
        Assert.Single(messages);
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
