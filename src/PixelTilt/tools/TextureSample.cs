using PixelTilt.Platform.Store;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.Tools;

/// <summary>
/// Turns a large picture into a small pixel picture, one pixel per square cell of
/// <see cref="sampleSize"/> source pixels, and saves it as a PNG in the data folder's SaveImages.
/// </summary>
public sealed class TextureSample : Behaviour
{
    public const string SaveFolder = "SaveImages";

    /// <summary>The source picture.</summary>
    public Texture2D? originalTex;
    /// <summary>Side of one sample cell in source pixels; 1 or more.</summary>
    public int sampleSize = 1;
    /// <summary>Cells on the longer side instead of <see cref="sampleSize"/>; 0 samples by size.</summary>
    public int grid;
    /// <summary>Colours to reduce to (2 to 12); 0 keeps the sampled colours exactly.</summary>
    public int colours;
    /// <summary>Which colour becomes see-through.</summary>
    public Background background = Background.None;
    /// <summary>File name of the result, without folder and extension.</summary>
    public string outputName = "";
    /// <summary>The data folder to save under; null is the user's data folder.</summary>
    public string? dataFolder;

    /// <summary>Samples <see cref="originalTex"/> and writes NAME.png; returns the path written.</summary>
    public string SampleTexture()
    {
        CheckName(outputName);
        var source = originalTex ?? throw new ToolException("There is no picture to sample.");
        int? reduceTo = colours > 0 ? colours : null;
        var result = grid > 0
            ? PictureConverter.Convert(source, grid, reduceTo, background)
            : reduceTo != null || background.mode != BackgroundMode.None
                ? PictureConverter.Finish(Sample(source, sampleSize), reduceTo, background)
                : Sample(source, sampleSize);
        byte[] png = result.EncodeToPNG();

        // A missing SaveImages folder is made rather than failing the save.
        string folder = Path.Combine(DataFolder.Locate(dataFolder), SaveFolder);
        string path = Path.Combine(folder, outputName + ".png");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ToolException($"Cannot write '{path}': {e.Message}", e);
        }
        return path;
    }

    /// <summary>
    /// One output pixel per whole cell of s × s source pixels, read at the cell's centre (right of and
    /// above it for even s); a strip narrower than s at the right or top is left out. Any alpha above 0
    /// becomes fully opaque, so only fully transparent pixels stay see-through.
    /// </summary>
    public static Texture2D Sample(Texture2D source, int s)
    {
        if (s <= 0) throw new ToolException($"The sample size must be at least 1, not {s}.");
        int w = source.width / s, h = source.height / s;
        if (w == 0 || h == 0)
            throw new ToolException($"The sample size {s} is larger than the picture ({source.width} x {source.height}); it must be at most {Math.Min(source.width, source.height)}.");
        var src = source.GetPixels32();
        var output = new Texture2D(w, h);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var c = src[(y * s + s / 2) * source.width + x * s + s / 2];
                output.SetPixel(x, y, c with { a = c.a > 0 ? (byte)255 : c.a });
            }
        }
        output.Apply();
        return output;
    }

    /// <summary>The name can only name a file directly inside SaveImages.</summary>
    public static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ToolException("The output name is empty.");
        // Dots inside a name ("a..b") are part of it; only "." and ".." themselves name folders.
        if (name.Contains('/') || name.Contains('\\') || name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ToolException($"The output name '{name}' must be a plain file name: no folders, not '.' or '..'.");
    }
}
