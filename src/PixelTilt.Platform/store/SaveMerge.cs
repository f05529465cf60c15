namespace PixelTilt.Platform.Store;

/// <summary>
/// How values written while another program held the file are put together with what the file holds
/// once it lets go, so that progress never goes back. A key without a rule takes this session's value
/// (a setting is the player's latest choice). <see cref="Highest"/> keeps the larger of the two;
/// <see cref="Added"/> is a counter: the file's value plus what this session added to it. A
/// <see cref="Position"/> is a group of keys that only make sense together (a level and the picture in
/// it): the further of the two positions wins whole, compared key by key in order; when the file's is
/// further, it stays, and this session's position is kept in memory only, so the game goes on as it was.
/// </summary>
public sealed class SaveMerge
{
    enum Rule { Highest, Added }

    readonly Dictionary<string, Rule> rules = new(StringComparer.Ordinal);
    (string key, int defaultValue)[] compared = [];
    string[] carried = [];

    public SaveMerge Highest(params string[] keys)
    {
        foreach (var k in keys) rules[k] = Rule.Highest;
        return this;
    }

    public SaveMerge Added(params string[] keys)
    {
        foreach (var k in keys) rules[k] = Rule.Added;
        return this;
    }

    /// <summary>The one position group: <paramref name="comparedKeys"/> most significant first, with the defaults they read as when absent.</summary>
    public SaveMerge Position((string key, int defaultValue)[] comparedKeys, params string[] carriedKeys)
    {
        compared = comparedKeys;
        carried = carriedKeys;
        return this;
    }

    /// <summary>What a merge decided.</summary>
    public sealed class Outcome
    {
        /// <summary>The values to write, as one commit.</summary>
        public readonly List<KeyValuePair<string, int>> write = new();
        /// <summary>This session's values of the position group when the file's was further: for memory only.</summary>
        public readonly Dictionary<string, int> keptInMemory = new(StringComparer.Ordinal);
        /// <summary>A sentence for the log when the file's position won, else null.</summary>
        public string? note;
    }

    /// <summary>
    /// Merges the <paramref name="queued"/> writes into <paramref name="file"/> (the file now).
    /// <paramref name="session"/> is every value this session holds; <paramref name="before"/> what the
    /// file was last known to hold, which counters count from (absent counts from 0).
    /// </summary>
    public Outcome Merge(IReadOnlyDictionary<string, int> queued, IReadOnlyDictionary<string, int> session,
        IReadOnlyDictionary<string, int> file, IReadOnlyDictionary<string, int> before)
    {
        var o = new Outcome();
        bool positionQueued = compared.Any(c => queued.ContainsKey(c.key)) || carried.Any(queued.ContainsKey);
        bool fileAhead = positionQueued && FileIsAhead(session, file);
        foreach (var (key, mine) in queued)
        {
            if (IsPosition(key))
            {
                if (fileAhead) o.keptInMemory[key] = mine;
                else o.write.Add(new(key, mine));
                continue;
            }
            bool onFile = file.TryGetValue(key, out int theirs);
            int value = !onFile || !rules.TryGetValue(key, out var rule) ? mine : rule switch
            {
                Rule.Highest => Math.Max(mine, theirs),
                // The session added (mine - before); a counter never ends below the file's own value.
                _ => (int)Math.Clamp(theirs + Math.Max(0L, (long)mine - before.GetValueOrDefault(key)), int.MinValue, int.MaxValue),
            };
            o.write.Add(new(key, value));
        }
        if (!positionQueued) return o;
        if (fileAhead)
        {
            // The rest of the group reads as the session knows it, not as the file has it.
            foreach (var (key, d) in compared) o.keptInMemory.TryAdd(key, session.GetValueOrDefault(key, d));
            foreach (var key in carried)
                if (session.TryGetValue(key, out int v)) o.keptInMemory.TryAdd(key, v);
            o.note = $"the saved {Describe(file)} is further than this session's {Describe(session)}: it is kept, and this session's place is not saved";
            return o;
        }
        // The session's position goes in whole, so the file never pairs one position's level with another's picture.
        foreach (var (key, d) in compared)
            if (!queued.ContainsKey(key)) o.write.Add(new(key, session.GetValueOrDefault(key, d)));
        foreach (var key in carried)
            if (!queued.ContainsKey(key) && session.TryGetValue(key, out int v)) o.write.Add(new(key, v));
        return o;
    }

    bool IsPosition(string key) => compared.Any(c => c.key == key) || carried.Contains(key);

    /// <summary>Whether the file's position is further than the session's; a file without any of the keys never is.</summary>
    bool FileIsAhead(IReadOnlyDictionary<string, int> session, IReadOnlyDictionary<string, int> file)
    {
        if (!compared.Any(c => file.ContainsKey(c.key))) return false;
        foreach (var (key, d) in compared)
        {
            int theirs = file.GetValueOrDefault(key, d), mine = session.GetValueOrDefault(key, d);
            if (theirs != mine) return theirs > mine;
        }
        return false;
    }

    string Describe(IReadOnlyDictionary<string, int> values) =>
        string.Join(", ", compared.Select(c => $"{c.key} {values.GetValueOrDefault(c.key, c.defaultValue)}"));
}
