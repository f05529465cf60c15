/*
 * Pins down the order in which a world calls its components' steps: waking, starting, updating,
 * switching off and on, and destruction. Most tests give several Probes one shared list, run whole
 * frames through TestWorld and compare the list with the exact sequence expected. Probe.onUpdate
 * lets a test act in the middle of a frame, which is how creation and destruction during a step
 * are covered. The last two tests contrast a plain World, which reports a throwing step and
 * carries on, with TestWorld, which lets the exception out.
 */
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Platform.Scene;

public class LifecycleTests
{
    /// <summary>Writes every step it gets into a log shared by the whole scene, tagged with its object's name.</summary>
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Stays null until a test sets it, and Add then drops the step silently.
        /// </summary>
        [NonSerialized] public List<string>? log;
        public Probe? sibling;
        /// <summary>
        /// Records what sibling held when Start ran, so a test can tell whether objects made later
        /// in the same frame were already linked.
        /// </summary>
        [NonSerialized] public Probe? siblingSeenInStart;
        [NonSerialized] public Action? onUpdate;
        void Add(string step) => log?.Add($"{name}.{step}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() { Add("Start"); siblingSeenInStart = sibling; }
        /// <summary>
        /// The step is logged before the callback runs, so whatever the callback causes comes after
        /// this object's Update entry.
        /// </summary>
        protected internal override void Update() { Add("Update"); onUpdate?.Invoke(); }
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    sealed class Thrower : Behaviour
    {
        public int updates;
        /// <summary>
        /// Counts before throwing, so updates shows how often the step was called although it never
        /// finishes.
        /// </summary>
        protected internal override void Update() { updates++; throw new InvalidOperationException("boom"); }
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// On an active object Awake and OnEnable run inside AddComponent, before the log is set, and
    /// so leave no entry. Under an inactive parent they come later and do appear.
    /// </summary>
    static Probe AddProbe(GameObject go, List<string> log)
    {
        var p = go.AddComponent<Probe>();
        p.log = log;
        return p;
    }

    [Fact]
    public void AComponentAwakesAtOnceAndStartsOnceBeforeItsFirstUpdate()
    {
        var tw = new TestWorld();
        var log = new List<string>();
        var go = tw.Object("a");
        var p = go.AddComponent<Probe>(); // added before the log is wired: Awake ran at once
        p.log = log;
        tw.Frames(3);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.Update", "a.Update" }, log);
    }

    [Fact]
    public void ObjectsMadeInOneFrameStartTogetherAndSeeEachOther()
    {
        var tw = new TestWorld();
        var log = new List<string>();
        var spawner = tw.Object("spawner").AddComponent<Counter>();
        tw.Frames(1);

        // Made during a per-frame step: both wait for the next frame, then start as one batch before any update.
        Probe? a = null, b = null;
        // The maker writes to a list of its own, so log holds only the steps of a and b.
        var maker = AddProbe(tw.Object("maker"), new List<string>());
        maker.onUpdate = () =>
        {
            a = AddProbe(tw.Object("a"), log);
            b = AddProbe(tw.Object("b"), log);
            // Set after both were added, yet a's Start still sees it, because Start waits for the
            // next frame.
            a.sibling = b;
            // Clears itself so that the second frame does not create another pair.
            maker.onUpdate = null;
        };
        tw.Frames(1); // maker starts and updates, creating a and b
        Assert.DoesNotContain(log, l => l.EndsWith("Start"));
        tw.Frames(1);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, log);
        Assert.Same(b, a!.siblingSeenInStart);
    }

    [Fact]
    public void InactiveObjectsGetNoStepsAndReactivationDoesNotStartAgain()
    {
        var tw = new TestWorld();
        var log = new List<string>();
        var parent = tw.Object("parent");
        var child = tw.Object("child", parent.transform);
        AddProbe(child, log);
        tw.Frames(1);
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        tw.Frames(2);
        parent.SetActive(true);
        tw.Frames(1);
        // The two frames spent inactive add nothing, and there is no second child.Start after
        // switching back on.
        Assert.Equal(new[] { "child.OnDisable", "child.OnEnable", "child.Update" }, log);

        // Made under an inactive parent: nothing runs until it is switched on.
        parent.SetActive(false);
        log.Clear();
        var late = AddProbe(tw.Object("late", parent.transform), log);
        tw.Frames(1);
        Assert.Empty(log);
        parent.SetActive(true);
        tw.Frames(1);
        // Switched on between frames: it starts in the next frame's first-frame slot, before anyone's update.
        Assert.Equal(new[] { "child.OnEnable", "late.Awake", "late.OnEnable", "late.Start", "child.Update", "late.Update" }, log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndTakesChildren()
    {
        var tw = new TestWorld();
        var log = new List<string>();
        var parent = tw.Object("parent");
        var child = tw.Object("child", parent.transform);
        AddProbe(parent, log);
        var childProbe = AddProbe(child, log);
        tw.Frames(1);
        log.Clear();

        // Destroyed during a step: it stays in place for the rest of the frame and goes at its end.
        var killer = AddProbe(tw.Object("killer"), new List<string>());
        // Lets the killer start and update once before its callback is set. The parent and child
        // also log updates in this frame, hence the Clear below.
        tw.Frames(1);
        // The assertion inside the callback counts only because TestWorld rethrows what a step
        // throws; a world that merely logs failures would swallow it.
        killer.onUpdate = () => { tw.world.Destroy(parent); Assert.False(parent.isDestroyed); killer.onUpdate = null; };
        log.Clear();
        tw.Frames(1);
        Assert.True(parent.isDestroyed);
        Assert.True(child.isDestroyed);
        Assert.True(childProbe.isDestroyed);
        Assert.DoesNotContain(parent, tw.world.roots);
        Assert.Contains("child.OnDestroy", log);
        Assert.Contains("parent.OnDestroy", log);
        log.Clear();
        tw.Frames(1);
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyImmediateRemovesAtOnce()
    {
        var tw = new TestWorld();
        var log = new List<string>();
        var parent = tw.Object("parent");
        var child = tw.Object("child", parent.transform);
        AddProbe(child, log);
        tw.Frames(1);
        log.Clear();
        tw.world.DestroyImmediate(child);
        Assert.True(child.isDestroyed);
        Assert.Equal(0, parent.transform.childCount);
        // Both steps run inside the call, OnDisable before OnDestroy, with no frame in between.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy" }, log);
        Assert.Null(parent.GetComponentInChildren<Probe>());
        tw.Frames(1);
        // Still only the two entries from the removal, so the destroyed component gets no further
        // update.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void AFailingStepIsReportedOnceWithItsNamesAndTheGameGoesOn()
    {
        // A plain World is used because TestWorld would throw out of the first step.
        var world = new World();
        var reports = new List<string>();
        world.log = reports.Add;
        var bad = world.CreateObject("Board").AddComponent<Thrower>();
        var good = world.CreateObject("Other").AddComponent<Counter>();
        for (int i = 0; i < 5; i++) world.Step(1 / 60f);
        Assert.Equal(5, bad.updates);
        Assert.Equal(5, good.updates);
        // Five failures yield one report, while the count of 5 above shows that the failing
        // component is still called every frame.
        var report = Assert.Single(reports);
        Assert.Contains("'Board'", report);
        Assert.Contains("Thrower", report);
        Assert.Contains("boom", report);
    }

    [Fact]
    public void StrictWorldRethrows()
    {
        var tw = new TestWorld();
        tw.Object("Board").AddComponent<Thrower>();
        Assert.Throws<InvalidOperationException>(() => tw.Frames(1));
    }
}
