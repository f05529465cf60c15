/*
 * Checks how WindowInput turns a window's raw events and states into per-frame input. A FakeDevice
 * holds queued presses, keys and dropped files beside the current pointer, stick and focus; Make
 * wires it to a TestWorld, and a Watcher writes down what a component sees in each frame. Tests
 * change the device between calls to Frames, as a window would between frames, then compare the
 * log.
 */
using System.Numerics;
using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Platform.Input;

public class WindowInputTests
{
    /// <summary>Stands in for the window: events queue up between frames as the window's would.</summary>
    sealed class FakeDevice : IWindowDevice
    {
        public readonly Queue<Vector2> presses = new();
        public readonly Queue<Key> keyPresses = new();
        public readonly HashSet<Key> keysDown = new();
        /// <summary>
        /// Window y runs down and input y runs up, so with this height a press at y 20 reads as 80
        /// and an untouched pointer at (0, 0) reads as (0, 100).
        /// </summary>
        public int screenHeight => 100;
        public Vector2 pointer { get; set; }
        public bool pointerDown { get; set; }
        public bool focused { get; set; } = true;
        public Vector2 stick { get; set; }
        public bool padADown { get; set; }
        public bool padStartDown { get; set; }
        public List<string> dropped = new();
        public IReadOnlyList<string> TakeDroppedFiles()
        {
            // Copied before the clear, since returning the list itself would hand over an emptied
            // one.
            var files = dropped.ToArray();
            dropped.Clear();
            return files;
        }
        public bool TakePress(out Vector2 at) => presses.TryDequeue(out at);
        public bool IsKeyDown(Key key) => keysDown.Contains(key);
        public Key TakeKeyPress() => keyPresses.TryDequeue(out var k) ? k : Key.None;
    }

    sealed class Watcher : Behaviour
    {
        public readonly List<string> frames = new();
        /// <summary>
        /// D, H and U are pointer down, held and up; E and e are Enter pressed and Enter held. The
        /// position follows the @.
        /// </summary>
        protected internal override void Update()
            => frames.Add($"{(input.GetMouseButtonDown(0) ? "D" : "")}{(input.GetMouseButton(0) ? "H" : "")}{(input.GetMouseButtonUp(0) ? "U" : "")}"
                + $"{(input.GetKeyDown(Key.Enter) ? "E" : "")}{(input.GetKey(Key.Enter) ? "e" : "")}@{input.mousePosition.X},{input.mousePosition.Y}");
    }

    static (TestWorld tw, FakeDevice device, Watcher watcher) Make()
    {
        var tw = new TestWorld();
        var device = new FakeDevice();
        tw.world.inputSource = new WindowInput(device);
        return (tw, device, tw.Object().AddComponent<Watcher>());
    }

    [Fact]
    public void PressAndReleaseWithinOneFrameIsAClickAtThePressedPlace()
    {
        var (tw, device, w) = Make();
        // A quiet first frame gives the log a state without any press.
        tw.Frames(1);
        // Pressed at (10, 20), released and moved on before the next frame.
        device.presses.Enqueue(new Vector2(10, 20));
        device.pointer = new Vector2(60, 20);
        tw.Frames(3);
        // pointerDown was never set, so the queued press alone makes the click. It is reported
        // where it happened, and the release comes a frame later at the pointer's new place.
        Assert.Equal(new[] { "@0,100", "DH@10,80", "U@60,80", "@60,80" }, w.frames);
    }

    [Fact]
    public void ReleaseAndPressAgainWithinOneFrameIsAReleaseThenAPress()
    {
        var (tw, device, w) = Make();
        device.presses.Enqueue(new Vector2(10, 20));
        device.pointerDown = true;
        tw.Frames(2);
        // pointerDown stays true throughout, so the second queued press is the sole sign that the
        // button was let go in between.
        device.presses.Enqueue(new Vector2(30, 20));
        tw.Frames(2);
        // A frame can't show both edges, so the release comes first and the new press waits for
        // the next frame, keeping its own position.
        Assert.Equal(new[] { "DH@10,80", "H@0,100", "U@0,100", "DH@30,80" }, w.frames);
    }

