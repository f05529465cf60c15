using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace PixelTilt.Platform.Store;

/// <summary>
/// Saved integers in one SQLite file. Every read is a query and every write commits at once, so
/// what the game saw saved is on disk if the game is killed the next moment. The file runs in WAL
/// mode with normal sync: a commit costs microseconds, and only a power cut can lose the last ones.
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    readonly string path;
    readonly Action<string> log;
    readonly Action<string>? afterCommit;
    readonly SaveMerge? merge;
    // Null while another program's lock has kept us from opening the file since the start.
    SqliteConnection? connection;
    SqliteCommand? getCommand, setCommand;
    SqliteParameter? getKey, setKey, setValue;
    // Once the disk refuses a read or write, the session goes on here with what could be read.
    MemoryStore? fallback;
    // Values written while another program held the lock, waiting for it to go.
    Dictionary<string, int>? pending;
    // Every value read or written, for reads that a lock holds off.
    readonly Dictionary<string, int> known = new(StringComparer.Ordinal);
    // What the file was last seen to hold: counters merge from here when a lock has hidden the file.
    readonly Dictionary<string, int> onDisk = new(StringComparer.Ordinal);
    // This session's place, kept from the file because the file's place turned out further (see SaveMerge).
    Dictionary<string, int>? memoryOnly;
    // While writes wait for a lock, a worker does the waiting (each try holds its thread for a second, the
    // library's shortest timeout) and ends holding the file's write lock, true, for the main thread to write
    // the queue in; it alone touches the connection meanwhile. False: closing, or the disk refused (waitFailure).
    Task<bool>? lockWait;
    (string what, string cause)? waitFailure;
    readonly CancellationTokenSource closing = new();
    /// <summary>How long the worker rests between tries while the lock stays.</summary>
    public TimeSpan retryPause = TimeSpan.FromSeconds(2);

    SqliteStore(string path, Action<string> log, Action<string>? afterCommit, SaveMerge? merge, IEnumerable<KeyValuePair<string, int>> seed)
    {
        this.path = path;
        this.log = log;
        this.afterCommit = afterCommit;
        this.merge = merge;
        foreach (var kv in seed) known[kv.Key] = onDisk[kv.Key] = kv.Value;
    }

    /// <summary>Starts using the connected file.</summary>
    void Attach(SqliteConnection connection)
    {
        getCommand = connection.CreateCommand();
        getCommand.CommandText = "SELECT value FROM saved WHERE key = $key";
        getKey = getCommand.Parameters.Add("$key", SqliteType.Text);
        getCommand.Prepare();
        setCommand = connection.CreateCommand();
        setCommand.CommandText = "INSERT INTO saved (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        setKey = setCommand.Parameters.Add("$key", SqliteType.Text);
        setValue = setCommand.Parameters.Add("$value", SqliteType.Integer);
        setCommand.Prepare();
        this.connection = connection;
    }

    public string location => fallback == null ? path : $"memory (could not keep using '{path}')";
    public bool inMemory => fallback != null;

    /// <summary>
    /// Opens the store at <paramref name="path"/>. Never fails for the file's sake: a corrupt or
    /// unreadable file is moved aside (never deleted) and a fresh store started; a store that cannot
    /// be written (a read-only folder, a full disk) gives an in-memory store seeded with
    /// whatever could be read. A file another program holds locked is waited for a second, then the
    /// session starts from what could be read and its writes wait for the lock to go, merged by
    /// <paramref name="merge"/> with what the file holds then. Each case is one message to <paramref name="log"/>.
    /// <paramref name="afterCommit"/>, when given, hears the keys of every commit once it is on disk.
    /// </summary>
    public static IKeyValueStore Open(string path, Action<string> log, Action<string>? afterCommit = null, SaveMerge? merge = null)
    {
        path = Path.GetFullPath(path);
        StoreProblem problem;
        try
        {
            return Create(path, log, afterCommit, merge);
        }
        catch (StoreProblem p)
        {
            problem = p;
        }

        if (problem.kind == ProblemKind.Locked)
        {
            var seed = TryReadAll(path, immutableOnly: problem.readsBlocked);
            log($"PixelTilt: the saved progress in '{path}' is locked by another program ({problem.Message}). " +
                (seed.Count > 0 ? $"This session starts from the {seed.Count} saved values that could be read" : "Nothing could be read, so this session starts afresh") +
                "; its progress is kept and written as soon as the lock goes, never taking back progress saved meanwhile.");
            return new SqliteStore(path, log, afterCommit, merge, seed);
        }

        if (problem.kind == ProblemKind.Unreadable)
        {
            // The rows may well be readable where the rest is not (a bad meta table or last page).
            var salvaged = TryReadAll(path);
            string? aside = MoveAside(path, out string? moveError);
            if (aside != null)
            {
                log($"PixelTilt: the saved progress in '{path}' could not be read ({problem.Message}). " +
                    $"It was moved to '{aside}' and a fresh store was started" +
                    (salvaged.Count > 0 ? $" with the {salvaged.Count} saved values that could still be read." : "."));
                try
                {
                    var fresh = Create(path, log, afterCommit, merge);
                    if (salvaged.Count > 0) fresh.SetInts(salvaged);
                    return fresh;
                }
                catch (StoreProblem again)
                {
                    log($"PixelTilt: a fresh store in '{path}' could not be started either ({again.Message}). " +
                        "This session's progress is kept in memory only and will not be saved.");
                    return new MemoryStore();
                }
            }
            log($"PixelTilt: the saved progress in '{path}' could not be read ({problem.Message}) " +
                $"and could not be moved aside ({moveError}). It is left untouched; this session's progress " +
                "is kept in memory only and will not be saved.");
            return new MemoryStore(salvaged);
        }

        log($"PixelTilt: the saved progress in '{path}' cannot be written ({problem.Message}). " +
            "This session's progress is kept in memory only and will not be saved.");
        return new MemoryStore(TryReadAll(path));
    }

    /// <summary>The store over a connected file; a file whose tables our statements cannot use (no key, a view) is unreadable.</summary>
    static SqliteStore Create(string path, Action<string> log, Action<string>? afterCommit, SaveMerge? merge)
    {
        var c = Connect(path);
        try
        {
            var s = new SqliteStore(path, log, afterCommit, merge, []);
            s.Attach(c);
            foreach (var kv in ReadAll(c)) s.known[kv.Key] = s.onDisk[kv.Key] = kv.Value;
            return s;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            throw new StoreProblem(ProblemKind.Unreadable, Cause(e));
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        if (fallback != null) return fallback.GetInt(key, defaultValue);
        if (memoryOnly != null && memoryOnly.TryGetValue(key, out int mine)) return mine;
        // While writes wait for a lock the session reads what it knows: a locked journal holds every read up for a second.
        if (pending != null || connection == null) return known.TryGetValue(key, out int held) ? held : defaultValue;
        try
        {
            getKey!.Value = key;
            object? v = getCommand!.ExecuteScalar();
            if (v is not long n) return defaultValue;
            return known[key] = onDisk[key] = ToInt(n);
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            return known.TryGetValue(key, out int last) ? last : defaultValue;
        }
        catch (SqliteException e)
        {
            SwitchToMemory("read", Cause(e));
            return fallback!.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value) => SetInts(new[] { new KeyValuePair<string, int>(key, value) });

    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        if (fallback != null) { fallback.SetInts(values); return; }
        if (memoryOnly != null && values.Any(kv => memoryOnly.ContainsKey(kv.Key)))
        {
            foreach (var kv in values) if (memoryOnly.ContainsKey(kv.Key)) memoryOnly[kv.Key] = kv.Value;
            values = values.Where(kv => !memoryOnly.ContainsKey(kv.Key)).ToList();
            if (values.Count == 0) return;
        }
        foreach (var kv in values) known[kv.Key] = kv.Value;
        if (pending != null || connection == null)
        {
            // Queued values go in together with these once the lock goes, so every batch still lands whole.
            Queue(values);
            return;
        }
        Write(values);
    }

    void Queue(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        pending ??= new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in values) pending[kv.Key] = kv.Value;
        lockWait ??= Task.Run(WaitForLock);
    }

    public bool hasPendingWrites => pending != null;

    public void RetryPendingWrites()
    {
        if (pending == null || fallback != null) return;
        if (lockWait == null) { lockWait = Task.Run(WaitForLock); return; } // the last write met the lock again
        if (!lockWait.IsCompleted) return;
        bool taken = lockWait.Result;
        lockWait = null;
        WritePending(taken);
    }

    /// <summary>After a wait for the lock: writes the queue when the wait took the lock, or gives up on the disk when it refused.</summary>
    void WritePending(bool lockTaken)
    {
        if (waitFailure is var (what, cause))
        {
            waitFailure = null;
            SwitchToMemory(what, cause);
            return;
        }
        if (lockTaken && Flush(out string? note))
        {
            pending = null;
            log($"PixelTilt: the saved progress in '{path}' could be written again; " + (note == null ? "nothing was lost." : note + "."));
        }
    }

    /// <summary>
    /// The worker's loop: tries for the write lock until it has it, resting between tries. Closing wakes it
    /// for one last try begun after the close, so a lock that went just before it still lets the queue in.
    /// </summary>
    bool WaitForLock()
    {
        while (true)
        {
            bool last = closing.IsCancellationRequested;
            bool? taken = TryTakeLock();
            if (taken != false || last) return taken == true;
            if (!closing.IsCancellationRequested) closing.Token.WaitHandle.WaitOne(retryPause);
        }
    }

    /// <summary>
    /// Opens the file if a lock kept us from it at the start, then takes its write lock, waiting up to a
    /// second: true when held, false while the lock stays, null when the disk refused (see <see cref="waitFailure"/>).
    /// </summary>
    bool? TryTakeLock()
    {
        if (connection == null)
        {
            SqliteConnection c;
            try
            {
                c = Connect(path);
            }
            catch (StoreProblem p) when (p.kind == ProblemKind.Locked)
            {
                return false;
            }
            catch (StoreProblem p)
            {
                waitFailure = ("opened", p.Message);
                return null;
            }
            try
            {
                Attach(c);
            }
            catch (SqliteException e)
            {
                c.Dispose();
                waitFailure = ("opened", Cause(e));
                return null;
            }
        }
        try
        {
            Exec(connection!, "BEGIN IMMEDIATE");
            return true;
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            return false;
        }
        catch (SqliteException e)
        {
            waitFailure = ("written", Cause(e));
            return null;
        }
    }

    /// <summary>
    /// Writes the queue as one commit inside the write lock the worker took, merged with what the file holds
    /// now (which the lock may have hidden). <paramref name="note"/> says when the file's place was kept.
    /// </summary>
    bool Flush(out string? note)
    {
        note = null;
        var c = connection!;
        List<KeyValuePair<string, int>> values;
        Dictionary<string, int> file;
        SaveMerge.Outcome? outcome;
        try
        {
            try
            {
                file = ReadAll(c).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
                outcome = merge?.Merge(pending!, known, file, onDisk);
                values = outcome?.write ?? pending!.ToList();
            }
            catch (SqliteException)
            {
                RollBack();
                throw;
            }
            CommitRows(values);
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            return false;
        }
        catch (SqliteException e)
        {
            SwitchToMemory("written", Cause(e));
            return false;
        }
        // The file is what the session reads from now on, except a place of ours the file's went past.
        foreach (var kv in file) known[kv.Key] = onDisk[kv.Key] = kv.Value;
        foreach (var kv in values) known[kv.Key] = onDisk[kv.Key] = kv.Value;
        if (outcome is { keptInMemory.Count: > 0 }) memoryOnly = new(outcome.keptInMemory, StringComparer.Ordinal);
        note = outcome?.note;
        afterCommit?.Invoke(string.Join(",", values.Select(kv => kv.Key)));
        return true;
    }

    /// <summary>Sets each row in the transaction begun and commits it; a failure rolls it back and is thrown on.</summary>
    void CommitRows(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        try
        {
            foreach (var kv in values)
            {
                setKey!.Value = kv.Key;
                setValue!.Value = kv.Value;
                setCommand!.ExecuteNonQuery();
            }
            Exec(connection!, "COMMIT");
        }
        catch (SqliteException)
        {
            RollBack();
            throw;
        }
    }

    void RollBack()
    {
        try { Exec(connection!, "ROLLBACK"); }
        catch (SqliteException) { } // no transaction left to roll back
    }

    /// <summary>Writes <paramref name="values"/> in one transaction; values a lock holds off wait in the queue.</summary>
    void Write(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        try
        {
            // IMMEDIATE takes the write lock up front, so a batch never stops half-way for a lock; and it is
            // tried without waiting, so a lock that appears mid-session never holds the frame up either.
            BeginNow(connection!);
            CommitRows(values);
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            Queue(values);
            log($"PixelTilt: the saved progress in '{path}' is locked by another program ({Cause(e)}). " +
                "Progress is kept and written as soon as the lock goes.");
            return;
        }
        catch (SqliteException e)
        {
            SwitchToMemory("written", Cause(e));
            fallback!.SetInts(values);
            return;
        }
        foreach (var kv in values) onDisk[kv.Key] = kv.Value;
        afterCommit?.Invoke(string.Join(",", values.Select(kv => kv.Key)));
    }

    // Another connection's lock (busy, locked): it goes away, unlike a full disk or a lost file.
    static bool IsLocked(SqliteException e) => e.SqliteErrorCode is 5 or 6;

    /// <summary>BEGIN IMMEDIATE straight to SQLite, which answers busy at once: the library's own commands retry for a second first.</summary>
    static void BeginNow(SqliteConnection c)
    {
        int rc = raw.sqlite3_exec(c.Handle, "BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, c.Handle);
    }

    public bool HasKey(string key)
    {
        if (fallback != null) return fallback.HasKey(key);
        if (memoryOnly != null && memoryOnly.ContainsKey(key)) return true;
        if (pending != null || connection == null) return known.ContainsKey(key);
        try
        {
            getKey!.Value = key;
            return getCommand!.ExecuteScalar() != null;
        }
        catch (SqliteException e) when (IsLocked(e))
        {
            return known.ContainsKey(key);
        }
        catch (SqliteException e)
        {
            SwitchToMemory("read", Cause(e));
            return fallback!.HasKey(key);
        }
    }

    void SwitchToMemory(string what, string cause)
    {
        var values = new Dictionary<string, int>(known, StringComparer.Ordinal);
        try { if (connection != null) foreach (var kv in ReadAll(connection)) values.TryAdd(kv.Key, kv.Value); }
        catch (SqliteException) { } // keep what we can; the file itself is left as it is
        foreach (var kv in pending ?? new()) values[kv.Key] = kv.Value;
        foreach (var kv in memoryOnly ?? new()) values[kv.Key] = kv.Value;
        pending = null;
        fallback = new MemoryStore(values);
        log($"PixelTilt: the saved progress in '{path}' could no longer be {what} ({cause}). " +
            "The rest of this session's progress is kept in memory only and will not be saved.");
        CloseConnection();
    }

    public void Dispose()
    {
        // One last try: a lock that went since the last retry should not cost the session's progress.
        closing.Cancel();
        if (pending != null && fallback == null)
        {
            bool taken = lockWait?.Result ?? TryTakeLock() == true;
            lockWait = null;
            WritePending(taken);
        }
        if (pending != null)
            log($"PixelTilt: the saved progress in '{path}' was still locked by another program when the game closed; " +
                $"{pending.Count} value{(pending.Count == 1 ? "" : "s")} of this session could not be saved.");
        CloseConnection();
        closing.Dispose();
    }

    void CloseConnection()
    {
        getCommand?.Dispose();
        setCommand?.Dispose();
        connection?.Dispose();
        getCommand = setCommand = null;
        connection = null;
    }

    // ----- opening -----

    enum ProblemKind { Unreadable, Unwritable, Locked }

    sealed class StoreProblem(ProblemKind kind, string message, bool readsBlocked = false) : Exception(message)
    {
        public readonly ProblemKind kind = kind;
        /// <summary>The lock keeps readers out too (a rollback journal's): only an immutable read gets in.</summary>
        public readonly bool readsBlocked = readsBlocked;
    }

    static SqliteConnection Connect(string path)
    {
        bool existed = File.Exists(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be closed for real when we let go of it (moving aside)
            DefaultTimeout = 1,
        }.ToString();
        var c = new SqliteConnection(cs);
        string step = "opening";
        try
        {
            c.Open();
            // SQLite itself never waits: where a wait is wanted (opening, the worker) the library's one-second retry does it.
            Exec(c, "PRAGMA busy_timeout = 0");
            step = "checking";
            if (existed)
            {
                string? check = Scalar(c, "PRAGMA quick_check") as string;
                if (check != "ok") throw new StoreProblem(ProblemKind.Unreadable, $"integrity check: {check?.ReplaceLineEndings(" ")}");
            }
            // A table of ours with the wrong shape is as good as corrupt; find out before changing a byte.
            foreach (var (table, columns) in new[] { ("saved", "key, value"), ("meta", "name, value") })
            {
                object? type = Scalar(c, $"SELECT type FROM sqlite_master WHERE name = '{table}'");
                if (type == null) continue;
                if ((string)type != "table") throw new StoreProblem(ProblemKind.Unreadable, $"'{table}' is a {type}, not a table");
                Scalar(c, $"SELECT {columns} FROM {table} LIMIT 0");
                // The writes rely on the key being the table's primary key.
                if (Scalar(c, $"SELECT pk FROM pragma_table_info('{table}') WHERE name = '{columns.Split(',')[0]}'") is not long pk || pk != 1
                    || Scalar(c, $"SELECT count(*) FROM pragma_table_info('{table}') WHERE pk > 0") is not long keys || keys != 1)
                    throw new StoreProblem(ProblemKind.Unreadable, $"the table '{table}' has no primary key on its first column");
            }
            step = "preparing";
            Exec(c, "PRAGMA journal_mode = WAL");
            Exec(c, "PRAGMA synchronous = NORMAL");
            Exec(c, "CREATE TABLE IF NOT EXISTS saved (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            Exec(c, "CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
            // Prove we may write before the game relies on it; reading alone succeeds in a read-only folder.
            Exec(c, "INSERT OR REPLACE INTO meta (name, value) VALUES ('format', 1)");
            return c;
        }
        catch (StoreProblem)
        {
            c.Dispose();
            throw;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            throw Classify(e, path, existed, step);
        }
    }

    static StoreProblem Classify(SqliteException e, string path, bool existed, string step)
    {
        string cause = Cause(e);
        switch (e.SqliteErrorCode)
        {
            case 11: // SQLITE_CORRUPT
            case 26: // SQLITE_NOTADB
                return new StoreProblem(ProblemKind.Unreadable, cause);
            case 1 when existed && step == "checking": // SQLITE_ERROR: a schema that is not ours
                return new StoreProblem(ProblemKind.Unreadable, cause);
            case 14 when existed && File.Exists(path) && FolderWritable(Path.GetDirectoryName(path)!):
                // SQLITE_CANTOPEN although we could write beside it: the file itself is the problem.
                return new StoreProblem(ProblemKind.Unreadable, cause);
            case 5:
            case 6:
                return new StoreProblem(ProblemKind.Locked, cause, readsBlocked: step != "preparing");
            default:
                return new StoreProblem(ProblemKind.Unwritable, cause);
        }
    }

    static string Cause(SqliteException e) => e.Message.Trim().TrimEnd('.');

    static bool FolderWritable(string dir)
    {
        string probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Renames the bad file (and its WAL companions) beside itself; returns the new name, or null.</summary>
    static string? MoveAside(string path, out string? error)
    {
        error = null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.bad-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            // The companions belong with the bad file; a fresh store must not pick them up.
            try { if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
        }
        return aside;
    }

    /// <summary>Whatever saved values can be read from a file we may not write; empty when none.</summary>
    static List<KeyValuePair<string, int>> TryReadAll(string path, bool immutableOnly = false)
    {
        var rows = new List<KeyValuePair<string, int>>();
        if (!File.Exists(path)) return rows;
        // Plain read-only first; a WAL file in a folder we may not write can only be read as immutable.
        foreach (bool immutable in immutableOnly ? new[] { true } : new[] { false, true })
        {
            try
            {
                string source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
                // A second at most: a rollback journal under another program's write lock blocks even readers.
                var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString();
                using var c = new SqliteConnection(cs);
                c.Open();
                ReadInto(c, rows);
                return rows;
            }
            catch (Exception e) when (e is SqliteException or UriFormatException or ArgumentException or InvalidOperationException or InvalidCastException)
            {
                if (rows.Count > 0) return rows; // the rows before a bad page
            }
        }
        return rows;
    }

    static List<KeyValuePair<string, int>> ReadAll(SqliteConnection c)
    {
        var r = new List<KeyValuePair<string, int>>();
        ReadInto(c, r);
        return r;
    }

    /// <summary>Adds the saved rows to <paramref name="into"/> as they are read, so the rows before a bad page are kept when it throws.</summary>
    static void ReadInto(SqliteConnection c, List<KeyValuePair<string, int>> into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM saved";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long)) continue;
            into.Add(new(reader.GetString(0), ToInt(reader.GetInt64(1))));
        }
    }

    /// <summary>A stored value beyond the int range (written by hand) reads as the nearest int, not cut to its low bits.</summary>
    static int ToInt(long n) => (int)Math.Clamp(n, int.MinValue, int.MaxValue);

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
