/*
 * Runs the cluster command in one pass: Run reads and checks the two sizes, BuildScene sets up a
 * builder in a fresh world, and the builder then makes its blocks. From there a headless run
 * prints the block count and ends, while a windowed one goes through AddView for a camera, label
 * and viewer before the host takes over. The sizes must be on the builder before Build is called,
 * which is why BuildScene returns it already filled in.
 */
using PixelTilt.Platform.Scene;
using System.Numerics;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.Store;
using PixelTilt.Platform.UI;

namespace PixelTilt.App;

using PixelTilt.Tools;

/// <summary><c>cluster --radius R --block-size B [--headless]</c>: builds the disc of blocks and counts or shows it.</summary>
public static class ClusterCommand
{
    /// <summary>
    /// Returns 0 after a headless count, 1 when a ToolException stops the run, and otherwise
    /// whatever code the window host gives. Other exception types pass through to the caller.
    /// </summary>
    public static int Run(GameOptions options, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var args = new ToolArgs("cluster", options.commandArgs, "--radius", "--block-size");
            if (args.positional.Count > 0) throw new ToolException($"cluster: unexpected '{args.positional[0]}' (see --help).");
            float radius = args.PositiveFloat("cluster", "--radius");
            float blockSize = args.PositiveFloat("cluster", "--block-size");
            ClusterBuilder.CheckSize(radius, blockSize); // before anything is built

            var world = new World { strict = true };
            var builder = BuildScene(world, radius, blockSize);
            builder.Build();
            if (options.headless)
            {
                // The count is the number of children under the builder's transform, so anything
                // else parented there would be counted as a block.
                stdout.WriteLine($"blocks: {builder.transform.childCount}");
                return 0;
            }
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
        // The template is scaled to nine tenths of the block size while the builder gets the full
        // figure: for 1, a scale of 0.9.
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
        // The field of view is taken as vertical; a window narrower than it is tall has a smaller
        // horizontal angle, whose half-tangent is the vertical one times the aspect.
        float halfNarrow = MathF.Atan(MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad) * MathF.Min(1f, aspect));
        // For radius 5 in a wide window, 6.25 / tan 25° gives about 13.4; at aspect 0.5 it doubles
        // to about 26.8. Small discs stop at 4.
        float distance = MathF.Max(4f, radius * 1.25f / MathF.Tan(halfNarrow));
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
        label.color = Color.White;

        var viewer = builder.gameObject.AddComponent<ClusterViewer>();
        viewer.builder = builder;
        viewer.label = label;
    }
}
