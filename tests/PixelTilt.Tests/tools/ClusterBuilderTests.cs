/*
 * Checks the block disc that ClusterBuilder lays out, the per-frame turn of Rotation1 and the key
 * handling of ClusterViewer. The builder tests get a fresh world and a configured builder from
 * Scene, call Build directly and read the outcome from the builder's children, so no frame has to
 * pass. The spinner and viewer tests step the world instead, because what they check happens frame
 * by frame.
 */
using PixelTilt.App;
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Tools;
using Xunit;

namespace PixelTilt.Tests.Tools;

public class ClusterBuilderTests
{
    static (TestWorld tw, ClusterBuilder builder, GameObject template) Scene(float radius, float blockSize = 1f)
    {
        var tw = new TestWorld();
        var template = GameObject.CreateTemplate(tw.world, "Block");
        var builder = tw.Object("cluster").AddComponent<ClusterBuilder>();
        builder.radius = radius;
        builder.blockSize = blockSize;
        builder.blockPrefab = template;
        return (tw, builder, template);
    }

    /// <summary>
    /// Local positions in child order, so results don't depend on where the builder stands or how
    /// it is turned.
    /// </summary>
    static Vector3[] Positions(ClusterBuilder b) => b.transform.children.Select(c => c.localPosition).ToArray();

    /// <summary>
    /// With blocks 1 apart, radius 2 takes 5 points in the middle column, 3 in each column beside
    /// it and 1 at each end: 5 + 3 + 3 + 1 + 1 = 13. Halving both numbers keeps the count, and a
    /// radius below one block leaves only the centre.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5)]
    [InlineData(2f, 1f, 13)]
    [InlineData(1f, 0.5f, 13)]
    [InlineData(0.5f, 1f, 1)]
    public void DiscHoldsEveryGridPointWithinTheRadius(float radius, float blockSize, int count)
    {
        var (_, builder, _) = Scene(radius, blockSize);
        builder.Build();
        var at = Positions(builder);
        Assert.Equal(count, at.Length);
        Assert.All(at, p => Assert.True(p.Length() <= radius && p.Z == 0));
        Assert.Equal(at.Length, at.Distinct().Count());
    }

    [Fact]
    public void RadiusOneIsTheCentreAndItsFourNeighbours()
    {
        var (_, builder, _) = Scene(1f);
        builder.Build();
        // The comparison is ordered: x ascending, then y ascending within each x.
        Assert.Equal([new(-1, 0, 0), new(0, -1, 0), new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], Positions(builder));
    }

    [Fact]
    public void BuildTwiceDoublesEveryPointAndClearRemovesAllAtOnce()
    {
        var (_, builder, _) = Scene(2f);
        builder.Build();
        builder.Build();
        var at = Positions(builder);
        // Build adds to the blocks already there, so two calls give 2 * 13.
        Assert.Equal(26, at.Length);
        Assert.All(at.GroupBy(p => p), g => Assert.Equal(2, g.Count()));

        // Collected before Clear, since afterwards the children no longer lead to these objects.
        var blocks = builder.transform.children.Select(c => c.gameObject).ToList();
        builder.Clear();
        Assert.Equal(0, builder.transform.childCount);
        Assert.All(blocks, b => Assert.True(b.isDestroyed)); // gone within the call, not at the frame's end
    }

    [Fact]
    public void BlocksTakeTheTemplatesPoseAsLocalUnderATurnedBuilder()
    {
        // Blocks of 2 in a radius of 1 leave only the centre point, so there is a single block to
        // inspect.
        var (_, builder, template) = Scene(1f, 2f);
        template.transform.localRotation = EulerMath.FromEuler(0, 0, 45);
        template.transform.localScale = new Vector3(0.5f);
        template.transform.localPosition = new Vector3(9, 9, 9);
        builder.transform.position = new Vector3(10, 0, 0);
        builder.transform.rotation = EulerMath.FromEuler(0, 90, 0);

        builder.Build();

        var block = Assert.Single(builder.transform.children);
        Assert.Equal(Vector3.Zero, block.localPosition);
        Assert.Equal(new Vector3(0.5f), block.localScale);
        Assert.True(Quaternion.Dot(template.transform.localRotation, block.localRotation) > 0.99999f);
        Assert.True(block.gameObject.activeInHierarchy);
    }

    [Fact]
    public void SpinnerTurnsFourDegreesPerFrameAboutItsOwnUpWhateverTheFrameTime()
    {
        var tw = new TestWorld();
        var spinner = tw.Object("spinner");
        var tilt = EulerMath.FromEuler(30, 0, 0);
        spinner.transform.rotation = tilt;
        spinner.AddComponent<Rotation1>();

        tw.world.Step(1f / 60f);
        tw.world.Step(0.5f);
        for (int i = 0; i < 8; i++) tw.world.Step(1f / 30f);

        // Ten steps of three different lengths at 4 degrees each make 40. The turn is the
        // right-hand factor, so it applies first, in the spinner's own frame, and the tilt
        // follows.
        var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * EulerMath.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.transform.rotation)) > 0.99999f);
        // Its own up stays where the tilt put it.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, tilt), spinner.transform.up) < 1e-4f);
    }
}

public class ClusterViewerTests
{
    [Fact]
    public void KeysRebuildClearAndChangeTheRadius()
    {
        var tw = new TestWorld();
        var input = new PixelTilt.Platform.Input.ScriptedInput();
        tw.world.inputSource = input;
        var builder = ClusterCommand.BuildScene(tw.world, 1f, 1f);
        var viewer = builder.gameObject.AddComponent<ClusterViewer>();
        viewer.builder = builder;
        builder.Build();
        Assert.Equal(5, builder.transform.childCount);

        // Each Wait(1) puts the next key one frame later, so the frame counts below must stay in
        // step with this script: Space, C, Up, Down, Down.
        input.Key(PixelTilt.Platform.Input.Key.Space).Wait(1).Key(PixelTilt.Platform.Input.Key.C).Wait(1).Key(PixelTilt.Platform.Input.Key.Up).Wait(1).Key(PixelTilt.Platform.Input.Key.Down).Wait(1).Key(PixelTilt.Platform.Input.Key.Down);
        tw.Frames(1);
        Assert.Equal(5, builder.transform.childCount); // rebuilt, not doubled
        tw.Frames(1);
        Assert.Equal(0, builder.transform.childCount);
        tw.Frames(1);
        Assert.Equal(2f, builder.radius);
        Assert.Equal(13, builder.transform.childCount);
        tw.Frames(2);
        Assert.Equal(1f, builder.radius); // never below one block
        Assert.Equal(5, builder.transform.childCount);
        builder.radius = ClusterBuilder.MaxBlocksToEdge;
        input.Key(PixelTilt.Platform.Input.Key.Up);
        tw.Frames(1);
        Assert.Equal(ClusterBuilder.MaxBlocksToEdge, builder.radius); // nor beyond what the view shows
    }
}
