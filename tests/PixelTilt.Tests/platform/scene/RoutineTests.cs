/*
 * Checks when a Behaviour's coroutines and delayed calls run, counted in frames, and when they
 * end. The tests step a world by hand, mostly through a TestWorld at 60 frames a second, so
 * nothing depends on real time. Small behaviours write what ran, often with its frame number, into
 * a log that the test compares as a whole, so order counts as much as timing. A routine's first
 * part runs inside StartCoroutine, and that entry comes before any frame is stepped.
 */
using System.Collections;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Platform.Scene;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Passes through each kind of wait in turn: a frame, a time, and another routine. The
        /// letters run in the order the parts should, with Inner's d between c and e.
        /// </summary>
        public IEnumerator Steps()
        {
            log.Add($"a@{time.frameCount}");
            yield return null;
            log.Add($"b@{time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"c@{time.frameCount}");
            yield return Inner();
            log.Add($"e@{time.frameCount}");
        }
        IEnumerator Inner()
        {
            yield return null;
            log.Add($"d@{time.frameCount}");
        }
        /// <summary>
        /// Has no end of its own, so it stops only when something outside stops it. It ticks once
        /// inside StartCoroutine and then once a frame.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true) { log.Add("tick"); yield return null; }
        }
        /// <summary>
        /// Private, and reached only by its name through Invoke, so renaming it breaks the tests at
        /// run time, not at compile time.
        /// </summary>
        void HideTeach() => log.Add($"HideTeach@{time.frameCount}");
        public void First() => log.Add("First");
        public void Second() => log.Add("Second");
        public int Answer() => 42;
    }

    [Fact]
    public void ARoutineStartedAgainInItsOwnObjectRunsOnceAFrameAndNeverWhileStillRunning()
    {
        var tw = new TestWorld();
        var r = tw.Object().AddComponent<Runner>();
        int steps = 0, limit = 3;
        // The step returns true to go on. It captures steps and limit, so the test can change both
        // between runs of the same body. With limit 3 it returns true, true, then false on the
        // third step.
        var body = new EachFrame(() => ++steps < limit);
        var routine = r.StartCoroutine(body.Restart(), null);
        tw.Frames(5);
        Assert.Equal(3, steps); // a frame's wait, then a step a frame until the step says it is done
        Assert.False(routine.isRunning);

        steps = 0;
        // Passing the finished routine back in must return that same object, not a new one.
        Assert.Same(routine, r.StartCoroutine(body.Restart(), routine));
        tw.Frames(1);
        Assert.Equal(1, steps);
        // One step of three has run, so the routine is still going and starting it again must
        // throw.
        Assert.Throws<InvalidOperationException>(() => r.StartCoroutine(body.Restart(), routine));

        // Stopped and started again before the routine slot dropped it: still one step a frame, not two.
        routine.Stop();
        steps = 0;
        limit = 100;
        r.StartCoroutine(body.Restart(), routine);
        tw.Frames(4);
        Assert.Equal(4, steps);
    }

    [Fact]
    public void RoutinesWaitAFrameSecondsOrAnotherRoutine()
    {
        var tw = new TestWorld();
        var r = tw.Object().AddComponent<Runner>();
        tw.Frames(1); // frame 1
        r.StartCoroutine(r.Steps()); // started between frames: first part runs at once
        tw.Frames(40);
        // 0.5 s at 60 frames a second is 30 frames, counted exactly despite float steps.
        Assert.Equal(new[] { "a@1", "b@2", "c@32", "d@33", "e@34" }, r.log);
    }

    sealed class StartsFromUpdate : Behaviour
    {
        public readonly List<string> log = new();
        protected internal override void Update()
        {
            if (time.frameCount == 3) StartCoroutine(Steps());
        }
        System.Collections.IEnumerator Steps()
        {
            log.Add($"a@{time.frameCount}");
            yield return null;
            log.Add($"b@{time.frameCount}");
            // A wait of zero seconds still gives up the rest of the frame, so c comes at 4 + 1 =
            // 5.
            yield return new WaitForSeconds(0f);
            log.Add($"c@{time.frameCount}");
        }
    }

    [Fact]
    public void RoutineStartedInAFrameStepWaitsForTheNextFrame()
    {
        // Regression: the routine pass of the same frame used to resume it, so "wait one frame" waited none.
        var tw = new TestWorld();
        var r = tw.Object().AddComponent<StartsFromUpdate>();
        tw.Frames(6);
        Assert.Equal(new[] { "a@3", "b@4", "c@5" }, r.log);
    }

    [Fact]
    public void WaitsStayExactLateInALongSession()
    {
        // After 1000 s a float clock moves in steps of about 6e-5 s, so 30 frames of 1/60 s add up short of 0.5 s.
        var world = new World { strict = true };
        var r = world.CreateObject("o").AddComponent<Runner>();
        // 60,000 steps of 1/60 s bring the clock to about 1000 s before either wait starts.
        for (int i = 0; i < 60_000; i++) world.Step(1 / 60f);
        int start = world.time.frameCount;
        r.StartCoroutine(Wait(r));
        r.Invoke("HideTeach", 0.5f);
        for (int i = 0; i < 30; i++) world.Step(1 / 60f);
        // Both waits land on the 30th frame, neither on the 31st, and the routine's entry comes
        // before the delayed call's.
        Assert.Equal(new[] { $"done@{start + 30}", $"HideTeach@{start + 30}" }, r.log);

        static IEnumerator Wait(Runner r)
        {
            yield return new WaitForSeconds(0.5f);
            r.log.Add($"done@{r.time.frameCount}");
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroyParent")]
    [InlineData("deactivate")]
    [InlineData("stopAll")]
    public void RoutinesStopWithTheirOwner(string how)
    {
        var tw = new TestWorld();
        var parent = tw.Object("parent");
        var r = tw.Object("child", parent.transform).AddComponent<Runner>();
        r.StartCoroutine(r.Forever());
        tw.Frames(2);
        // One tick at the start and one in each of two frames make three.
        Assert.Equal(3, r.log.Count);
        switch (how)
        {
            case "destroy": tw.world.DestroyImmediate(r.gameObject); break;
            case "destroyParent": tw.world.Destroy(parent); tw.Frames(1); break;
            case "deactivate": parent.SetActive(false); break;
            case "stopAll": r.StopAllCoroutines(); break;
        }
        // Read after the switch, because destroyParent steps a frame of its own. Only ticks in the
        // frames below would break the count.
        int before = r.log.Count;
        if (how == "deactivate") parent.SetActive(true); // switching back on does not resume it
        tw.Frames(3);
        Assert.Equal(before, r.log.Count);
        // The routine must also leave the world's list, not just fall silent.
        Assert.Equal(0, tw.world.routines.count);
    }

    [Fact]
    public void DelayedCallRunsOnceWhenDueAndUnknownNamesFailAtTheCall()
    {
        var tw = new TestWorld();
        var r = tw.Object().AddComponent<Runner>();
        r.Invoke("HideTeach", 5f);
        Assert.True(r.IsInvoking("HideTeach"));
        // 5 s is 300 frames, so after 299 the call must still be waiting and the next frame runs
        // it.
        tw.Frames(299);
        Assert.Empty(r.log);
        tw.Frames(1);
        Assert.Equal(new[] { "HideTeach@300" }, r.log);
        tw.Frames(400);
        Assert.Single(r.log);
        Assert.False(r.IsInvoking("HideTeach"));

        var e = Assert.Throws<MissingMethodException>(() => r.Invoke("HideTeech", 1f));
        Assert.Contains("HideTeech", e.Message);
        Assert.Throws<MissingMethodException>(() => r.Invoke("Answer", 1f)); // returns a value: not a call to make later
        // Neither refused call may leave an entry behind in the queue.
        Assert.Equal(0, tw.world.delayedCalls.count);
    }

    [Fact]
    public void DelayedCallsRunInDueOrderAndCanBeCancelledOrDroppedWithTheirObject()
    {
        var tw = new TestWorld();
        var r = tw.Object().AddComponent<Runner>();
        // Second is queued before First, so the expected order can come only from the due times.
        // Two frames, about 0.033 s, cover both delays.
        r.Invoke("Second", 0.02f);
        r.Invoke("First", 0.01f); // falls due in the same frame, earlier
        tw.Frames(2);
        Assert.Equal(new[] { "First", "Second" }, r.log);

        r.log.Clear();
        r.Invoke("First", 0.1f);
        r.Invoke("Second", 0.1f);
        // Both calls have the same delay, so this shows that cancelling goes by name and leaves
        // the other call in place.
        r.CancelInvoke("First");
        tw.Seconds(0.2f);
        Assert.Equal(new[] { "Second" }, r.log);

        r.log.Clear();
        r.Invoke("First", 0.1f);
        // The call still has 0.1 s to wait when its object goes. It must not run, and its entry
        // must leave the queue.
        tw.world.Destroy(r.gameObject);
        tw.Seconds(0.2f);
        Assert.Empty(r.log);
        Assert.Equal(0, tw.world.delayedCalls.count);
    }
}
