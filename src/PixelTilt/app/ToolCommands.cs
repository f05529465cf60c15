/*
 * Runs two command-line tools: one samples a picture down and saves it, the other builds a disc of
 * blocks to count or to view. Each Run reads its words through ToolArgs before it creates a World,
 * then sets up a component there and calls it directly. The result is an exit code: 1 after a
 * message on stderr when the input is refused, otherwise 0 or, for the cluster window, whatever
 * the host returns.
 */
using System.Globalization;
using PixelTilt.Platform.Scene;
using System.Numerics;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Store;
using PixelTilt.Platform.UI;

namespace PixelTilt.App;

using PixelTilt.Tools;

/// <summary>Reads a tool's own words after its subcommand: one optional picture path and --name value pairs.</summary>
sealed class ToolArgs
{
    /// <summary>
    /// Holds the words that are neither option nor option value, in order. The constructor sets no
    /// limit, so each command checks the count itself.
    /// </summary>
    public readonly List<string> positional = new();
    readonly Dictionary<string, string> values = new();

    /// <summary>
    /// With "--size" in known, the words "a.png --size 16" leave a.png in positional and "16" under
    /// "--size".
    /// </summary>
    public ToolArgs(string command, IReadOnlyList<string> words, params string[] known)
    {
        for (int i = 0; i < words.Count; i++)
        {
            string w = words[i];
            if (w.StartsWith("--", StringComparison.Ordinal))
            {
                if (!known.Contains(w)) throw new ToolException($"{command}: unknown option '{w}' (see --help).");
                if (i + 1 >= words.Count || words[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ToolException($"{command}: {w} needs a value.");
                if (!values.TryAdd(w, words[++i])) throw new ToolException($"{command}: {w} is given twice.");
            }
            else positional.Add(w);
        }
    }

    public string Required(string command, string name)
        => values.TryGetValue(name, out var v) ? v : throw new ToolException($"{command}: {name} is missing (see --help).");

    public int Int(string command, string name)
    {
        string v = Required(command, name);
        // A number too big for an int fails the parse just as "16.0" does, but "-3" passes, so a
        // caller that needs a range must test it.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new ToolException($"{command}: {name} takes a whole number, not '{v}'.");
        return n;
    }

    public float PositiveFloat(string command, string name)
    {
        string v = Required(command, name);
        // TryParse can accept "NaN", which would slip past the f <= 0 test below because
        // comparisons with it are false; the finite test stops it here.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new ToolException($"{command}: {name} takes a number, not '{v}'.");
        if (f <= 0) throw new ToolException($"{command}: {name} must be greater than 0, not {v}.");
        return f;
    }
}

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
            // Checked before the picture is loaded, so a refused name costs no work and leaves no
            // file.
            TextureSample.CheckName(name);

            var world = new World { strict = true };
            var sampler = world.CreateObject("TextureSample").AddComponent<TextureSample>();
            sampler.originalTex = Texture2D.LoadImage(args.positional[0]);
            sampler.sampleSize = size;
            sampler.outputName = name;
            sampler.dataFolder = options.dataDir;
            string path = sampler.SampleTexture();

            // Reads the saved file back, so the printed size and the level check below describe
            // what is on disk.
            var written = Texture2D.LoadPng(path);
            stdout.WriteLine($"wrote {path} ({written.width} x {written.height} pixels)");
            try
            {
                // The sample is already saved at this point, so a picture that breaks the level
                // rules only adds a note and the exit code stays 0.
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
            // Only these two exception types turn into a message and exit code 1; others pass on
            // to the caller.
            stderr.WriteLine($"PixelTilt: {e.Message}");
            return 1;
        }
    }
}

