namespace PixelTilt.Platform.Store;

/// <summary>Values kept only while the process runs: the test fake, and the fallback when the disk refuses.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public MemoryStore() { }

    /// <summary>Starts with a copy of values read elsewhere (a store we may read but not write).</summary>
    public MemoryStore(IEnumerable<KeyValuePair<string, int>> initial)
    {
        foreach (var kv in initial) values[kv.Key] = kv.Value;
    }

    public string location => "memory";
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> batch)
    {
        foreach (var kv in batch) values[kv.Key] = kv.Value;
    }
    public bool hasPendingWrites => false;
    public void RetryPendingWrites() { }
    public bool HasKey(string key) => values.ContainsKey(key);
    public IReadOnlyDictionary<string, int> snapshot => values;
    public void Dispose() { }
}
