/*
 * Checks the component that breaks a wall object into separate fragment objects. Fixture builds a
 * scaled, posed wall under a moved parent; each call to Fracture then adds one root beside the
 * wall, and the tool keeps these roots in fragmentRoots, newest last. Tests compare the pieces
 * with the wall in world space, and use VoronoiFractureTests.AssertConvexOutward to check each
 * mesh and get its volume. The last test skips the scene and runs the splitter itself over many
 * seeds.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Fracture;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Fracture;

public class MeshFractureTests
{
    /// <summary>
    /// A wall ready to fracture in a world of its own, so two fixtures can be compared without
    /// sharing anything.
    /// </summary>
    sealed class Fixture
    {
        public readonly TestWorld tw = new();
        public readonly GameObject stage, wall;
        public readonly MeshFracture tool;
        public readonly Material wallMat = new("wall");

        public Fixture(Vector3 scale, Vector3 position, Vector3 euler, int seed = 9)
        {
            stage = tw.Object("stage");
            // The parent is off the origin, so a mix-up of local and world positions would move
            // the pieces and fail the tests.
            stage.transform.position = new Vector3(0, 1, 2);
            wall = tw.Object("left wall", stage.transform);
            // A layer and a material of its own make it visible whether the pieces took them over
            // from the wall.
            wall.layer = 4;
            wall.AddComponent<MeshFilter>().sharedMesh = Meshes.Box();
            wall.AddComponent<MeshRenderer>().sharedMaterial = wallMat;
            wall.transform.localScale = scale;
            wall.transform.position = position;
            wall.transform.eulerAngles = euler;
            tool = wall.AddComponent<MeshFracture>();
            tool.seed = seed;
        }
    }

    [Theory]
    [InlineData(1.5f, 32f, 1f, 0f)]   // side wall, straight
    [InlineData(68.4f, 4f, 1f, 0f)]   // bottom wall spanning the view
    [InlineData(3f, 10f, 1f, 30f)]    // turned, to show the pieces follow the wall's pose
    public void FragmentsStandExactlyWhereTheWallStood(float sx, float sy, float sz, float turn)
    {
        var f = new Fixture(new Vector3(sx, sy, sz), new Vector3(-20, 17, -0.5f), new Vector3(0, turn, 10));
        var root = f.tool.Fracture()!;

        Assert.Same(root, f.tool.fragmentRoots[^1]);
        Assert.Same(f.stage.transform, root.transform.parent);
        Assert.InRange(root.transform.childCount, 20, 40);
        Assert.Equal(root.transform.childCount, f.tool.FragmentCount(new Vector3(sx, sy, sz)));

        // Brings world points back into the wall's unit box, which undoes turn and scale together;
        // the bounds are then ±0.5 for any wall, plus a little for rounding.
        var toWall = f.wall.transform.worldToLocalMatrix;
        double total = 0;
        foreach (var child in root.transform.children)
        {
            var piece = child.gameObject;
            Assert.Equal(4, piece.layer);
            Assert.Same(f.wallMat, piece.GetComponent<MeshRenderer>()!.sharedMaterial);
            var mesh = piece.GetComponent<MeshFilter>()!.sharedMesh!;
            total += VoronoiFractureTests.AssertConvexOutward(mesh, piece.name);
            // The size must be in the vertices and not in the transform. The volumes summed here
            // are measured on the raw mesh, so they match world volumes only at scale one.
            Assert.Equal(Vector3.One, child.lossyScale);
            foreach (var p in mesh.vertices)
            {
                // Back in the wall's own unit-box space, every corner lies inside the box.
                var q = Vector3.Transform(child.TransformPoint(p), toWall);
                Assert.True(MathF.Abs(q.X) <= 0.5001f && MathF.Abs(q.Y) <= 0.5001f && MathF.Abs(q.Z) <= 0.5001f, $"{piece.name}: {q}");
            }
        }
        // All corners lie inside the box, so a sum equal to the wall's volume speaks for pieces
        // without gaps or overlaps. The box has sides of 1 before scaling, hence sx * sy * sz.
        Assert.Equal(1.0, total / (sx * sy * sz), 3);
        // The wall is left alone: the game hides it when the pieces fly.
        Assert.True(f.wall.activeSelf);
        Assert.Equal(0, f.wall.transform.childCount);
    }

    [Fact]
    public void SameSeedGivesTheSamePiecesAndInsideMaterialWins()
    {
        // Both fixtures use the default seed and differ only in insideMaterial, which must change
        // the look of the pieces but not the break.
        var a = new Fixture(new Vector3(10, 3, 1), Vector3.Zero, Vector3.Zero);
        var b = new Fixture(new Vector3(10, 3, 1), Vector3.Zero, Vector3.Zero);
        var inside = new Material("inside");
        b.tool.insideMaterial = inside;
        var ra = a.tool.Fracture()!;
        var rb = b.tool.Fracture()!;
        Assert.Equal(ra.transform.children.Select(c => c.position), rb.transform.children.Select(c => c.position));
        Assert.All(rb.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(inside, r.sharedMaterial));
    }

    [Fact]
    public void DeleteRemovesOnlyTheLastFracture()
    {
        var f = new Fixture(new Vector3(4, 8, 1), Vector3.Zero, Vector3.Zero);
        var first = f.tool.Fracture()!;
        var second = f.tool.Fracture()!;
        // The pieces are listed before any deletion, so they can still be checked once their root
        // is gone.
        var firstPieces = first.transform.children.Select(c => c.gameObject).ToList();
        var secondPieces = second.transform.children.Select(c => c.gameObject).ToList();
        Assert.Equal(new[] { first, second }, f.tool.fragmentRoots);

        f.tool.DeleteLastFracture();
        // A frame runs before isDestroyed is read, so the check does not depend on the deletion
        // taking effect at once.
        f.tw.Frames(1);
        Assert.True(second.isDestroyed);
        Assert.All(secondPieces, p => Assert.True(p.isDestroyed));
        Assert.False(first.isDestroyed);
        Assert.All(firstPieces, p => Assert.False(p.isDestroyed));
        Assert.Equal(new[] { first }, f.tool.fragmentRoots);

        f.tool.DeleteLastFracture();
        f.tool.DeleteLastFracture(); // nothing left: no-op
        f.tw.Frames(1);
        Assert.True(first.isDestroyed);
        Assert.Empty(f.tool.fragmentRoots);
        Assert.False(f.wall.isDestroyed);
    }

    [Fact]
    public void AnObjectWithoutAMeshMakesNoRoot()
    {
        var tw = new TestWorld();
        var tool = tw.Object("bare").AddComponent<MeshFracture>();
        // With no mesh there is nothing to split: the result is null and no empty root is left in
        // the list.
        Assert.Null(tool.Fracture());
        Assert.Empty(tool.fragmentRoots);
    }

    [Fact]
    public void ManySeedsAllTileTheirWall()
    {
        // A sweep over break patterns, to catch the rare point layout that trips the clipping.
        var size = new Vector3(18.2f, 32, 1);
        // The count 20 + seed % 21 runs through 20 to 40: seed 1 asks for 21 pieces, seed 20 for
        // 40 and seed 21 for 20 again.
        for (int seed = 1; seed <= 60; seed++)
        {
            var cells = VoronoiFracture.Split(Vector3.Zero, size, 20 + seed % 21, new Random(seed));
            Assert.Equal(20 + seed % 21, cells.Count);
            double total = 0;
            // The seed goes into the message, so a failing layout can be built again.
            foreach (var c in cells) total += VoronoiFractureTests.AssertConvexOutward(c.mesh, $"seed {seed}");
            Assert.Equal(1.0, total / (size.X * size.Y * size.Z), 3);
        }
    }
}
