using PixelTilt.Platform.Imaging;

namespace PixelTilt.Tools;

/// <summary>
/// Turns any picture (a photo, a logo, a screenshot) into a level picture: a grid of cells, a few colours
/// merged in a perceptual space, no lone specks, and optionally a see-through background. The same input
/// always gives the same level.
/// </summary>
public static class PictureConverter
{
    /// <summary>Sides a converted picture may have, in cells: a one-cell strip plays, but makes a poor picture.</summary>
    public const int MinGrid = 2, MaxGrid = LevelPictures.MaxSide;
    /// <summary>Most colours a level picture may have.</summary>
    public const int LevelColorCap = LevelPictures.MaxColors;
    /// <summary>Fewest colours a reduction may ask for.</summary>
    public const int MinColors = 2;
    /// <summary>Regions of this many cells or fewer are merged into a neighbour, unless the picture is tiny.</summary>
    public const int SpeckCells = 2;
    /// <summary>Pictures with fewer cells than this keep their specks: every cell is a real part of the drawing.</summary>
    public const int TinyCells = 64;

    /// <summary>Share of a cell that must be drawn for the cell to show: a third keeps a logo's thin strokes.</summary>
    public const double CoverToShow = 1.0 / 3.0;

    static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Output size for a source of <paramref name="width"/> × <paramref name="height"/>: <paramref name="grid"/> cells on the longer side.</summary>
    public static (int width, int height) GridSize(int width, int height, int grid)
    {
        int longSide = Math.Max(width, height), shortSide = Math.Min(width, height);
        int outLong = Math.Clamp(grid, MinGrid, MaxGrid);
        int outShort = Math.Clamp((int)Math.Round((double)shortSide * outLong / longSide), MinGrid, outLong);
        return width >= height ? (outLong, outShort) : (outShort, outLong);
    }

    /// <summary>
    /// Reads one cell per grid square. Without <paramref name="maxColors"/> each cell is the pixel at its
    /// centre, as the sampler reads it (any alpha above 0 opaque); with it, each cell is the average of its
    /// square and the colours are reduced to at most <paramref name="maxColors"/>.
    /// </summary>
    public static Texture2D Convert(Texture2D source, int grid, int? maxColors, Background background)
    {
        if (source.width == 0 || source.height == 0) throw new ToolException("The picture has no pixels.");
        var (w, h) = GridSize(source.width, source.height, grid);
        var pixels = source.GetPixels32();
        Color32[] cells = maxColors == null ? CentreCells(pixels, source.width, source.height, w, h) : AverageCells(pixels, source.width, source.height, w, h);
        var result = new Texture2D(w, h);
        result.SetPixels32(cells);
        return Finish(result, maxColors, background, averaged: maxColors != null);
    }

    /// <summary>
    /// Reduces an already sampled picture to at most <paramref name="maxColors"/> colours (or, with none asked,
    /// to the level cap only when it has more) and applies the background.
    /// </summary>
    public static Texture2D Finish(Texture2D sampled, int? maxColors, Background background, bool averaged = false)
    {
        int w = sampled.width, h = sampled.height;
        var cells = sampled.GetPixels32();
        int limit = Math.Clamp(maxColors ?? LevelColorCap, MinColors, LevelColorCap);
        // Exact sampling that still leaves too many colours is reduced too, so the result always plays.
        bool clearComing = background.mode != BackgroundMode.None;
        if (maxColors != null || averaged || CountColors(cells) > limit - (clearComing ? 1 : 0)) cells = Reduce(cells, w, h, limit, clearComing);
        cells = ApplyBackground(cells, w, h, background);
        var result = new Texture2D(w, h);
        result.SetPixels32(cells);
        return result;
    }

