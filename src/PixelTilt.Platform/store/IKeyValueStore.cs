namespace PixelTilt.Platform.Store;

/// <summary>Integers saved under string keys. Reads go to the store every time; writes are kept at once.</summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent; never writes.</summary>
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>Where the values live, for messages ("memory" when nothing reaches the disk).</summary>
    string location { get; }
}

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
    public bool HasKey(string key) => values.ContainsKey(key);
    public IReadOnlyDictionary<string, int> snapshot => values;
    public void Dispose() { }
}
