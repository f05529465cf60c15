/*
 * Times MeshFracture on four scaled boxes standing in one world, then VoronoiFracture.Split alone
 * on the same sizes. The local function Once fractures each wall, stops the clock and removes the
 * fragments again, so every run starts from the same intact walls. The gap between the two printed
 * results shows roughly what is spent outside the splitting, such as on fragment objects.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Fracture;
using PixelTilt.Platform.Render;

namespace PixelTilt.Bench;

/// <summary>
/// Fractures the four shatter walls around a 32 × 32 block stage fitted to a 16:9 view
/// (block 1 unit, layer depth 1): side walls 18.2 × 32, top 68.4 × 2.5, bottom 68.4 × 4.
/// One sample is all four walls, fragment objects included.
/// </summary>
public sealed class FractureBench : IBenchmark
{
    public string name => "fracture";
    public string description => "fracture the four walls of a 32 x 32 block stage (target: 50 ms in all)";

    public void Run(string[] args)
    {
        // A missing or non-numeric first argument falls back to 200 samples.
        int samples = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        var world = new World();
        var stage = world.CreateObject("stage");
        var box = Meshes.Box();
        var mat = new Material("wall");
        (string name, Vector3 scale, Vector3 pos)[] walls =
        {
            ("left", new Vector3(18.2f, 32, 1), new Vector3(-25.1f, 20.4f, -0.5f)),
            ("right", new Vector3(18.2f, 32, 1), new Vector3(25.1f, 20.4f, -0.5f)),
            ("top", new Vector3(68.4f, 2.5f, 1), new Vector3(0, 37.65f, -0.5f)),
            ("bottom", new Vector3(68.4f, 4, 1), new Vector3(0, 2f, -0.5f)),
        };
        var tools = new List<MeshFracture>();
        for (int i = 0; i < walls.Length; i++)
        {
            var w = world.CreateObject(walls[i].name, stage.transform);
            w.AddComponent<MeshFilter>().sharedMesh = box;
            w.AddComponent<MeshRenderer>().sharedMaterial = mat;
            w.transform.localScale = walls[i].scale;
            w.transform.position = walls[i].pos;
            var t = w.AddComponent<MeshFracture>();
            // Each wall has a fixed seed, 100 to 103, and the geometry pass below uses the same
            // numbers for its Random.
            t.seed = 100 + i;
            tools.Add(t);
        }

        // Timed: the four fractures, fragment objects included; the teardown between runs is not.
        int pieces = 0;
        var sw = new System.Diagnostics.Stopwatch();
        double Once()
        {
            sw.Restart();
            // The count restarts on each run, so the printed figure is the last run's total and
            // not a sum over runs.
            pieces = 0;
            foreach (var t in tools) pieces += t.Fracture()!.transform.childCount;
            double elapsed = sw.Elapsed.TotalMilliseconds;
            // This relies on Fracture adding its new root at the end of fragmentRoots. The entry
            // is removed along with the object, so the list does not grow or keep destroyed roots.
            foreach (var t in tools) { world.DestroyImmediate(t.fragmentRoots[^1]); t.fragmentRoots.RemoveAt(t.fragmentRoots.Count - 1); }
            return elapsed;
        }
        double cold = Once(); // the stage fractures once, so the first, unwarmed run matters too
        // Ten unrecorded runs separate the cold figure from the samples that make up the median.
        for (int i = 0; i < 10; i++) Once();
        var ms = new double[samples];
        for (int i = 0; i < samples; i++) ms[i] = Once();
        Console.WriteLine($"four walls, {pieces} fragments: {Measure.Summary(ms)} over {samples} runs; first run {cold:F2} ms");
        Console.WriteLine($"median / 50 ms budget = {Measure.Median(ms) / 50:P1}; first run / budget = {cold / 50:P1}");

        // A new Random with the same seed in each sample keeps the work equal between samples.
        // FragmentCount is called inside the timed body, so its cost is included.
        var geo = Measure.Samples(10, samples, () =>
        {
            for (int i = 0; i < walls.Length; i++)
                VoronoiFracture.Split(Vector3.Zero, walls[i].scale, tools[i].FragmentCount(walls[i].scale), new Random(100 + i));
        });
        Console.WriteLine($"geometry only: {Measure.Summary(geo)}");
    }
}