    static Color32[] CentreCells(Color32[] src, int sw, int sh, int w, int h)
    {
        var cells = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Min(sh - 1, (int)((y + 0.5) * sh / h));
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5) * sw / w));
                var c = src[sy * sw + sx];
                cells[y * w + x] = c.a > 0 ? c with { a = 255 } : c;
            }
        }
        return cells;
    }

    /// <summary>The mean of each cell's square in linear light, weighted by alpha; a square mostly see-through is see-through.</summary>
    static Color32[] AverageCells(Color32[] src, int sw, int sh, int w, int h)
    {
        var sum = new double[w * h * 4];
        var count = new int[w * h];
        var columnCell = new int[sw];
        for (int x = 0; x < sw; x++) columnCell[x] = Math.Min(w - 1, (int)((long)x * w / sw));
        for (int y = 0; y < sh; y++)
        {
            int rowBase = Math.Min(h - 1, (int)((long)y * h / sh)) * w;
            int line = y * sw;
            for (int x = 0; x < sw; x++)
            {
                var c = src[line + x];
                int cell = rowBase + columnCell[x];
                count[cell]++;
                if (c.a == 0) continue;
                float alpha = c.a / 255f;
                int k = cell * 4;
                sum[k] += Oklab.ToLinear(c.r) * alpha;
                sum[k + 1] += Oklab.ToLinear(c.g) * alpha;
                sum[k + 2] += Oklab.ToLinear(c.b) * alpha;
                sum[k + 3] += alpha;
            }
        }
        // A source smaller than the grid leaves cells without pixels: they copy the pixel they stand on.
        var cells = new Color32[w * h];
        for (int i = 0; i < cells.Length; i++)
        {
            int k = i * 4;
            if (count[i] == 0)
            {
                int sx = Math.Min(sw - 1, (int)((i % w + 0.5) * sw / w)), sy = Math.Min(sh - 1, (int)((i / w + 0.5) * sh / h));
                var c = src[sy * sw + sx];
                cells[i] = c.a >= 128 ? c with { a = 255 } : Clear;
                continue;
            }
            double alpha = sum[k + 3];
            if (alpha < count[i] * CoverToShow) { cells[i] = Clear; continue; }
            cells[i] = Oklab.FromLinear((float)(sum[k] / alpha), (float)(sum[k + 1] / alpha), (float)(sum[k + 2] / alpha)).ToColor();
        }
        return cells;
    }

    static int CountColors(Color32[] cells) => new HashSet<Color32>(cells).Count;

    /// <summary>
    /// At most <paramref name="maxColors"/> colours: similar colours are merged first (a weighted merge that
    /// joins the closest, smallest groups), then regions of one or two cells take their neighbours' colour.
    /// </summary>
    static Color32[] Reduce(Color32[] cells, int w, int h, int maxColors, bool clearComing)
    {
        // The see-through colour takes a slot, whether the picture has it or the background will make it.
        bool anyClear = clearComing || Array.Exists(cells, c => c.a == 0);
        int opaqueBudget = Math.Max(1, maxColors - (anyClear ? 1 : 0));

        // Distinct opaque colours with their cell counts, in a fixed order so the result never depends on hashing.
        var counts = new Dictionary<Color32, int>();
        foreach (var c in cells) if (c.a != 0) counts[c] = counts.GetValueOrDefault(c) + 1;
        var groups = counts.OrderByDescending(p => p.Value).ThenBy(p => Key(p.Key))
            .Select(p => new Group(Oklab.FromColor(p.Key), p.Value)).ToList();
        if (groups.Count == 0) return cells;

        // Thousands of distinct colours from a photo: first bin them coarsely, so the pairwise merge stays small.
        if (groups.Count > 256) groups = Bin(groups);
        while (groups.Count > opaqueBudget) MergeClosest(groups);

        var palette = groups.Select(g => g.mean).ToArray();
        var labels = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++) labels[i] = cells[i].a == 0 ? -1 : Nearest(palette, Oklab.FromColor(cells[i]));
        if (cells.Length >= TinyCells) MergeSpecks(labels, w, h);

        var colors = palette.Select(p => p.ToColor()).ToArray();
        // Two groups can round to one byte colour; that only lowers the count.
        var result = new Color32[cells.Length];
        for (int i = 0; i < cells.Length; i++) result[i] = labels[i] < 0 ? Clear : colors[labels[i]];
        return result;
    }

    static int Key(Color32 c) => c.r << 16 | c.g << 8 | c.b;

    sealed class Group(Oklab sum, double weight)
    {
        public double l = sum.l * weight, a = sum.a * weight, b = sum.b * weight, weight = weight;
        public Oklab mean => new((float)(l / weight), (float)(a / weight), (float)(b / weight));
        public void Add(Group o) { l += o.l; a += o.a; b += o.b; weight += o.weight; }
    }

    /// <summary>Joins colours falling in one small box of the perceptual space.</summary>
    static List<Group> Bin(List<Group> groups)
    {
        var bins = new Dictionary<(int, int, int), Group>();
        var order = new List<(int, int, int)>();
        foreach (var g in groups)
        {
            var m = g.mean;
            var key = ((int)MathF.Floor(m.l * 24), (int)MathF.Floor(m.a * 40), (int)MathF.Floor(m.b * 40));
            if (bins.TryGetValue(key, out var bin)) bin.Add(g);
            else { bins[key] = g; order.Add(key); }
        }
        return order.Select(k => bins[k]).ToList();
    }

    /// <summary>Merges the pair whose joining changes the picture least (Ward's cost: small and close goes first).</summary>
    static void MergeClosest(List<Group> groups)
    {
        int bi = 0, bj = 1;
        double best = double.MaxValue;
        for (int i = 0; i < groups.Count; i++)
        {
            var mi = groups[i].mean;
            for (int j = i + 1; j < groups.Count; j++)
            {
                double wi = groups[i].weight, wj = groups[j].weight;
                double cost = wi * wj / (wi + wj) * mi.DistanceSquared(groups[j].mean);
                if (cost < best) { best = cost; bi = i; bj = j; }
            }
        }
        groups[bi].Add(groups[bj]);
        groups.RemoveAt(bj);
    }

    static int Nearest(Oklab[] palette, Oklab c)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < palette.Length; i++)
        {
            float d = palette[i].DistanceSquared(c);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    static readonly (int dx, int dy)[] Sides = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>Regions of <see cref="SpeckCells"/> cells or fewer take the colour most of their neighbours have.</summary>
    static void MergeSpecks(int[] labels, int w, int h)
    {
        var region = new List<int>();
        var seen = new bool[labels.Length];
        var stack = new Stack<int>();
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = false;
            Array.Clear(seen);
            for (int start = 0; start < labels.Length; start++)
            {
                if (seen[start]) continue;
                Flood(labels, w, h, start, seen, region, stack);
                if (region.Count > SpeckCells) continue;
                var around = new Dictionary<int, int>();
                foreach (int i in region)
                    foreach (var (dx, dy) in Sides)
                    {
                        int x = i % w + dx, y = i / w + dy;
                        if (x < 0 || y < 0 || x >= w || y >= h) continue;
                        int n = labels[y * w + x];
                        if (n != labels[start]) around[n] = around.GetValueOrDefault(n) + 1;
                    }
                if (around.Count == 0) continue;
                int to = around.OrderByDescending(p => p.Value).ThenBy(p => p.Key).First().Key;
                foreach (int i in region) labels[i] = to;
                changed = true;
            }
            if (!changed) break;
        }
    }

    static void Flood(int[] labels, int w, int h, int start, bool[] seen, List<int> region, Stack<int> stack)
    {
        region.Clear();
        int label = labels[start];
        seen[start] = true;
        stack.Push(start);
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            region.Add(i);
            foreach (var (dx, dy) in Sides)
            {
                int x = i % w + dx, y = i / w + dy;
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                int n = y * w + x;
                if (seen[n] || labels[n] != label) continue;
                seen[n] = true;
                stack.Push(n);
            }
        }
    }

    /// <summary>
    /// Makes the background see-through: the cells of the chosen colour that touch the border, and those joined
    /// to them. The same colour inside the subject (an eye, a window) stays.
    /// </summary>
    static Color32[] ApplyBackground(Color32[] cells, int w, int h, Background background)
    {
        if (background.mode == BackgroundMode.None) return cells;
        Color32? chosen = background.mode == BackgroundMode.Auto ? BorderColor(cells, w, h) : NearestColor(cells, background.color);
        if (chosen is not Color32 target || target.a == 0) return cells;
        var result = (Color32[])cells.Clone();
        var seen = new bool[cells.Length];
        var stack = new Stack<int>();
        for (int x = 0; x < w; x++) { Seed(x, 0); Seed(x, h - 1); }
        for (int y = 0; y < h; y++) { Seed(0, y); Seed(w - 1, y); }
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            result[i] = Clear;
            foreach (var (dx, dy) in Sides) Seed(i % w + dx, i / w + dy);
        }
        return result;

        void Seed(int x, int y)
        {
            if (x < 0 || y < 0 || x >= w || y >= h) return;
            int i = y * w + x;
            if (seen[i] || cells[i] != target) return;
            seen[i] = true;
            stack.Push(i);
        }
    }

    /// <summary>The colour of at least half the border cells, if one has that many.</summary>
    static Color32? BorderColor(Color32[] cells, int w, int h)
    {
        var counts = new Dictionary<Color32, int>();
        int total = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            int x = i % w, y = i / w;
            if (x != 0 && y != 0 && x != w - 1 && y != h - 1) continue;
            counts[cells[i]] = counts.GetValueOrDefault(cells[i]) + 1;
            total++;
        }
        var top = counts.OrderByDescending(p => p.Value).ThenBy(p => Key(p.Key)).First();
        return top.Value * 2 >= total ? top.Key : null;
    }

    static Color32? NearestColor(Color32[] cells, Color32 wanted)
    {
        var target = Oklab.FromColor(wanted);
        Color32? best = null;
        float bestD = float.MaxValue;
        foreach (var c in cells.Where(c => c.a != 0).Distinct().OrderBy(Key))
        {
            float d = Oklab.FromColor(c).DistanceSquared(target);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}
