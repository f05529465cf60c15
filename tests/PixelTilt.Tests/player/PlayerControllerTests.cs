/*
 * Plays scripted fingers and keys into a built scene and checks what the player controller does
 * with them. In play, levelStatus decides: at 1 a drag or key tilts the border about x and z, at 3
 * it moves the collect cup, and at 2, between the two, input does nothing. Tests put a
 * ScriptedInput in the world, step frames, then compare the tilt or the cup's local position.
 * Frames are counted closely, since a touch-down takes one of its own before the drag.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Input;
using PixelTilt.Tests.Gems;
using Xunit;

namespace PixelTilt.Tests.Player;

public class PlayerControllerTests
{
    /// <summary>
    /// Stored angles can read 350 for a tilt of -10; Signed brings them back to a range around
    /// zero, so they compare with signed limits.
    /// </summary>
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
        // Two radii from the touch-down is past the full-rate distance, so the rate is capped at
        // tiltSpeed.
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
        // The first frame is the touch-down; the other 30 tilt at half rate.
        Assert.Equal(-10f + 0.5f * pc.tiltSpeed * 30 / 60f, SignedX(f), 1);
        f.tw.Frames(2);
        // The finger is 3r from where it went down and drags the centre along one radius behind
        // it, to 2r.
        Assert.Equal(p.X + 2 * r, pc.currentDragCenter.X, 1);
        float z = SignedZ(f);
        f.tw.Frames(10);
        // At 1.5r the finger is still right of the touch-down but half a radius left of the moved
        // centre, and the centre decides the sense.
        Assert.True(SignedZ(f) > z, "finger left of the centre tilts z positive again");
        float after = SignedZ(f);
        f.tw.Frames(5); // released: the tilt stays
        Assert.Equal(after, SignedZ(f), 3);
    }

    /// <summary>
    /// Status 1 and 3 take input during play, so in the last two rows the game state alone has to
    /// block it.
    /// </summary>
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
        // A drag over half the screen's width carries the cup 8 units, the whole width of the
        // canvas.
        pc.cleanerMoveFactor = 2f * 8f / f.world.screen.width;
        var p = new Vector2(100, 100);
        f.world.inputSource = new ScriptedInput().Press(p).Wait(1).MoveTo(p + new Vector2(30, 15)).Wait(1)
            .MoveTo(p + new Vector2(5000, -5000)).Wait(1).MoveTo(p + new Vector2(-30, 0)).Wait(1).Release().Wait(1000);
        f.tw.Frames(2);
        Assert.Equal(new Vector3(30 * pc.cleanerMoveFactor, 2.4f, 15 * pc.cleanerMoveFactor), pc.collectCup.localPosition, new Vec3Comparer());
        f.tw.Frames(1);
        // Half the 8 x 6 canvas to each side of the middle is as far as the cup goes.
        Assert.Equal(new Vector3(4f, 2.4f, -3f), pc.collectCup.localPosition, new Vec3Comparer());
        f.tw.Frames(1);
        // The place is worked out from the whole travel since touch-down, -30 pixels, so what was
        // cut off at the edge needn't be dragged back first.
        Assert.Equal(new Vector3(-30 * pc.cleanerMoveFactor, 2.4f, 0f), pc.collectCup.localPosition, new Vec3Comparer());
        f.tw.Frames(1);
        Assert.False(pc.isDragging);
    }

    [Theory]
    [InlineData(false)] // held from the board phase, as players hold on while the last cell fills
    [InlineData(true)]  // pressed while the cup comes in
    public void A_finger_held_across_the_phase_change_moves_the_cup_only_by_its_own_motion(bool pressInTransition)
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 6f).InPlay());
        var pc = f.pc;
        pc.cleanerMoveFactor = 2f * 8f / f.world.screen.width;
        var p = new Vector2(100, 100);
        var script = new ScriptedInput();
        // A full drag with its release takes 12 frames and the held drag after it 11, hence the
        // two steps of 12 and 11 below.
        if (!pressInTransition) script.Press(p).Wait(1).MoveTo(p + new Vector2(200, 80)).Wait(10).Release().Wait(1);
        script.Press(p).Wait(1).MoveTo(p + new Vector2(200, 80)).Wait(10); // a drag that tilts the board, still held
        f.world.inputSource = script;
        f.tw.Frames(pressInTransition ? 0 : 12);
        f.tw.Frames(11);
        f.FreeGem(new Vector3(-3.5f, 0.5f, 0.5f)); // one gem left in a corner keeps the collect going
        pc.StartCollectGems();
        if (pressInTransition) f.world.inputSource = new ScriptedInput().Wait(20).Press(p + new Vector2(200, 80)).Wait(100000);
        for (int i = 0; i < 300 && f.lc.levelStatus != 3; i++) f.tw.Frames(1);
        Assert.Equal(3, f.lc.levelStatus);
        var live = pc.collectCup.localPosition;
        f.tw.Frames(10); // the finger has not moved since the cup came in
        Assert.Equal(live, pc.collectCup.localPosition, new Vec3Comparer());
        f.world.inputSource = new ScriptedInput().MoveTo(p + new Vector2(230, 80)).Wait(100000);
        f.tw.Frames(2);
        // The finger is now 230 pixels from its first touch, but only the 30 moved since the cup
        // came in count.
        Assert.Equal(live + new Vector3(30 * pc.cleanerMoveFactor, 0, 0), pc.collectCup.localPosition, new Vec3Comparer());
    }

    [Fact]
    public void Keys_tilt_at_the_joystick_rate_up_to_the_limit_and_steer_the_cup()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 6f).InPlay());
        var pc = f.pc;
        f.world.inputSource = new ScriptedInput().KeyDown(Key.Right).Wait(100000);
        f.tw.Seconds(0.25f);
        Assert.Equal(-pc.tiltSpeed * 0.25f, SignedZ(f), 1);
        Assert.True(f.gm.uiManager.joyStick.gameObject.activeSelf, "the joystick shows the keys' direction");
        f.tw.Seconds(pc.maxTileAngle / pc.tiltSpeed + 1f);
        Assert.Equal(-pc.maxTileAngle, SignedZ(f), 2);
        Assert.Equal(0f, SignedX(f), 3);

        f.lc.levelStatus = 3;
        pc.collectCup.localPosition = new Vector3(0, 2.4f, 0);
        // Right is let go as well, or the cup would also drift in x.
        f.world.inputSource = new ScriptedInput().KeyUp(Key.Right).KeyDown(Key.W).Wait(100000);
        f.tw.Seconds(0.25f);
        Assert.Equal(8f * 0.25f, pc.collectCup.localPosition.Z, 1);
        f.tw.Seconds(2f);
        // At 8 units a second the cup would be at 18 by now; half of the canvas's depth of 6 stops
        // it at 3.
        Assert.Equal(new Vector3(0, 2.4f, 3f), pc.collectCup.localPosition, new Vec3Comparer()); // stops at the canvas's edge
        f.world.inputSource = new ScriptedInput().KeyUp(Key.W).Wait(100000);
        f.tw.Frames(1);
        Assert.False(f.gm.uiManager.joyStick.gameObject.activeSelf);
    }
}
