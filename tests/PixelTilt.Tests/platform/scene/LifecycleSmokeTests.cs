/*
 * Walks one cloned object through its whole life: Awake on cloning, Start and Update in the next
 * frame, a coroutine, a delayed call and destruction. Recorder writes each step to its own log,
 * and the assertions depend on the entries gathered so far, so the order of the blocks matters. A
 * separate theory checks that Euler angles survive being set and read back.
 */
using System.Collections;
using System.Numerics;
using PixelTilt.Platform.Scene;
using Xunit;

namespace PixelTilt.Tests.Platform.Scene;

public class LifecycleSmokeTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> log = new();
        public Recorder? partner;
        public GameObject? other;
        protected internal override void Awake() => log.Add("Awake");
        protected internal override void Start() => log.Add("Start");
        protected internal override void Update() => log.Add("Update");
        public IEnumerator Twice() { log.Add("r1"); yield return null; log.Add("r2"); }
        void Later() => log.Add("Later");
        /// <summary>
        /// The method is named by a string, so renaming Later without changing this text still
        /// compiles but breaks the call.
        /// </summary>
        public void CallLater() => Invoke("Later", 0.5f);
    }

    [Fact]
    public void StepsRunInOrderAndCloneRemapsReferences()
    {
        var tw = new TestWorld();
        var outside = tw.Object("outside");
        var template = GameObject.CreateTemplate(tw.world, "tpl");
        var child = tw.Object("child", template.transform);
        var rootRec = template.AddComponent<Recorder>();
        var childRec = child.AddComponent<Recorder>();
        rootRec.partner = childRec;
        rootRec.other = outside;
        Assert.Empty(rootRec.log); // templates never run

        var clone = tw.world.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cr = clone.GetComponent<Recorder>()!;
        // The log is a cloned field, so it must be copied before Awake runs; copying it afterwards
        // would wipe this entry.
        Assert.Equal(new[] { "Awake" }, cr.log);
        Assert.NotSame(rootRec.partner, cr.partner);
        Assert.Same(clone.transform.GetChild(0).gameObject.GetComponent<Recorder>(), cr.partner);
        Assert.Same(outside, cr.other);
        Assert.NotSame(rootRec.log, cr.log);
        tw.Frames(1);
        Assert.Equal(new[] { "Awake", "Start", "Update" }, cr.log);

        cr.StartCoroutine(cr.Twice());
        // StartCoroutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal("r1", cr.log[^1]);
        tw.Frames(1);
        // The first four entries are Awake, Start, Update and r1. The rest shows that a coroutine
        // resumes after Update in the same frame.
        Assert.Equal(new[] { "Update", "r2" }, cr.log.Skip(4));

        cr.CallLater();
        tw.Seconds(0.5f);
        Assert.Contains("Later", cr.log);

        tw.world.Destroy(clone);
        Assert.False(clone.isDestroyed);
        tw.Frames(1);
        Assert.True(clone.isDestroyed);
        Assert.True(cr.partner!.isDestroyed);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 350, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 350)]
    public void EulerAnglesReadBackFrom0To360(float x, float y, float z)
    {
        var tw = new TestWorld();
        var t = tw.Object().transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        // Compared to two decimals. 350 has to come back as 350, not as the equal turn of −10.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }
}
