using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.App;

using PixelTilt.Tools;

/// <summary><c>sample PICTURE --size S --name NAME</c>: samples a picture down and saves it in SaveImages.</summary>
public static class SampleCommand
{
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var args = new ToolArgs("sample", options.commandArgs, "--size", "--name");
            if (args.positional.Count != 1)
                throw new ToolException(args.positional.Count == 0
                    ? "sample: give the picture to sample (see --help)."
                    : $"sample: give one picture, not {args.positional.Count}.");
            int size = args.Int("sample", "--size");
            if (size <= 0) throw new ToolException($"sample: --size must be at least 1, not {size}.");
            string name = args.Required("sample", "--name");
            TextureSample.CheckName(name);

            var world = new World { strict = true };
            var sampler = world.CreateObject("TextureSample").AddComponent<TextureSample>();
            sampler.originalTex = Texture2D.LoadImage(args.positional[0]);
            sampler.sampleSize = size;
            sampler.outputName = name;
            sampler.dataFolder = options.dataDir;
            string path = sampler.SampleTexture();

            var written = Texture2D.LoadPng(path);
            stdout.WriteLine($"wrote {path} ({written.width} x {written.height} pixels)");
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
