/*
 * Checks the words after the subcommand, samples one picture through a TextureSample component and
 * reports the file it wrote. The options are read and range-checked first, then a World is created
 * just to host the component, whose fields must be set before SampleTexture runs. The saved file
 * is then loaded again for the report and for the level check. Bad input surfaces as a
 * ToolException or PictureException, which becomes one line on stderr.
 */
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.App;

using PixelTilt.Tools;

/// <summary><c>sample PICTURE --size S --name NAME</c>: samples a picture down and saves it in SaveImages.</summary>
public static class SampleCommand
{
    /// <summary>
    /// Returns 0 once the picture is written, even if it cannot serve as a level, and 1 after a
    /// ToolException or PictureException; other exceptions pass through to the caller.
    /// </summary>
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var args = new ToolArgs("sample", options.commandArgs, "--size", "--grid", "--colours", "--background", "--name");
            if (args.positional.Count != 1)
                throw new ToolException(args.positional.Count == 0
                    ? "sample: give the picture to sample (see --help)."
                    : $"sample: give one picture, not {args.positional.Count}.");
            // Equal answers mean both options were given or neither, so this one test refuses both
            // cases.
            if (args.Has("--size") == args.Has("--grid"))
                throw new ToolException("sample: give either --size S (source pixels per cell) or --grid N (cells on the longer side).");
            // These values reach the sampler for options left out: with --grid 32, size stays 1;
            // with --size 8, grid stays 0.
            int size = 1, grid = 0, colours = 0;
            if (args.Has("--size"))
            {
                size = args.Int("sample", "--size");
                if (size <= 0) throw new ToolException($"sample: --size must be at least 1, not {size}.");
            }
            else
            {
                grid = args.Int("sample", "--grid");
                if (grid < PictureConverter.MinGrid || grid > PictureConverter.MaxGrid)
                    throw new ToolException($"sample: --grid takes {PictureConverter.MinGrid} to {PictureConverter.MaxGrid} cells, not {grid}.");
            }
            if (args.Has("--colours"))
            {
                colours = args.Int("sample", "--colours");
                if (colours < PictureConverter.MinColors || colours > PictureConverter.LevelColorCap)
                    throw new ToolException($"sample: --colours takes {PictureConverter.MinColors} to {PictureConverter.LevelColorCap}, not {colours}.");
            }
            var background = args.Has("--background") ? Background.Parse(args.Required("sample", "--background")) : Background.None;
            string name = args.Required("sample", "--name");
            TextureSample.CheckName(name);

            var world = new World { strict = true };
            var sampler = world.CreateObject("TextureSample").AddComponent<TextureSample>();
            sampler.originalTex = Texture2D.LoadImage(args.positional[0]);
            sampler.sampleSize = size;
            sampler.grid = grid;
            sampler.colours = colours;
            sampler.background = background;
            sampler.outputName = name;
            sampler.dataFolder = options.dataDir;
            string path = sampler.SampleTexture();

            // Reading the file back makes the reported size and colour count those of the saved
            // picture.
            var written = Texture2D.LoadPng(path);
            stdout.WriteLine($"wrote {path} ({written.width} x {written.height} pixels, {written.CountColors()} colours)");
            // This inner try keeps a failed level check from reaching the outer catch, which would
            // return 1 although the file exists.
            try
            {
                LevelPictures.Check(written, path);
            }
            catch (PictureException e)
            {
                stderr.WriteLine($"note: it will not play as a level yet. {e.Message}");
            }
            return 0;
        }
        catch (Exception e) when (e is ToolException or PictureException)
        {
            stderr.WriteLine($"PixelTilt: {e.Message}");
            return 1;
        }
    }
}
