using System.Diagnostics;
using Raylib_cs;
using PixelTilt.Platform.Host;

namespace PixelTilt.Bench;

/// <summary>
/// Start-up as a player meets it, each run a fresh process timed from start to exit, interleaved
/// round by round so the machine's load falls on every command alike: published builds of the game
/// (<c>NAME=PATH</c>, one per build setting), <c>dotnet run</c> of the already built project, and a
/// bare Raylib window. "window" is <c>--frames 1</c> in a window (start, first frame shown, close);
/// "headless" is <c>--headless --frames 1</c>. Needs a display or Xvfb.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string name => "startup";
    public string description => "process start to first frame and exit: published builds (NAME=PATH ...) vs dotnet run vs a bare Raylib window";

    public void Run(string[] args)
    {
        int rounds = 7;
        var commands = new List<(string label, string file, string[] prefix, bool headless)>();
        string bench = Environment.ProcessPath!;
        string self = typeof(StartupBench).Assembly.Location;
        foreach (var a in args)
        {
            if (a.StartsWith("--rounds=", StringComparison.Ordinal)) { rounds = int.Parse(a["--rounds=".Length..]); continue; }
            int eq = a.IndexOf('=');
            if (eq <= 0) throw new ArgumentException($"startup takes NAME=PATH of a published game or --rounds=N, not '{a}'");
            commands.Add(($"{a[..eq]} window", a[(eq + 1)..], [], false));
            commands.Add(($"{a[..eq]} headless", a[(eq + 1)..], [], true));
        }
        string project = Path.Combine(RepoRoot(), "src", "PixelTilt");
        commands.Add(("dotnet run window", "dotnet", ["run", "--project", project, "--"], false));
        commands.Add(("dotnet run headless", "dotnet", ["run", "--project", project, "--"], true));
        commands.Add(("bare Raylib window", bench, bench.EndsWith("dotnet", StringComparison.Ordinal) ? [self, "barewindow"] : ["barewindow"], false));

        using var display = XDisplay.Ensure();
        if (!DisplayCheck.HasDisplay()) { Console.WriteLine("no display and no Xvfb: cannot run"); return; }
        string data = Directory.CreateTempSubdirectory("pixeltilt-startup").FullName;
        try
        {
            var times = commands.Select(_ => new List<double>()).ToList();
            int failed = 0;
            for (int round = -1; round < rounds; round++) // round -1 warms the disk cache and the data folder
                for (int c = 0; c < commands.Count; c++)
                {
                    var (label, file, prefix, headless) = commands[c];
                    var gameArgs = label.StartsWith("bare", StringComparison.Ordinal) ? [] :
                        headless ? new[] { "--headless", "--frames", "1", "--data-dir", data } : new[] { "--frames", "1", "--data-dir", data };
                    double ms;
                    // A window that cannot reach the display at once ends the process early; such a run is no sample.
                    while (!Time(file, [.. prefix, .. gameArgs], out ms))
                        if (++failed > 10) throw new InvalidOperationException($"{label}: too many failed starts");
                    if (round >= 0) times[c].Add(ms);
                }
            Console.WriteLine($"{rounds} rounds, medians (min .. max), ms; {failed} failed starts run again:");
            for (int c = 0; c < commands.Count; c++)
            {
                var t = times[c].ToArray();
                Console.WriteLine($"  {commands[c].label,-28} {Measure.Median(t),7:F0}   ({t.Min():F0} .. {t.Max():F0})");
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Runs the command to its end; false (and its error output) when it did not exit cleanly.</summary>
    static bool Time(string file, string[] args, out double ms)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode == 0) return true;
        var last = errors.ToString().Trim().Split('\n').TakeLast(2);
        Console.WriteLine($"  ({Path.GetFileName(file)} {string.Join(' ', args)} exited with {p.ExitCode}: {string.Join(" / ", last)})");
        return false;
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PixelTilt.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("PixelTilt.sln not found above the benchmark.");
    }
}

/// <summary>The floor for <see cref="StartupBench"/>: a Raylib window with the game's size and flags, one cleared frame, closed.</summary>
public sealed class BareWindowBench : IBenchmark
{
    public string name => "barewindow";
    public string description => "one frame in a bare Raylib window, then exit (the startup benchmark's floor)";

    public void Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "PixelTilt bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }
}
