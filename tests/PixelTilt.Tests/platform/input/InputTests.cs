/*
 * Plays a ScriptedInput into a test world and has a Behaviour note, frame by frame, which pointer
 * and key states it sees.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Input;
using Xunit;

namespace PixelTilt.Tests.Platform.Input;

public class InputTests
{
    sealed class Watcher : Behaviour
    {
        public readonly List<string> frames = new();
        protected internal override void Update()
            => frames.Add($"{(input.GetMouseButtonDown(0) ? "D" : "")}{(input.GetMouseButton(0) ? "H" : "")}{(input.GetMouseButtonUp(0) ? "U" : "")}{(input.GetKeyDown(Key.M) ? "M" : "")}@{input.mousePosition.X}");
    }

    [Fact]
    public void ScriptedPointerIsPressedHeldAndReleasedInTheRightFrames()
    {
        var tw = new TestWorld();
        var w = tw.Object().AddComponent<Watcher>();
        tw.world.inputSource = new ScriptedInput()
            .Wait(1)
            .Press(new Vector2(10, 20)).Wait(1)
            .MoveTo(new Vector2(30, 20)).Wait(2)
            .Release().Key(Key.M).Wait(1);
        tw.Frames(6);
        // One entry per Wait frame. Press and release edges last one frame, and the sixth frame,
        // past the script's end, keeps the last position.
        Assert.Equal(new[] { "@0", "DH@10", "H@30", "H@30", "UM@30", "@30" }, w.frames);
        Assert.Equal(new Vector3(30, 20, 0), tw.world.input.mousePosition);
    }
}
