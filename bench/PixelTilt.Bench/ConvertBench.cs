/*
 * Measures a photo-to-level conversion by running this same benchmark again as child processes.
 * The parent writes one synthetic JPEG to a temporary directory and starts each child with --one
 * and the photo's path. The child does a single conversion in One and prints eight numbers on one
 * line, which the parent parses by position and reduces to medians. The order of the numbers in
 * One and the indices used in Run must therefore change together.
 */
using System.Diagnostics;
using PixelTilt.Platform.Imaging;
using PixelTilt.Tools;
using StbImageWriteSharp;

namespace PixelTilt.Bench;

/// <summary>
/// A 4000 × 3000 photo made into a level (decode, sample, reduce, write), five times, each in a fresh
/// process so its peak memory is its own; prints the medians and the split between decode and reduction.
/// </summary>
public sealed class ConvertBench : IBenchmark
{
    public string name => "convert";
    public string description => "a 4000 x 3000 JPEG photo to a 24-cell, 8-colour level: time split and peak memory (target <= 1 s, <= 300 MB)";

    const int Width = 4000, Height = 3000, Runs = 5;

    public void Run(string[] args)
    {
        // With --one the process is a child: it converts the photo named by the next argument and
        // returns before any photo or further process is made.
        int at = Array.IndexOf(args, "--one");
        if (at >= 0) { One(args[at + 1]); return; }

        var dir = Directory.CreateTempSubdirectory("pixeltilt-convert-");
        try
        {
            string photo = Path.Combine(dir.FullName, "photo.jpg");
            MakePhoto(photo);
            Console.WriteLine($"photo: {Width} x {Height} JPEG, {new FileInfo(photo).Length / 1024} KB");
            var runs = new List<double[]>();
            for (int i = 0; i < Runs; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(typeof(ConvertBench).Assembly.Location);
                foreach (var a in new[] { "convert", "--one", photo }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                // Output is read to its end before the wait, since a child blocked on a full pipe
                // would never exit. Only the last line is kept, so earlier output does no harm.
                string line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
                p.WaitForExit();
                runs.Add(line.Split(' ').Select(double.Parse).ToArray());
            }
            // Each column gets its own median, so the three parts need not add up exactly to the
            // total.
            double Median(int k) => Measure.Median(runs.Select(r => r[k]).ToArray());
            Console.WriteLine($"median of {Runs}: total {Median(0):F0} ms = read + decode {Median(1):F0} ms + sample and reduce {Median(2):F0} ms + encode and write {Median(3):F0} ms; peak RSS {Median(4):F0} MB");
            Console.WriteLine($"level: {runs[0][5]:F0} x {runs[0][6]:F0} cells, {runs[0][7]:F0} colours  (targets: <= 1000 ms, <= 300 MB)");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>One conversion; prints total, decode, reduce and write in ms, peak RSS in MB, and the level's size and colours.</summary>
    static void One(string photo)
    {
        var sw = Stopwatch.StartNew();
        var tex = Texture2D.LoadImage(photo);
        double decode = sw.Elapsed.TotalMilliseconds;
        var level = PictureConverter.Convert(tex, 24, 8, Background.Auto);
        // The stopwatch runs on through all stages, and each part is a difference: readings of
        // 400, 550 and 600 ms give decode 400, reduce 150 and write 50.
        double reduce = sw.Elapsed.TotalMilliseconds - decode;
        // The process id keeps the output apart from the photo: photo.jpg becomes photo.1234.png
        // in process 1234.
        string outPath = Path.ChangeExtension(photo, $".{Environment.ProcessId}.png");
        File.WriteAllBytes(outPath, level.EncodeToPNG());
        double total = sw.Elapsed.TotalMilliseconds;
        File.Delete(outPath);
        Console.WriteLine(string.Join(' ', total.ToString("F1"), decode.ToString("F1"), reduce.ToString("F1"), (total - decode - reduce).ToString("F1"),
            (PeakRss() / 1048576.0).ToString("F1"), level.width, level.height, level.CountColors()));
    }

    static long PeakRss()
    {
        // VmHWM is the peak resident size in kB, hence the factor 1024: a value of 204800 comes
        // out as 200 MB in One.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }

    /// <summary>Sky, hills and a sun with fine noise, so the JPEG has a photo's thousands of colours.</summary>
    static void MakePhoto(string path)
    {
        // The fixed seed makes the same photo on every run, so results stay comparable.
        var rng = new Random(11);
        var rgb = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // The hill line stays between 0.43 and 0.67 of the height, rows 1290 to 2010, so
                // the sun, which ends at row 1000, is never cut by it.
                double hill = Height * (0.55 + 0.08 * Math.Sin(x * 0.002) + 0.04 * Math.Sin(x * 0.011));
                double sun = Math.Sqrt(Math.Pow(x - 2900, 2) + Math.Pow(y - 700, 2));
                int n = rng.Next(-10, 11);
                (int r, int g, int b) c = y > hill ? (60 + y / 60, 130 + x % 97 / 8, 50) : sun < 300 ? (250, 220, 90) : (110 + y / 30, 160 + y / 40, 235);
                int i = (y * Width + x) * 3;
                // One noise value shifts all three channels, and the clamp stops a byte from
                // wrapping: the sun's red of 250 + 10 becomes 255, not 4.
                rgb[i] = (byte)Math.Clamp(c.r + n, 0, 255);
                rgb[i + 1] = (byte)Math.Clamp(c.g + n, 0, 255);
                rgb[i + 2] = (byte)Math.Clamp(c.b + n, 0, 255);
            }
        using var f = File.Create(path);
        new ImageWriter().WriteJpg(rgb, Width, Height, ColorComponents.RedGreenBlue, f, 90);
    }
}
