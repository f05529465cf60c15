/*
 * Checks rotation order, Euler angles, and how a transform's local and world poses follow from
 * each other through its parents. Expected values are worked out by hand from quarter turns and
 * simple scales, and compared within a tolerance because the maths is in floats. Rotations are
 * compared by the angle between them, since different Euler triples can mean the same turn.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Platform.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The angle in degrees of the turn from a to b. The absolute value is needed because q and -q
    /// are the same rotation, and the clamp because rounding can push the dot product past 1, where
    /// Acos gives NaN. For a quarter turn the dot is 0.707, Acos gives 45 degrees, and doubling
    /// gives 90.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b)
        => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * EulerMath.Rad2Deg;

    [Fact]
    public void EulerTurnsAboutZThenXThenY()
    {
        var q = EulerMath.FromEuler(30, 40, 50);
        // A System.Numerics quaternion product applies its right-hand factor first, so this reads
        // z, then x, then y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * EulerMath.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * EulerMath.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * EulerMath.Deg2Rad);
        Assert.True(AngleBetween(stepwise, q) < 1e-3f);

        // Concretely: z 90 takes +x to +y, then x 90 takes +y to +z, then y 90 takes +z to +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(90, 90, 90)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, 0, 0)]     // reads back as 350
    [InlineData(0, 720 + 15, 0)]
    [InlineData(80, 200, 300)]
    [InlineData(90, 30, 0)]     // straight down: y and z share one axis
    [InlineData(270, 30, 0)]
    [InlineData(90, 30, 20)]
    public void EulerReadBackIsTheSameRotationWithin0To360(float x, float y, float z)
    {
        var tw = new TestWorld();
        var t = tw.Object().transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        // InRange accepts both its ends, so the upper one sits just under 360 to refuse 360
        // itself.
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        // Compares rotations, not angles: at x = 90 only y - z counts, so (90, 30, 20) may rightly
        // read back as (90, 10, 0).
        Assert.True(AngleBetween(EulerMath.FromEuler(x, y, z), EulerMath.FromEuler(e)) < 0.05f, $"read back {e}");
    }

    [Fact]
    public void ReadBackOfPlainAnglesGivesThemBack()
    {
        // The triple (190, 180, 170) is the same rotation, so this also pins which of the two is
        // read back.
        var e = EulerMath.ToEuler(EulerMath.FromEuler(-10, 0, 350));
        Near(new Vector3(350, 0, 350), e, 1e-2f);
    }

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        var tw = new TestWorld();
        var parent = tw.Object("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = tw.Object("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // Turning 90 about y takes +z to +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(new Vector3(0, 0, 1), Vector3.Transform(child.position, parent.worldToLocalMatrix));
        Near(Vector3.UnitX, child.forward);

        // Moving the parent moves the child's cached world pose with it.
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);

        // Setting a world position works back to a local one: the offset (0, 0, 4) turned back by
        // 90 is (-4, 0, 0), and halved for the scale is (-2, 0, 0).
        child.position = new Vector3(0, 5, 4);
        Near(new Vector3(-2, 0, 0), child.localPosition);
    }

    [Fact]
    public void ReparentingKeepsOrDropsTheWorldPose()
    {
        var tw = new TestWorld();
        var a = tw.Object("a").transform;
        a.position = new Vector3(5, 0, 0);
        a.eulerAngles = new Vector3(0, 90, 0);
        a.localScale = new Vector3(2, 2, 2);

        var keep = tw.Object("keep").transform;
        keep.position = new Vector3(1, 2, 3);
        keep.eulerAngles = new Vector3(0, 30, 0);
        keep.SetParent(a, true);
        Near(new Vector3(1, 2, 3), keep.position);
        Assert.True(AngleBetween(EulerMath.FromEuler(0, 30, 0), keep.rotation) < 1e-2f);
        // The world scale stays 1 under a parent of scale 2, so the local scale must have been
        // halved.
        Near(Vector3.One, keep.lossyScale);

        var drop = tw.Object("drop").transform;
        drop.position = new Vector3(1, 2, 3);
        drop.SetParent(a, false);
        Near(new Vector3(1, 2, 3), drop.localPosition);
        // The local pose is kept, so the object moves: (1, 2, 3) doubled and turned is (6, 4, -2),
        // plus (5, 0, 0) gives (11, 4, -2).
        Near(a.TransformPoint(new Vector3(1, 2, 3)), drop.position);

        Assert.Equal(new[] { keep, drop }, a.children);
        keep.SetParent(null, true);
        Near(new Vector3(1, 2, 3), keep.position);
        Assert.Equal(new[] { drop }, a.children);
        Assert.Contains(keep.gameObject, tw.world.roots);

        // drop is still a child of a, so this would close a loop of parents.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(drop));
    }

    [Fact]
    public void RotateTurnsAboutOwnOrWorldAxes()
    {
        var tw = new TestWorld();
        var t = tw.Object().transform;
        t.eulerAngles = new Vector3(90, 0, 0); // forward now points down
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(-Vector3.UnitY, t.forward); // turning about world up leaves a downward forward alone
        Near(Vector3.UnitX, t.up);
        t.Rotate(new Vector3(0, 90, 0), Space.Self);
        Near(Vector3.UnitX, t.up); // a turn about its own up leaves up where it was
        // Its own up is world +x by now, and a quarter turn about that takes -y to -z.
        Near(-Vector3.UnitZ, t.forward);
    }
}
