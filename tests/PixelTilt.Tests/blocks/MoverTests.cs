/*
 * Checks how the stage's hole travels and pulls pieces, how its trigger changes their layers, and
 * how a frame speeds up and stops. Tests of the moving or pulling hole go through Hole, which sets
 * its limits, speed and force and shows the stage; Piece then adds a loose body near it. Time
 * passes only in the Frames and Seconds calls, at 60 frames a second, so the expected positions
 * are speed multiplied by time. The trigger theory calls the enter and exit handlers directly, and
 * the frame test needs only a bare TestWorld.
 */
using System.Numerics;
using PixelTilt.Blocks;
using PixelTilt.Core;
using PixelTilt.Platform.Physics;
using Xunit;

namespace PixelTilt.Tests.Blocks;

public class MoverTests
{
    /// <summary>A hole at x = 0 in a stage of the given half width, switched on.</summary>
    static HoleController Hole(SceneFixture s, float halfWidth, float speed = 2f)
    {
        // The hole turns at plus and minus this width. It is read while the hole moves, so a test
        // may change it later and see the effect on the next frame.
        s.builder.currentLevelHalfWidth = halfWidth;
        var hole = s.stage.hole;
        hole.moveSpeed = speed;
        hole.attractForce = 20f;
        hole.transform.position = new Vector3(0, 1, -4);
        // The stage waits switched off until it is started. Showing its root by hand lets the hole
        // run without the wall explosion that a real start brings.
        s.stage.runner.stageRoot.SetActive(true);
        return hole;
    }

