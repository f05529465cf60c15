/*
 * Checks the four walls around the blocks: how they fill the margins, how their fragments fly and
 * are put back, and how they are torn down. Each side has a shatter wall, a plain wall and a
 * hidden set of fragments. BuildPattern must come before UpdateWallPos, which places the walls
 * from the builder's view and makes the sets; DoWallsExplode then shows the sets. Index 0, used at
 * the start, hides the shatter walls and resets the fragments six seconds later, while index 1,
 * used at the clear, hides the plain walls and schedules no reset.
 */
using System.Numerics;
using PixelTilt.Blocks;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Blocks;

public class WallTests
{
    const float Eps = 1e-3f;

    /// <summary>
    /// Treats the scale as the full size, so half of it on either side of the position gives the
    /// two corners. This holds for walls without rotation.
    /// </summary>
    static (Vector3 min, Vector3 max) Box(Transform t) => (t.position - t.localScale * 0.5f, t.position + t.localScale * 0.5f);

    [Fact]
    public void WallsFillTheMarginsOfTheView()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(12, 9)));
        var b = s.builder;
        b.BuildPattern();
        s.walls.UpdateWallPos(b);
        var origin = b.transform.position;
        float halfW = b.blockSize * 12 * 0.5f, halfH = b.blockSize * 9 * 0.5f, hv = b.viewWidth * 0.5f;
        var w = s.walls;
        foreach (var (shatter, plain) in new[] { (w.leftWallShatter.transform, w.leftWall), (w.rightWallShatter.transform, w.rightWall),
                     (w.topWallShatter.transform, w.topWall), (w.bottomWallShatter.transform, w.bottomWall) })
        {
            Assert.True(shatter.gameObject.activeSelf && plain.gameObject.activeSelf);
            Assert.Equal(plain.localScale, shatter.localScale);
            // The two walls of a side share size, x and y but lie one block height apart in depth,
            // so the plain wall is already behind the shatter wall when that one is hidden.
            Assert.Equal(origin.Z - b.blockHeight * 0.5f, shatter.position.Z, Eps); // half a layer nearer the camera
            Assert.Equal(origin.Z + b.blockHeight * 0.5f, plain.position.Z, Eps);
            Assert.Equal(new Vector2(plain.position.X, plain.position.Y), new Vector2(shatter.position.X, shatter.position.Y));
        }
        var left = Box(w.leftWall);
        // The left wall runs from the edge of the view to the edge of the blocks, 6 block widths
        // from the middle, and is only as high as the 9 rows.
        Assert.Equal((-hv, origin.X - halfW), (left.min.X, left.max.X));
        Assert.Equal((origin.Y - halfH, origin.Y + halfH), (left.min.Y, left.max.Y));
        var right = Box(w.rightWall);
        Assert.Equal(origin.X + halfW, right.min.X, Eps);
        Assert.Equal(hv, right.max.X, Eps);
        var top = Box(w.topWall);
        // The top and bottom walls span the whole view, so the corners belong to them and the side
        // walls do not overlap them.
        Assert.Equal((-hv, hv), (top.min.X, top.max.X));
        Assert.Equal(origin.Y + halfH, top.min.Y, Eps);
        Assert.Equal(b.viewHeight, top.max.Y, Eps);
        var bottom = Box(w.bottomWall);
        // The view's lower edge is y = 0, so the bottom wall starts there and ends where the
        // blocks begin.
        Assert.Equal(0f, bottom.min.Y, Eps);
        Assert.Equal(origin.Y - halfH, bottom.max.Y, Eps);

        // Four hidden fragment sets, 20 to 40 each, with bodies that ignore gravity.
        foreach (var set in new[] { w.leftFragmentManager, w.rightFragmentManager, w.topFragmentManager, w.bottomFragmentManager })
        {
            Assert.False(set.gameObject.activeSelf);
            Assert.InRange(set.fragments.Count, 20, 40);
            Assert.All(set.fragments, f => Assert.Equal(15, f.gameObject.layer));
            Assert.All(set.fragments, f => Assert.False(f.fragmentRagid.useGravity));
            Assert.All(set.fragments, f => Assert.False(f.meshRenderer.castShadows));
        }
    }

    /// <summary>
    /// The order is left, right, top, bottom. The reset check pairs these sets with a list of plain
    /// walls by position, so both lists must keep it.
    /// </summary>
    static IEnumerable<FragmentsManager> Sets(WallController w) => new[] { w.leftFragmentManager, w.rightFragmentManager, w.topFragmentManager, w.bottomFragmentManager };

    [Fact]
    public void StartExplosionScattersFragmentsWithoutGravityAndSixSecondsLaterTheyStandAtThePlainWalls()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(12, 9)));
        Assert.True(s.stage.runner.Begin());
        var w = s.walls;
        // The push comes from a point 3 units behind the blocks, so fragments fly outwards and
        // towards the camera.
        var centre = s.builder.transform.position + new Vector3(0, 0, 3);
        // Noted right after the start, before any frame moves a fragment. The world position shows
        // the direction of flight, the local one whether the reset put the fragment back within
        // its set.
        var start = Sets(w).SelectMany(m => m.fragments).ToDictionary(f => f, f => (f.transform.position, f.transform.localPosition));
        Assert.False(w.leftWallShatter.gameObject.activeSelf || w.bottomWallShatter.gameObject.activeSelf);
        Assert.True(w.leftWall.gameObject.activeSelf);
        s.tw.Seconds(1f);
        foreach (var (f, (pos, _)) in start)
        {
            // A positive dot product means that the move points away from the centre. The exact
            // path is left open, since fragments may touch each other.
            var moved = f.transform.position - pos;
            Assert.True(Vector3.Dot(moved, pos - centre) > 0, $"{f.name} moved {moved}, not away from the centre");
        }
        // No gravity, the bottom wall's fragments included: they drift at the speed the push gave them.
        var v1 = w.bottomFragmentManager.fragments.Select(f => f.fragmentRagid.velocity.Y).ToArray();
        s.tw.Seconds(0.5f);
        var v2 = w.bottomFragmentManager.fragments.Select(f => f.fragmentRagid.velocity.Y).ToArray();
        // Pieces may knock each other, but gravity would take about 4.9 m/s from every one of them.
        float meanChange = v2.Zip(v1, (b, a) => b - a).Average();
        Assert.True(meanChange > -0.5f, $"the bottom fragments fall: mean change of vertical speed {meanChange}");

        // 1 + 0.5 + 4.3 = 5.8 s, just before the reset; the next 0.25 s reach 6.05 s, just after
        // it.
        s.tw.Seconds(4.3f); // 5.8 s after the start
        Assert.True(w.leftFragmentManager.gameObject.activeSelf);
        s.tw.Seconds(0.25f);
        foreach (var (set, plain) in Sets(w).Zip(new[] { w.leftWall, w.rightWall, w.topWall, w.bottomWall }))
        {
            Assert.False(set.gameObject.activeSelf);
            Assert.Equal(plain.position, set.transform.position);
        }
        foreach (var (f, (_, local)) in start)
        {
            // The set itself has moved to the plain wall, so only the local position can be
            // compared with the one noted at the start.
            Assert.True(Vector3.Distance(local, f.transform.localPosition) < 1e-3f);
            Assert.Equal(Vector3.Zero, f.fragmentRagid.velocity);
        }
        // A build gives the wall material wallColor; by now it must have changed to wallColor1.
        Assert.Equal(s.builder.colorPack.wallColor1, s.builder.wallMaterial.color);

        // The clear: plain walls go, the reset fragments fly again from there.
        w.DoWallsExplode(1);
        Assert.False(w.leftWall.gameObject.activeSelf || w.topWall.gameObject.activeSelf);
        Assert.All(Sets(w), m => Assert.True(m.gameObject.activeSelf));
        s.tw.Frames(5);
        // One moving fragment is enough to show that a set can be pushed again after its reset.
        // The limit of 0.01 is a squared speed, so it stands for 0.1.
        Assert.Contains(w.topFragmentManager.fragments, f => f.fragmentRagid.velocity.LengthSquared() > 0.01f);
    }

    [Fact]
    public void AClearBeforeSixSecondsIsStillResetAtTheSixSecondMark()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(3, 2)));
        s.stage.runner.Begin();
        var knife = s.Cutter();
        s.tw.Seconds(1f);
        // All six blocks of the 3 × 2 picture are cut in one go, which clears the stage while the
        // fragments of the start are still out.
        foreach (var b in s.builder.blockList) SceneFixture.Cut(b, knife);
        Assert.All(Sets(s.walls), m => Assert.True(m.gameObject.activeSelf));
        // This is 6.1 s after the start but only 5.1 s after the clear, so a reset counted from
        // the clear would come too late for the checks below.
        s.tw.Seconds(5.1f);
        Assert.All(Sets(s.walls), m => Assert.False(m.gameObject.activeSelf));
        Assert.All(Sets(s.walls).SelectMany(m => m.fragments), f => Assert.Equal(Vector3.Zero, f.fragmentRagid.velocity));
    }

    [Fact]
    public void ExplodingBeforeTheWallsArePlacedOnlyHidesThemAndTeardownDeletesTheFragments()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(3, 2)));
        var w = s.walls;
        // Shown by hand, so that hiding it can be seen although no wall has been placed yet.
        w.leftWall.gameObject.SetActive(true);
        w.DoWallsExplode(1);
        Assert.False(w.leftWall.gameObject.activeSelf);
        Assert.False(w.IsInvoking("ResetFragments"));

        s.builder.BuildPattern();
        w.UpdateWallPos(s.builder);
        // Collected before the teardown, so the objects can still be asked afterwards whether they
        // were destroyed.
        var sets = Sets(w).Select(m => m.gameObject).ToArray();
        w.ClearFrameFragments();
        s.tw.Frames(1);
        Assert.All(sets, g => Assert.True(g.isDestroyed));
        Assert.Empty(w.leftWallShatter.fragmentRoots);
    }
}