    [Fact]
    public void KeyTapWithinOneFrameIsHeldForOneFrameAndGamepadAIsEnter()
    {
        var (tw, device, w) = Make();
        device.keyPresses.Enqueue(Key.Enter);
        tw.Frames(2);
        device.padADown = true;
        tw.Frames(2);
        device.padADown = false;
        tw.Frames(1);
        // The queued tap is down and held for one frame though keysDown never had it. The gamepad
        // button gives the down edge once and stays held until let go.
        Assert.Equal(new[] { "Ee@0,100", "@0,100", "Ee@0,100", "e@0,100", "@0,100" }, w.frames);
    }

    [Fact]
    public void FilesDroppedOnTheWindowArriveInTheNextFrameOnly()
    {
        var (tw, device, _) = Make();
        var seen = new List<string[]>();
        tw.world.inputSource = new WindowInput(device);
        tw.Object().AddComponent<DropWatcher>().seen = seen;
        device.dropped.AddRange(["/pictures/a.png", "/pictures/b.jpg"]);
        tw.Frames(2);
        Assert.Equal(new[] { "/pictures/a.png", "/pictures/b.jpg" }, seen[0]);
        Assert.Empty(seen[1]);
    }

    sealed class DropWatcher : Behaviour
    {
        /// <summary>
        /// Has to be set after AddComponent and before the first frame, or Update has no list to
        /// add to.
        /// </summary>
        public List<string[]> seen = null!;
        protected internal override void Update() => seen.Add(input.droppedFiles.ToArray());
    }

    [Fact]
    public void LosingFocusLetsGoOfEverything()
    {
        var (tw, device, w) = Make();
        device.pointerDown = true;
        device.presses.Enqueue(Vector2.Zero);
        device.stick = new Vector2(1, 0);
        tw.Frames(1);
        Assert.Equal(new Vector2(1, 0), tw.world.input.steer);
        device.focused = false;
        device.pointerDown = false;
        device.stick = Vector2.Zero;
        tw.Frames(1);
        // Losing focus gives an ordinary release, so a component in mid-drag gets its up edge.
        Assert.Equal("U@0,100", w.frames[^1]);
        Assert.Equal(Vector2.Zero, tw.world.input.steer);
    }

    /// <summary>
    /// Opposite keys cancel. Down with A would be (-1, -1), of length 1.414, and is scaled back to
    /// length 1, hence 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.Down, Key.A }, -0.70710677f, -0.70710677f)]
    public void ArrowsAndWasdSteerWithLengthAtMostOne(Key[] held, float x, float y)
    {
        var (tw, device, _) = Make();
        foreach (var k in held) device.keysDown.Add(k);
        tw.Frames(1);
        var s = tw.world.input.steer;
        Assert.Equal(x, s.X, 4);
        Assert.Equal(y, s.Y, 4);
    }

    [Fact]
    public void A_gamepad_plugged_in_or_pulled_out_changes_nothing_but_its_own_input()
    {
        var (tw, device, w) = Make();
        device.pointerDown = true;
        device.presses.Enqueue(new Vector2(10, 20));
        tw.Frames(1);
        device.stick = new Vector2(0.5f, -0.5f); // plugged in with the stick pushed up-right
        tw.Frames(1);
        // The stick's y is turned over as the pointer's is: -0.5 on the device steers +0.5.
        Assert.Equal(new Vector2(0.5f, 0.5f), tw.world.input.steer);
        device.stick = Vector2.Zero; // pulled out
        tw.Frames(2);
        Assert.Equal(Vector2.Zero, tw.world.input.steer);
        Assert.Equal(new[] { "DH@10,80", "H@0,100", "H@0,100", "H@0,100" }, w.frames); // the finger still holds, no key came
    }
}