    [Fact]
    public void HoleTravelsToEachLimitStopsExactlyThereAndTurns()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(3, 3)));
        var hole = Hole(s, 3f);
        s.tw.Frames(1); // its first frame
        float x0 = hole.transform.position.X;
        Assert.Equal(-2f / 60f, x0, 1e-4f); // first towards −x
        // 1 + 89 frames are 1.5 s, and 1.5 s at 2 units a second is just the 3 units to the limit.
        s.tw.Frames(89); // 1.5 s in all
        Assert.Equal(-3f, hole.transform.position.X, 1e-4f);
        if (hole.transform.position.X != -3f) s.tw.Frames(1); // float steps may land a hair short of the limit
        Assert.Equal(-3f, hole.transform.position.X); // held exactly on the limit
        s.tw.Frames(1);
        Assert.True(hole.transform.position.X > -3f);
        s.tw.Frames(180);
        Assert.Equal(3f, hole.transform.position.X, 1e-3f); // across to +3 in 3 s
        if (hole.transform.position.X != 3f) s.tw.Frames(1);
        s.tw.Frames(1);
        Assert.True(hole.transform.position.X < 3f);
        Assert.Equal(new Vector2(1, -4), new Vector2(hole.transform.position.Y, hole.transform.position.Z));

        // The stage narrows while the hole is beyond the new limit on its way to +x.
        s.tw.Seconds(3.5f); // past −3 and back up to about −2
        // The hole is heading for +x here, so 1.5 lies beyond the new limit of 1. It must be
        // brought back to exactly 1 in one frame and turn only on the next.
        hole.transform.position = new Vector3(1.5f, 1, -4);
        s.builder.currentLevelHalfWidth = 1f;
        s.tw.Frames(1);
        Assert.Equal(1f, hole.transform.position.X);
        s.tw.Frames(1);
        Assert.True(hole.transform.position.X < 1f);
    }

    static Rigidbody Piece(SceneFixture s, Vector3 at, int layer = GameDatas.SlicedLayer)
    {
        var go = s.world.CreateObject("piece");
        go.layer = layer;
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity a piece at rest stays at rest, so the sideways speed measured later
        // comes from the hole.
        rb.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        return rb;
    }

    [Theory]
    [InlineData(1.5f, 0f, true)]    // level with the hole, beyond 0.7 r: pulled in
    [InlineData(1.5f, 0.5f, true)]  // above it
    [InlineData(0.5f, 0f, false)]   // close to its centre
    [InlineData(1.5f, -0.3f, false)] // below it
    [InlineData(2.5f, 0f, false)]   // outside the reach of 2 r
    public void HolePullsPiecesAboveItFromBeyondItsInnerCore(float radii, float dy, bool pulled)
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(3, 3)));
        // Speed 0 keeps the hole at x = 0. The piece lies on its +x side, so a pull shows as a
        // negative x velocity.
        var hole = Hole(s, 20f, speed: 0f);
        float r = hole.holeRadius;
        var piece = Piece(s, hole.transform.position + new Vector3(radii * r, dy, 0));
        s.tw.Frames(4);
        float vx = piece.velocity.X;
        if (pulled) Assert.True(vx < -0.01f, $"velocity {piece.velocity}");
        else Assert.Equal(0f, vx, 1e-4f);
    }

    [Fact]
    public void PieceThatEntersTheHoleMovesToTheInHoleLayerIsStillPulledAndCrashesOnTheWayOut()
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(3, 3)));
        var hole = Hole(s, 20f, speed: 0f);
        var piece = Piece(s, hole.transform.position + new Vector3(hole.holeRadius * 0.9f, 0.2f, 0));
        s.tw.Frames(2);
        Assert.Equal(GameDatas.SlicedInHoleLayer, piece.gameObject.layer);
        // Clearing the velocity first means that the negative speed checked below comes from a new
        // pull. At 1.6 r the piece has left the trigger but is still within the 2 r reach, so one
        // move tests both the crash and the pull.
        piece.velocity = Vector3.Zero;
        piece.transform.position = hole.transform.position + new Vector3(hole.holeRadius * 1.6f, 0, 0);
        s.tw.Frames(3);
        Assert.Equal(10, s.stage.holeTrigger.slicedCrashEffect.particleCount);
        Assert.Equal(0, s.stage.holeTrigger.fragmentCrashEffect.particleCount);
        Assert.Equal(GameDatas.SlicedInHoleLayer, piece.gameObject.layer); // not moved back
        Assert.True(piece.velocity.X < 0); // pulled on layer 18 too
    }

    [Theory]
    [InlineData(GameDatas.SlicedLayer, GameDatas.SlicedInHoleLayer, 10, 0)]
    [InlineData(GameDatas.FragmentLayer, GameDatas.FragmentInHoleLayer, 0, 10)]
    [InlineData(GameDatas.PlayerLayer, GameDatas.PlayerLayer, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void TriggerMovesPiecesToTheInHoleLayers(int layer, int after, int slicedParticles, int fragmentParticles)
    {
        using var s = SceneFixture.Build(b => b.StagePicture(TestPictures.Picture(3, 3)));
        s.stage.runner.stageRoot.SetActive(true);
        var ht = s.stage.holeTrigger;
        var other = s.Cutter(layer);
        ht.OnTriggerEnter(other);
        Assert.Equal(after, other.gameObject.layer);
        // The enter call has already changed the layer, so the exit must pick its effect from the
        // in-hole layer. Other layers give no particles.
        ht.OnTriggerExit(other);
        Assert.Equal((slicedParticles, fragmentParticles), (ht.slicedCrashEffect.particleCount, ht.fragmentCrashEffect.particleCount));
    }

    [Fact]
    public void FrameMoveAcceleratesForFiveSecondsThenStops()
    {
        var tw = new TestWorld();
        var mover = tw.Object("frame").AddComponent<FrameController>();
        mover.moveSpeed = new Vector3(0, 0, 1);
        mover.acc = new Vector3(0, 0, 2);
        tw.Frames(1);
        mover.DoFrameMove();
        tw.Seconds(5.5f);
        float z = mover.transform.position.Z;
        // Start speed 1 and acceleration 2 over 5 s give 1 × 5 + 0.5 × 2 × 25 = 30. The half unit
        // each way allows for stepping by frames.
        Assert.InRange(z, 29.5f, 30.5f);
        tw.Seconds(1f);
        Assert.Equal(z, mover.transform.position.Z);

        // Two runs move it twice over.
        mover.transform.position = Vector3.Zero;
        // Each run must add its own 30, 60 in all. Both have to start from speed 1: a start at 11,
        // the speed the first run ended with, would give 80 for one run alone.
        mover.DoFrameMove();
        mover.DoFrameMove();
        tw.Seconds(5.5f);
        Assert.InRange(mover.transform.position.Z, 59f, 61f);
    }
}
