/*
 * Turns the argument list into a GameOptions in two stages. Parse first walks the arguments once,
 * with Value, Int and PositiveInt fetching and checking what follows an option and moving the
 * shared index past it. Once all of them are read, it checks the combinations that make no sense
 * together. The first problem found ends the parse with a CommandLineException, so a caller never
 * gets half-filled options.
 */
using System.Globalization;
using PixelTilt.Platform.Render;

namespace PixelTilt.App;

/// <summary>Reads the command line; a bad option is one clear message.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a change to one needs the other looked at. Parse
    /// also accepts --anti-aliasing, --drop and --shot-at, which this text does not list.
    /// </summary>
    public const string Usage = """
        PixelTilt: tilt the board, fill the picture.

        usage: PixelTilt [options]                 play in a window
               PixelTilt sample PICTURE --size S --name NAME
                                                  one pixel per S x S cell, saved as
                                                  DATA/SaveImages/NAME.png (DATA: see --data-dir)
               PixelTilt sample PICTURE --grid N [--colours K] [--background B] --name NAME
                                                  N cells (2-64) on the longer side; K colours
                                                  (2-12) merged by likeness; B is auto (the
                                                  border's colour), none or #RRGGBB; always a
                                                  picture the game plays (PNG, JPEG, BMP, TGA, GIF)
               PixelTilt cluster --radius R --block-size B [--headless]
                                                  show (or count) the disc of blocks

        options:
          --headless          run without a window (fixed 1/60 s frames)
          --frames N          stop after N frames
          --autoplay          let the autoplay player play
          --levels N          with --autoplay: stop after N cleared levels
          --seed N            seed the random generator for a repeatable run
          --data-dir DIR      keep saved progress, analytics and the tools' pictures in DIR
                              (default: $XDG_DATA_HOME or ~/.local/share, then PixelTilt/)
          --screenshot FILE   with --frames: save the window as PNG after the last frame
          --mode MODE         picture (default) or blocks
          --scene FILE        for level designers: play this scene file instead of the
                              bundled assets/scene.json
          --stats             at the end, print frame times (median, p95, p99, worst),
                              the median fps and the share of update, physics and draw;
                              F3 in the window shows the same figures
          --debug             turn on the testers' keys: M rebuilds the picture, G pours gems,
                              P spins the block stage (without it they do nothing)
          --help              show this text
          --version           print the version
        """;

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        int i = 0;
        // A command counts only as the very first argument: in "--headless cluster" the second
        // word is refused as an unknown option.
        if (args.Count > 0 && (args[0] == "sample" || args[0] == "cluster"))
        {
            o.command = args[0];
            i = 1;
        }
        for (; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--stats": o.stats = true; break;
                case "--anti-aliasing":
                    var aa = Value(args, ref i, a);
                    // Names must match exactly, case included; the last arm turns anything else
                    // into an error that lists the choices.
                    o.antiAliasing = aa switch
                    {
                        "msaa4" => AntiAliasing.Msaa4,
                        "msaa2" => AntiAliasing.Msaa2,
                        "filter" => AntiAliasing.EdgeFilter,
                        "none" => AntiAliasing.None,
                        _ => throw new CommandLineException($"--anti-aliasing takes msaa4, msaa2, filter or none, not '{aa}'."),
                    };
                    break;
                case "--debug": o.debug = true; break;
                case "--help" or "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--frames": o.frames = PositiveInt(args, ref i, a); break;
                case "--levels": o.levels = PositiveInt(args, ref i, a); break;
                // Zero and negative seeds are allowed, unlike the counts above: "-5" gets through
                // Value because it starts with one dash, not two.
                case "--seed": o.seed = Int(args, ref i, a); break;
                case "--data-dir": o.dataDir = Value(args, ref i, a); break;
                case "--screenshot": o.screenshot = Value(args, ref i, a); break;
                case "--scene": o.scene = Value(args, ref i, a); break;
                case "--drop": o.drop = Value(args, ref i, a); break;
                case "--shot-at":
                    o.shotAt = Value(args, ref i, a);
                    if (Array.IndexOf(UI.ScreenshotPhase.Names, o.shotAt) < 0)
                        throw new CommandLineException($"--shot-at takes one of {string.Join(", ", UI.ScreenshotPhase.Names)}, not '{o.shotAt}'.");
                    break;
                case "--mode":
                    o.mode = Value(args, ref i, a);
                    if (o.mode is not ("picture" or "blocks"))
                        throw new CommandLineException($"--mode takes 'picture' or 'blocks', not '{o.mode}'.");
                    break;
                default:
                    // With a command, whatever the switch does not know is kept in order for the
                    // command to judge. "cluster --radius 5 --headless" leaves "--radius" and "5"
                    // in commandArgs, while --headless is taken here and sets its flag.
                    if (o.command != null) { o.commandArgs.Add(a); break; }
                    throw new CommandLineException($"unknown option '{a}' (see --help).");
            }
        }
        // These checks wait until the loop is over so that the order of options does not matter:
        // "--screenshot a.png --frames 5" and the reverse both pass.
        if (o.screenshot != null && o.frames == null)
            throw new CommandLineException("--screenshot needs --frames N to say when to take it.");
        if (o.screenshot != null && o.headless)
            throw new CommandLineException("--screenshot needs the window; leave out --headless.");
        // Since --screenshot has already been checked against --frames, a --shot-at that passes
        // here has a frame limit too.
        if (o.shotAt != null && o.screenshot == null)
            throw new CommandLineException("--shot-at says when to take the --screenshot; add --screenshot FILE.");
        if (o.levels != null && !o.autoplay)
            throw new CommandLineException("--levels counts levels played by --autoplay; add --autoplay.");
        return o;
    }

    static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        // A following word that starts with "--" is taken as the next option, not a value, so
        // "--scene --debug" reports a missing value instead of loading a file called "--debug".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value.");
        // Steps the caller's index onto the value, and the loop's own i++ then steps past it. With
        // "--frames 10" at index 0, this returns "10" and leaves i at 1, so reading goes on at 2.
        return args[++i];
    }

    static int Int(IReadOnlyList<string> args, ref int i, string name)
    {
        var v = Value(args, ref i, name);
        // A leading sign is allowed; "1.5", "1,000" and numbers beyond the int range, such as
        // 2147483648, all fail with the same message.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{name} takes a whole number, not '{v}'.");
        return n;
    }

    static int PositiveInt(IReadOnlyList<string> args, ref int i, string name)
    {
        int n = Int(args, ref i, name);
        // Text that is no number has already been refused by Int, so only zero and negative
        // numbers are caught here.
        if (n <= 0) throw new CommandLineException($"{name} must be at least 1, not {n}.");
        return n;
    }
}
