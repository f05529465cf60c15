using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using PixelTilt.Platform.Host;

namespace PixelTilt.Bench;

/// <summary>
/// Start to first frame: the game's window (--frames 1) against a bare Raylib window drawing one
/// cleared frame of the same size, each a fresh process started the same way, alternated in one run.
/// Each process reports when its first frame was on screen, counted from its own start.
/// </summary>
public sealed class FirstFrameBench : IBenchmark
{
    public string name => "firstframe";
    public string description => "window start to first frame: the game vs a bare Raylib window, alternated";

    const string FirstFrame = "first frame: ";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bare") { Bare(); return; }
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        using var display = XDisplay.Ensure();
        if (!DisplayCheck.HasDisplay()) { Console.WriteLine("no display and no Xvfb: cannot run"); return; }
        string game = Path.Combine(AppContext.BaseDirectory, "PixelTilt.dll");
        string self = Path.Combine(AppContext.BaseDirectory, "PixelTilt.Bench.dll");
        var ours = new List<double>();
        var bare = new List<double>();
        // One of each first, uncounted: it fills the file cache for both.
        for (int i = -1; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("pixeltilt-start-");
            try
            {
                double? g = Child(game, "--frames", "1", "--stats", "--data-dir", dir.FullName);
                double? b = Child(self, "firstframe", "--bare");
                if (i < 0) continue;
                if (g is double gv) ours.Add(gv);
                if (b is double bv) bare.Add(bv);
            }
            finally
            {
                dir.Delete(true);
            }
        }
        if (ours.Count == 0 || bare.Count == 0) { Console.WriteLine("no first frame reported"); return; }
        double mo = Measure.Median(ours.ToArray()), mb = Measure.Median(bare.ToArray());
        Console.WriteLine($"game window : median {mo:F0} ms, worst {ours.Max():F0} ms ({ours.Count} runs)");
        Console.WriteLine($"bare window : median {mb:F0} ms, worst {bare.Max():F0} ms ({bare.Count} runs)");
        Console.WriteLine($"ratio (median game / median bare): {mo / mb:F2}");
    }

    static double? Child(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(FirstFrame, StringComparison.Ordinal)
                && double.TryParse(line[FirstFrame.Length..].Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
                return ms;
        return null;
    }

    /// <summary>The reference: open a window of the game's size, show one cleared frame, close.</summary>
    static void Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Console.WriteLine(FormattableString.Invariant($"{FirstFrame}{FrameStats.SinceProcessStartMs():F0} ms after start"));
        Raylib.CloseWindow();
    }
}
