using PixelTilt.Platform.Imaging;

namespace PixelTilt.Bench;

/// <summary>
/// A 64 x 64 picture of our own for the big-board runs: a valley under a wide sky, twelve colours, the sky
/// alone about 1,800 cells, the largest block the game accepts. Drawn by code; <c>pictures/valley64.png</c>
/// beside this file is its output (<c>bigpicture</c> writes it again).
/// </summary>
public sealed class BigPicture : IBenchmark
{
    public string name => "bigpicture";
    public string description => "draws the 64 x 64 twelve-colour test picture and prints its colour counts; args: [output png]";

    public const int Side = 64;

    static readonly Color32 Sky = new(120, 190, 235, 255), Sun = new(250, 210, 60, 255), Cloud = new(245, 245, 250, 255),
        Rock = new(130, 130, 140, 255), Shade = new(80, 80, 95, 255), Grass = new(110, 190, 80, 255),
        Forest = new(40, 110, 50, 255), Water = new(40, 90, 200, 255), Sand = new(225, 200, 140, 255),
        Trunk = new(120, 80, 40, 255), Wall = new(210, 60, 50, 255), Roof = new(120, 30, 40, 255);

    /// <summary>Row 0 is the top of the picture.</summary>
    public static Texture2D Draw()
    {
        var tex = new Texture2D(Side, Side);
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
                tex.SetPixel(x, Side - 1 - y, At(x, y));
        return tex;
    }

    static Color32 At(int x, int y)
    {
        static bool InEllipse(int x, int y, float cx, float cy, float rx, float ry)
            => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;
        // Mountains: two peaks whose flanks fall two rows per column; the left face of each is in shade.
        int peakA = 25 + Math.Abs(x - 18) * 2 / 3, peakB = 28 + Math.Abs(x - 46) * 3 / 4;
        int ridge = Math.Min(peakA, peakB);
        if (y < 41 && y < ridge)
        {
            if (InEllipse(x, y, 50, 8, 5.5f, 5.5f)) return Sun;
            if (InEllipse(x, y, 14, 7, 7f, 2.5f) || InEllipse(x, y, 30, 11, 5f, 2f)) return Cloud;
            return Sky;
        }
        if (y < 41)
        {
            bool snowy = y < ridge + 3;
            if (snowy) return Cloud;
            bool left = peakA <= peakB ? x < 18 : x < 46;
            return left ? Shade : Rock;
        }
        // The valley: a river winding down, sand on its banks, a house and a wood in the grass.
        int river = 30 + (int)MathF.Round(6f * MathF.Sin(y * 0.35f));
        if (Math.Abs(x - river) <= 2) return Water;
        if (Math.Abs(x - river) == 3) return Sand;
        if (x >= 6 && x <= 16 && y <= 46 && y >= 41 + Math.Abs(x - 11)) return Roof;
        if (x >= 7 && x <= 15 && y >= 47 && y <= 54) return x >= 10 && x <= 12 && y >= 51 ? Trunk : Wall;
        if (x >= 42 && x <= 60 && y >= 42 && y <= 60)
        {
            int tx = (x - 42) % 6, ty = (y - 42) % 7;
            if (tx == 2 && ty >= 4) return Trunk;
            if (ty <= 3 && Math.Abs(tx - 2) <= ty) return Forest;
        }
        return Grass;
    }

    public void Run(string[] args)
    {
        var tex = Draw();
        var counts = tex.GetPixels32().GroupBy(c => c).Select(g => g.Count()).OrderByDescending(n => n).ToList();
        Console.WriteLine($"{Side}x{Side}, {counts.Count} colours: {string.Join(" ", counts)}");
        if (args.Length > 0)
        {
            File.WriteAllBytes(args[0], tex.EncodeToPNG());
            Console.WriteLine($"written {args[0]}");
        }
    }
}