/// <summary><c>cluster --radius R --block-size B [--headless]</c>: builds the disc of blocks and counts or shows it.</summary>
public static class ClusterCommand
{
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var args = new ToolArgs("cluster", options.commandArgs, "--radius", "--block-size");
            if (args.positional.Count > 0) throw new ToolException($"cluster: unexpected '{args.positional[0]}' (see --help).");
            float radius = args.PositiveFloat("cluster", "--radius");
            float blockSize = args.PositiveFloat("cluster", "--block-size");

            var world = new World { strict = true };
            var builder = BuildScene(world, radius, blockSize);
            // Called directly instead of waiting for a frame, so the headless branch can count the
            // children without running the host.
            builder.Build();
            if (options.headless)
            {
                stdout.WriteLine($"blocks: {builder.transform.childCount}");
                return 0;
            }
            // Camera, help label and viewer are added only on the window path; the count needs
            // none of them.
            AddView(world, builder, radius);
            return new WindowHost().Run(world, new HostOptions
            {
                frames = options.frames,
                screenshotPath = options.screenshot,
                dataDir = DataFolder.TryResolve(options.dataDir),
                title = "PixelTilt cluster",
            });
        }
        catch (ToolException e)
        {
            stderr.WriteLine($"PixelTilt: {e.Message}");
            return 1;
        }
    }

    /// <summary>A spinning builder with a block template (a box drawn in a warm colour), as the cluster view shows it.</summary>
    public static ClusterBuilder BuildScene(World world, float radius, float blockSize)
    {
        var block = GameObject.CreateTemplate(world, "Block");
        // The template is scaled to nine tenths of the block size, 0.9 for a size of 1, while the
        // builder below gets the full size.
        block.transform.localScale = new Vector3(blockSize * 0.9f);
        block.AddComponent<MeshFilter>().sharedMesh = Meshes.Box();
        block.AddComponent<MeshRenderer>().sharedMaterial = new Material("block") { color = new Color(0.98f, 0.62f, 0.22f) };
        var root = world.CreateObject("Cluster");
        var builder = root.AddComponent<ClusterBuilder>();
        builder.radius = radius;
        builder.blockSize = blockSize;
        builder.blockPrefab = block;
        root.AddComponent<Rotation1>();
        return builder;
    }

    /// <summary>Camera far enough back to show the whole disc, the help label, and the keys.</summary>
    static void AddView(World world, ClusterBuilder builder, float radius)
    {
        var cam = world.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.backgroundColor = new Color(0.13f, 0.15f, 0.2f);
        // Far enough that the disc fits the narrower of the two view angles, with a margin.
        float aspect = world.screen.height > 0 ? (float)world.screen.width / world.screen.height : 1f;
        // Half the narrower view angle. A wide window keeps the 25 degrees that half of 50 gives;
        // at aspect 0.5 the tangent halves from 0.466 to 0.233, about 13 degrees. A height of zero
        // falls back to aspect 1, which avoids the division.
        float halfNarrow = MathF.Atan(MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad) * MathF.Min(1f, aspect));
        // The 1.25 is the margin: radius 10 in a wide window gives 12.5 / 0.466, about 26.8. Small
        // discs stop at 4, so radius 1 does not bring the camera in to 2.7.
        float distance = MathF.Max(4f, radius * 1.25f / MathF.Tan(halfNarrow));
        // Raised by 0.4 of the radius, so the camera looks slightly down on the centre once LookAt
        // has turned it.
        cam.transform.position = new Vector3(0, radius * 0.4f, -distance);
        cam.transform.LookAt(Vector3.Zero, Vector3.UnitY);

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UICanvas>();
        var labelObject = world.CreateObject("Help", canvas.transform);
        var rect = labelObject.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(1000, 200));
        var label = labelObject.AddComponent<Text>();
        label.fontSize = 44;
        label.color = Color.white;

        // Sits on the same object as the builder and its rotation, and is added last because it
        // needs the label made above.
        var viewer = builder.gameObject.AddComponent<ClusterViewer>();
        viewer.builder = builder;
        viewer.label = label;
    }
}
