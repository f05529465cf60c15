using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Input;
using PixelTilt.Tests.Gems;
using Xunit;

namespace PixelTilt.Tests.Player;

public class PlayerControllerTests
{
    static float SignedX(SceneFixture f) => PixelTilt.Platform.Scene.EulerMath.Signed(f.pc.borderTrans.localEulerAngles.X);
    static float SignedZ(SceneFixture f) => PixelTilt.Platform.Scene.EulerMath.Signed(f.pc.borderTrans.localEulerAngles.Z);

    [Fact]
    public void Finger_held_right_tilts_about_z_at_the_full_rate_until_the_limit()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var pc = f.pc;
        float r = pc.maxDragRadius;
        Assert.Equal(f.world.screen.width / 6f, r);
        var start = new Vector2(200, 300);
        f.world.inputSource = new ScriptedInput().Press(start).Wait(1).MoveTo(start + new Vector2(2 * r, 0)).Wait(100000);
        f.tw.Frames(1); // touch-down: no tilt yet
        Assert.Equal(0f, SignedZ(f), 3);
        f.tw.Seconds(0.25f);
        Assert.Equal(-pc.tiltSpeed * 0.25f, SignedZ(f), 1);
        Assert.Equal(0f, SignedX(f), 3);
        // The centre was dragged to one radius behind the finger.
        Assert.Equal(start.X + r, pc.currentDragCenter.X, 2);
        f.tw.Seconds(pc.maxTileAngle / pc.tiltSpeed + 1f);
        Assert.Equal(-pc.maxTileAngle, SignedZ(f), 2);
    }

    [Fact]
    public void A_stored_350_reads_as_minus_10_and_a_reversal_past_the_dragged_centre_changes_the_sense()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var pc = f.pc;
        float r = pc.maxDragRadius;
        pc.borderTrans.localEulerAngles = new Vector3(350f, 0f, 0f);
        var p = new Vector2(270, 300);
        // Up by half a radius: x grows from -10 at half the rate.
        f.world.inputSource = new ScriptedInput().Press(p).Wait(1).MoveTo(p + new Vector2(0, r / 2)).Wait(30)
            .MoveTo(p + new Vector2(3 * r, 0)).Wait(2)     // far right: the centre follows to 2r
            .MoveTo(p + new Vector2(1.5f * r, 0)).Wait(10)  // back past the centre: tilt about z turns the other way
            .Release().Wait(100000);
        f.tw.Frames(31);
        Assert.Equal(-10f + 0.5f * pc.tiltSpeed * 30 / 60f, SignedX(f), 1);
        f.tw.Frames(2);
        Assert.Equal(p.X + 2 * r, pc.currentDragCenter.X, 1);
        float z = SignedZ(f);
        f.tw.Frames(10);
        Assert.True(SignedZ(f) > z, "finger left of the centre tilts z positive again");
        float after = SignedZ(f);
        f.tw.Frames(5); // released: the tilt stays
        Assert.Equal(after, SignedZ(f), 3);
    }

    [Theory]
    [InlineData(2, GameState.Playing)]
    [InlineData(1, GameState.MainMenu)]
    [InlineData(3, GameState.LevelClear)]
    public void No_input_in_a_transition_or_outside_play(int status, GameState state)
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        f.lc.levelStatus = status;
        f.gm.gameState = state;
        f.pc.cleanerMoveFactor = 0.05f;
        var cup = f.pc.collectCup.localPosition;
        f.world.inputSource = new ScriptedInput().Press(new(100, 100)).Wait(1).MoveTo(new(500, 500)).Wait(100);
        f.tw.Frames(20);
        Assert.Equal(Quaternion.Identity, f.pc.borderTrans.localRotation);
        Assert.Equal(cup, f.pc.collectCup.localPosition);
    }

    [Fact]
    public void Cup_follows_the_finger_travel_within_the_canvas_and_comes_back_at_once()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 6f).InPlay());
        var pc = f.pc;
        f.lc.levelStatus = 3;
        pc.collectCup.localPosition = new Vector3(0, 2.4f, 0);
        pc.cleanerMoveFactor = 2f * 8f / f.world.screen.width;
        var p = new Vector2(100, 100);
        f.world.inputSource = new ScriptedInput().Press(p).Wait(1).MoveTo(p + new Vector2(30, 15)).Wait(1)
            .MoveTo(p + new Vector2(5000, -5000)).Wait(1).MoveTo(p + new Vector2(-30, 0)).Wait(1).Release().Wait(1000);
        f.tw.Frames(2);
        Assert.Equal(new Vector3(30 * pc.cleanerMoveFactor, 2.4f, 15 * pc.cleanerMoveFactor), pc.collectCup.localPosition, new Vec3Comparer());
        f.tw.Frames(1);
        Assert.Equal(new Vector3(4f, 2.4f, -3f), pc.collectCup.localPosition, new Vec3Comparer());
        f.tw.Frames(1);
        Assert.Equal(new Vector3(-30 * pc.cleanerMoveFactor, 2.4f, 0f), pc.collectCup.localPosition, new Vec3Comparer());
        f.tw.Frames(1);
        Assert.False(pc.isDragging);
    }
}
