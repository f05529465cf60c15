/*
 * Turns the command line into HostOptions and runs the named demo scene, whose result becomes the
 * exit code; bad usage ends with 2.
 */
using PixelTilt.Platform.Host;
using PixelTilt.Samples;

// PixelTilt.Samples SCENE [--frames N] [--screenshot FILE] [--data-dir DIR]
const string usage = "usage: PixelTilt.Samples SCENE [--frames N] [--screenshot FILE] [--data-dir DIR]";
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine($"{usage}\nscenes: {string.Join(", ", DemoScenes.Names)}");
    return 2;
}
var options = new HostOptions();
for (int i = 1; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        // A missing, non-numeric or non-positive count fails the guard and falls to default as a
        // bad option. The i++ skips the value just used.
        case "--frames" when int.TryParse(value, out int n) && n > 0: options.frames = n; i++; break;
        case "--screenshot" when value != null: options.screenshotPath = value; i++; break;
        case "--data-dir" when value != null: options.dataDir = value; i++; break;
        default:
            Console.Error.WriteLine($"PixelTilt.Samples: bad option '{args[i]}'\n{usage}");
            return 2;
    }
}
return DemoScenes.Run(args[0], options);
