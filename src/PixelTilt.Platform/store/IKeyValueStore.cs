namespace PixelTilt.Platform.Store;

/// <summary>Integers saved under string keys. Reads go to the store every time; writes are kept at once.</summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent; never writes.</summary>
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    /// <summary>Writes all <paramref name="values"/> as one commit: a crash at any instant leaves all of them or none.</summary>
    void SetInts(IReadOnlyList<KeyValuePair<string, int>> values);
    bool HasKey(string key);
    /// <summary>Whether some values are kept only in memory until the disk takes them (another program holds a lock).</summary>
    bool hasPendingWrites { get; }
    /// <summary>
    /// Writes the pending values, all in one commit, once the lock has gone; never waits for it, so it may
    /// be called every frame while <see cref="hasPendingWrites"/>.
    /// </summary>
    void RetryPendingWrites();
    /// <summary>Where the values live, for messages ("memory" when nothing reaches the disk).</summary>
    string location { get; }
}
