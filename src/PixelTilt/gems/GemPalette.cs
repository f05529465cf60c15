using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Tools;

namespace PixelTilt.Gems;

/// <summary>
/// The gem colours of one picture, pushed apart in lightness where two of a like hue are too close: facets range
/// from shade to highlight, so red and dark red gems look alike on the board while red and blue never do.
/// Only the gems' look changes; the picture, its icons and the saved files keep their true colours.
/// </summary>
public static class GemPalette
{
    /// <summary>Least perceptual lightness (0 to 1) between neighbouring looks of a like hue, when the range has room.</summary>
    public const float MinGap = 0.08f;
    /// <summary>Colours nearer than this in hue and chroma (perceptual a, b) are of a like hue; greys all are.</summary>
    public const float AlikeHue = 0.1f;

    public static bool Alike(Oklab x, Oklab y)
    {
        float da = x.a - y.a, db = x.b - y.b;
        return da * da + db * db < AlikeHue * AlikeHue;
    }

    /// <summary>The look of each colour of <paramref name="colors"/>, in the same order.</summary>
    public static Color[] Looks(IReadOnlyList<Color32> colors)
    {
        int n = colors.Count;
        var labs = new Oklab[n];
        var looks = new Color[n];
        for (int i = 0; i < n; i++)
        {
            looks[i] = GemController.LookOf(colors[i]);
            labs[i] = Oklab.FromColor((Color32)looks[i]);
        }
        // Families of like hue, chained: each is spread on its own.
        var family = Enumerable.Range(0, n).ToArray();
        int Root(int i) => family[i] == i ? i : family[i] = Root(family[i]);
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (Alike(labs[i], labs[j])) family[Root(j)] = Root(i);
        foreach (var members in Enumerable.Range(0, n).GroupBy(Root))
            Spread(members.OrderBy(i => labs[i].l).ToArray(), labs, looks);
        return looks;
    }

    static void Spread(int[] order, Oklab[] labs, Color[] looks)
    {
        int n = order.Length;
        if (n < 2) return;
        float gap = MathF.Min(MinGap, 1f / (n - 1));
        // Lightness minus its rank's gap must not fall along the order: the least-squares fit that keeps it so
        // (pooling neighbours that break it into their mean) moves each colour as little as the gaps allow.
        var blocks = new List<(float sum, int count)>();
        for (int k = 0; k < n; k++)
        {
            blocks.Add((labs[order[k]].l - k * gap, 1));
            while (blocks.Count > 1 && blocks[^2].sum / blocks[^2].count > blocks[^1].sum / blocks[^1].count)
            {
                var top = blocks[^1];
                blocks.RemoveAt(blocks.Count - 1);
                blocks[^1] = (blocks[^1].sum + top.sum, blocks[^1].count + top.count);
            }
        }
        int rank = 0;
        foreach (var (sum, count) in blocks)
        {
            float shifted = Math.Clamp(sum / count, 0f, 1f - (n - 1) * gap);
            for (int c = 0; c < count; c++, rank++)
            {
                int i = order[rank];
                float l = shifted + rank * gap;
                if (MathF.Abs(l - labs[i].l) < 1e-4f) continue;
                float alpha = looks[i].a;
                looks[i] = WithLightness(labs[i], l);
                looks[i].a = alpha;
            }
        }
    }

    /// <summary>The colour at lightness <paramref name="l"/> with its hue, its chroma cut until it can be shown.</summary>
    static Color32 WithLightness(Oklab lab, float l)
    {
        var c = new Oklab(l, lab.a, lab.b).ToColor();
        for (float keep = 0.9f; keep > 0.05f && MathF.Abs(Oklab.FromColor(c).l - l) > 0.01f; keep -= 0.1f)
            c = new Oklab(l, lab.a * keep, lab.b * keep).ToColor();
        return c;
    }
}
