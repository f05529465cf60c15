/*
 * Times CanvasBuilder.CreateCanvas at four picture sizes, then one frame of bending the cover,
 * then whole world steps during the tear. Run builds the starter scene once and keeps replacing
 * levelController.currentCanvas with fresh clones of the first pattern prefab. The peel works on
 * the cover of a one-colour canvas built after the size runs, and the tear then starts on that
 * same canvas.
 */
using System.Numerics;
using PixelTilt.Canvas;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Deform;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Store;
using PixelTilt.App;

namespace PixelTilt.Bench;

/// <summary>Building a canvas from its picture, by size, and the per-frame cost of peeling its cover.</summary>
public sealed class CanvasBench : IBenchmark
{
    public string name => "canvas";
    public string description => "CreateCanvas at 8..64 cells a side (linear growth), one mesh per cover, the peel per frame on 32 x 32";

    static Texture2D Picture(int n)
    {
        // eight colours in bands and blocks, so the holders spread over several colours like a real picture
        var tex = new Texture2D(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Each third of the width adds 0 to 2, each third of the height 0, 3 or 6, and a
                // checkerboard 0 or 1; the modulo wraps the sum into 0 to 7. With n = 8, cell (7,
                // 6) gives 2 + 6 + 1 = 9, so k = 1.
                int k = ((x * 3 / n) + (y * 3 / n) * 3 + (x + y) % 2) % 8;
                tex.SetPixel(x, y, new Color32((byte)(30 * k), (byte)(255 - 25 * k), (byte)(60 + 20 * k), 255));
            }
        return tex;
    }

    public void Run(string[] args)
    {
        GameDatas.store = new MemoryStore();
        var world = new World();
        var scene = StarterScene.Build(world, 1, data: SceneData.Load(SceneData.BundledPath));
        // The loops below use lc.currentCanvas without a null check, so a canvas must exist once
        // this step is done.
        world.Step(1f / 60f);
        var lc = scene.levelController;
        var template = lc.patternPrefabs[0];
        var cb = template.GetComponent<CanvasBuilder>()!;

        var perCell = new List<(int n, double ms)>();
        foreach (int n in new[] { 8, 16, 32, 64 })
        {
            // The picture goes on the template, not on a canvas, so it has to be set before the
            // clones are made.
            cb.pattern = Picture(n);
            int covers = 0;
            // Of this array only the length is used: it sets how many builds are timed below, 30,
            // or 15 at 64 cells a side.
            var ms = Measure.Samples(3, n >= 64 ? 15 : 30, () =>
            {
                // a fresh clone each time, as the level controller makes one; only the build is timed below
                lc.currentCanvas.gameObject.world.DestroyImmediate(lc.currentCanvas.gameObject);
                if (lc.currentCanvas.removeCover != null) world.DestroyImmediate(lc.currentCanvas.removeCover.gameObject);
                lc.currentCanvas = world.Instantiate(template).GetComponent<CanvasBuilder>()!;
            });
            var build = new double[ms.Length];
            for (int i = 0; i < build.Length; i++)
            {
                var old = lc.currentCanvas;
                if (old.removeCover != null) world.DestroyImmediate(old.removeCover.gameObject);
                world.DestroyImmediate(old.gameObject);
                var canvas = world.Instantiate(template).GetComponent<CanvasBuilder>()!;
                lc.currentCanvas = canvas;
                // The clock starts after teardown and cloning, so a sample holds CreateCanvas
                // alone.
                var sw = System.Diagnostics.Stopwatch.StartNew();
                canvas.CreateCanvas();
                build[i] = sw.Elapsed.TotalMilliseconds;
                covers = (canvas.removeCover != null ? 1 : 0) + (canvas.remainCover != null ? 1 : 0);
            }
            double med = Measure.Median(build);
            perCell.Add((n, med / (n * n)));
            var c = lc.currentCanvas;
            Console.WriteLine($"CreateCanvas {n}x{n} ({n * n} cells, {c.colorListByNum.Count} colours): {Measure.Summary(build)}; "
                + $"{covers} cover objects, current cover {c.removeCover!.sharedMesh!.vertexCount} vertices in one mesh, remaining {c.remainCover?.sharedMesh?.vertexCount ?? 0} in one mesh");
        }
        // A ratio near 1 means the build time grows linearly with the cell count. The indices rely
        // on the sizes being listed in ascending order, with 32 and 64 last.
        Console.WriteLine("per cell: " + string.Join(", ", perCell.Select(p => $"{p.n}x{p.n} {p.ms * 1000:F2} us")) +
            $"; 64x64 / 8x8 per-cell ratio {perCell[^1].ms / perCell[0].ms:F2}, 64x64 / 32x32 {perCell[^1].ms / perCell[^2].ms:F2}");

        // The peel on 32 x 32 with one colour: every tile under the current cover, the heaviest case.
        cb.pattern = Solid(32);
        {
            var old = lc.currentCanvas;
            if (old.removeCover != null) world.DestroyImmediate(old.removeCover.gameObject);
            world.DestroyImmediate(old.gameObject);
            lc.currentCanvas = world.Instantiate(template).GetComponent<CanvasBuilder>()!;
            lc.currentCanvas.CreateCanvas();
        }
        var cover = lc.currentCanvas.removeCover!;
        var holder = cover.GetComponent<ModifierHolder>()!;
        var bend = cover.GetComponent<Bend>()!;
        holder.NotifyMeshChanged();
        holder.NotifyMeshUpdated();
        bend.upperLimit = 34f;
        float x = 16f;
        var peel = Measure.Samples(20, 600, () =>
        {
            // The offset moves about 0.47 a sample and crosses the 34 units from 16 to -18 in
            // about 72 samples, so the 620 calls cover the peel more than eight times.
            x -= 34f / 1.2f / 60f;
            if (x < -18f) x = 16f;
            bend.offset = new Vector3(x, 0, 0);
            holder.Apply();
        });
        Console.WriteLine($"peel frame 32x32 ({cover.sharedMesh!.vertexCount} vertices): {Measure.Summary(peel)}");

        // The whole frame while the tear runs, for context (physics, routines and the rest of the scene).
        lc.currentCanvas.StartAction();
        // There is no warm-up here because it would use up part of the tear; 80 steps are about
        // 1.33 s of game time.
        var frame = Measure.Samples(0, 80, () => world.Step(1f / 60f));
        Console.WriteLine($"whole frame during the tear 32x32: {Measure.Summary(frame)}");
        GameDatas.store = new MemoryStore();
    }

    static Texture2D Solid(int n)
    {
        var tex = new Texture2D(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) tex.SetPixel(x, y, new Color32(200, 60, 60, 255));
        return tex;
    }
}
