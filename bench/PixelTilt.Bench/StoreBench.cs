/*
 * Times reads and writes of saved values against a SQLite file in a fresh temporary folder, with
 * an in-memory store as the yardstick. Run seeds both stores with the same key, collects one array
 * of milliseconds per case, checks that the last write can be read back, and only then prints the
 * figures. The folder is deleted at the end, whether or not the run succeeded.
 */
using PixelTilt.Platform.Store;

namespace PixelTilt.Bench;

/// <summary>One saved-value read and one write against the real SQLite file, each timed on its own.</summary>
public sealed class StoreBench : IBenchmark
{
    public string name => "store";
    public string description => "saved-value read and write on the SQLite store (target: median under 50 us)";

    public void Run(string[] args)
    {
        // A missing or non-numeric first argument gives 20000 samples.
        int samples = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20000;
        string dir = Directory.CreateTempSubdirectory("pixeltilt-bench-").FullName;
        try
        {
            using var store = SqliteStore.Open(Path.Combine(dir, SqliteStore.FileName), Console.Error.WriteLine);
            // Open can hand back another kind of store, and timing that would pass off its speed
            // as SQLite's, so the run stops here.
            if (store is not SqliteStore) throw new InvalidOperationException($"store fell back to {store.location}");
            store.SetInt("PlayerLevel", 1);
            var memory = new MemoryStore();
            memory.SetInt("PlayerLevel", 1);

            // The reads add into sink, which GC.KeepAlive uses at the end, so their results count
            // as used.
            int sink = 0, value = 0;
            var read = Measure.Samples(2000, samples, () => sink += store.GetInt("PlayerLevel", 1));
            var readAbsent = Measure.Samples(2000, samples, () => sink += store.GetInt("BestScore", 0));
            var write = Measure.Samples(2000, samples, () => store.SetInt("CreditNum", ++value));
            // The fake is too quick for one call per sample; time batches of 1000 and divide.
            var memRead = Measure.Samples(20, 2000, () => { for (int i = 0; i < 1000; i++) sink += memory.GetInt("PlayerLevel", 1); })
                .Select(ms => ms / 1000).ToArray();
            if (store.GetInt("CreditNum", 0) != value) throw new InvalidOperationException("last write not read back");

            Console.WriteLine($"samples per case: {samples}, file: {dir}");
            Report("read (key present)", read);
            Report("read (key absent)", readAbsent);
            Report("write + commit", write);
            Report("in-memory read", memRead);
            Console.WriteLine($"ratio: write/read {Measure.Median(write) / Measure.Median(read):F2}, sqlite read/in-memory read {Measure.Median(read) / Measure.Median(memRead):F0}");
            GC.KeepAlive(sink);
        }
        finally
        {
            // The store is declared inside the try block, so it is disposed before this delete
            // runs.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Takes milliseconds and prints microseconds: a median of 0.05 ms shows as 50.00 us.
    /// </summary>
    static void Report(string what, double[] ms)
        => Console.WriteLine($"{what,-20} median {Measure.Median(ms) * 1000:F2} us, p99 {Measure.Percentile(ms, 99) * 1000:F2} us");
}
