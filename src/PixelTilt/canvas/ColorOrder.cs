using PixelTilt.Platform.Imaging;

namespace PixelTilt.Canvas;

/// <summary>The order in which a picture's colours are played.</summary>
public static class ColorOrder
{
    /// <summary>Each colour of <paramref name="pixels"/> with its count, in the order of its first pixel in the scan.</summary>
    public static OrderedDictionary<Color32, int> Count(Color32[] pixels)
    {
        var counts = new OrderedDictionary<Color32, int>();
        foreach (var c in pixels) counts[c] = counts.GetValueOrDefault(c) + 1;
        return counts;
    }

    /// <summary>
    /// Colours by cell count, most first; equal counts keep the order of their first pixel in the scan.
    /// Each pass takes the first not-yet-listed colour with a strictly greater count than the candidate
    /// so far. The fully transparent black (0, 0, 0, 0) is ranked by its count like any other colour.
    /// </summary>
    public static List<Color32> SortByNum(OrderedDictionary<Color32, int> colorNumDict)
    {
        var result = new List<Color32>(colorNumDict.Count);
        var listed = new HashSet<Color32>();
        for (int pass = 0; pass < colorNumDict.Count; pass++)
        {
            bool has = false;
            Color32 candidate = default;
            int best = 0;
            foreach (var (c, n) in colorNumDict)
            {
                if (listed.Contains(c)) continue;
                if (!has || n > best)
                {
                    has = true;
                    candidate = c;
                    best = n;
                }
            }
            listed.Add(candidate);
            result.Add(candidate);
        }
        return result;
    }
}