/// <summary>
/// Checks the order in which one explosion shows the four sets, and which index leads to a reset.
/// It calls DoWallsExplode itself, so no start or clear adds a second explosion.
/// </summary>
public class WallExplosionOrderTests
{
    /// <summary>Notes the moment its set is shown.</summary>
    sealed class ShowProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the probe's object is first shown, since OnEnable writes to it.
        /// </summary>
        public List<string> log = null!;
        protected internal override void OnEnable() => log.Add(gameObject.name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void SetsExplodeLeftRightTopBottomAndOnlyTheStartIsReset(int index)
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(12, 9)));
        var b = s.builder;
        var w = s.walls;
        // The stage waits switched off until it is started; show it as starting does.
        b.transform.root.gameObject.SetActive(true);
        w.transform.root.gameObject.SetActive(true);
        b.BuildPattern();
        w.UpdateWallPos(b);
        var log = new List<string>();
        var sets = new[] { w.leftFragmentManager, w.rightFragmentManager, w.topFragmentManager, w.bottomFragmentManager };
        // The sets are still hidden here, so OnEnable waits until the explosion shows them and the
        // log is in place by then.
        foreach (var set in sets) set.gameObject.AddComponent<ShowProbe>().log = log;
        w.DoWallsExplode(index);
        // Comparing the whole list also proves that each set was shown only once.
        Assert.Equal(sets.Select(m => m.gameObject.name), log);
        // Index 0 hides the shatter walls and schedules the reset; index 1 hides the plain ones and does not.
        var hidden = index == 0
            ? new[] { w.leftWallShatter.gameObject, w.rightWallShatter.gameObject, w.topWallShatter.gameObject, w.bottomWallShatter.gameObject }
            : new[] { w.leftWall.gameObject, w.rightWall.gameObject, w.topWall.gameObject, w.bottomWall.gameObject };
        Assert.All(hidden, go => Assert.False(go.activeSelf));
        s.tw.Seconds(6.05f);
        // For index 0 every set must be hidden again. For index 1 at least one must still be
        // showing, as nothing has put it back.
        Assert.Equal(index == 0, sets.All(m => !m.gameObject.activeSelf));
    }
}
