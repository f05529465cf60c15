/*
 * Follows a gem through its life: pulsing and going back to the pool, the split by the knife, the
 * fit of its half meshes, and the spiral down into the cup. Apart from the mesh check, the tests
 * build a scene, call the gem's methods or trigger handler directly, and step frames so that
 * tweens and physics act. Calls are repeated on purpose, because pulsing, splitting and collecting
 * must each start only once.
 */
using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Gems;
using PixelTilt.Platform.Physics;
using PixelTilt.App;
using Xunit;

namespace PixelTilt.Tests.Gems;

public class GemBehaviourTests
{
    [Fact]
    public void Pulse_starts_once_and_a_gem_back_from_the_pool_is_still_and_small()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var gem = f.FreeGem(new Vector3(0, 0.4f, 4));
        // Asking on ten frames running must still leave a single tween on the gem.
        for (int i = 0; i < 10; i++) { gem.ShowAnim(); f.tw.Frames(1); }
        Assert.Equal(1, f.world.tweens.CountOf(gem.transform));
        Assert.True(gem.transform.localScale.X > 0.2f);
        f.world.pools[PoolNames.Gems].Despawn(gem.transform);
        // The pool hands back the same object, so the grown scale, the tween or the pulsing flag
        // would show here if any outlived the return.
        var again = f.world.pools[PoolNames.Gems].Spawn(f.spawner.gemPrefab, Vector3.Zero, Quaternion.Identity).GetComponent<GemController>()!;
        Assert.Same(gem, again);
        Assert.Equal(new Vector3(0.2f), again.transform.localScale);
        Assert.Equal(0, f.world.tweens.CountOf(again.transform));
        Assert.False(again.isPulsing);
        // A gem fresh from the pool is held still with its collider off until it is released into
        // play.
        Assert.True(again.gemRigid.isKinematic);
        Assert.False(again.gemCollider.enabled);
    }

    [Fact]
    public void Split_happens_once_on_the_knife_only()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var gem = f.CaughtGem(new Vector3(0, 0.3f, 4));
        gem.PrepareSplit();
        var stranger = f.tw.Object("NotAKnife");
        stranger.AddComponent<BoxCollider>();
        // The gem is ready to split, yet a collider that is not the knife must leave it whole.
        gem.OnTriggerEnter(stranger.GetComponent<Collider>()!);
        Assert.False(gem.isSplited);

        var knife = f.pc.knifeTrans.GetComponent<Collider>()!;
        gem.OnTriggerEnter(knife);
        Assert.True(gem.isSplited);
        Assert.False(gem.gemCollider.enabled);
        Assert.False(gem.gemMeshRenderer.gameObject.activeSelf);
        Assert.True(gem.halfGemMeshRender.gameObject.activeSelf);
        var half = gem.halfGemRigid;
        Assert.True(half.gameObject.activeSelf);
        f.tw.Frames(1);
        // Taken as the reference for the second contact: without another push, gravity can only
        // make the next reading smaller.
        float v = half.velocity.Y;
        Assert.True(v > 1f, $"flying half leaves upwards (vy {v})");
        gem.OnTriggerEnter(knife); // a second contact changes nothing: no second push
        f.tw.Frames(1);
        Assert.True(half.velocity.Y < v);
    }

    [Fact]
    public void Halves_laid_one_on_the_other_make_the_whole_gem()
    {
        var (whole, stay, fly) = PlayObjects.GemMeshes();
        // The flying half is stored upside down; its object's half turn about x brings it back on top.
        var up = fly.vertices.Select(v => new Vector3(v.X, -v.Y, -v.Z)).ToArray();
        // Equal bounds show that the two halves together fill the whole gem's box, with no shift
        // or gap at the outside.
        var (wmin, wmax) = whole.bounds;
        var all = stay.vertices.Concat(up).ToArray();
        Assert.Equal(wmin, all.Aggregate(Vector3.Min), new Vec3Comparer());
        Assert.Equal(wmax, all.Aggregate(Vector3.Max), new Vec3Comparer());
        Assert.Equal(whole.triangleCount + 2 * 6, stay.triangleCount + fly.triangleCount); // plus a six-sided cap on each
        // The small margin allows for rounding where the cut faces touch.
        Assert.True(stay.vertices.Max(v => v.Y) <= up.Min(v => v.Y) + 1e-5f, "the halves meet at one plane");
    }

    [Fact]
    public void Spiral_sinks_the_gem_in_the_cup_and_ends_at_the_bottom()
    {
        using var f = SceneFixture.Build(b => b.Board(8f, 8f).InPlay());
        var cup = f.pc.collectCup;
        cup.position = new Vector3(0, 5, 4);
        // The bottom of the spiral is 1.8 above the cup's origin. This gem starts below it at 1.7,
        // the next one above it at 2.5.
        var low = f.FreeGem(cup.position + new Vector3(0.5f, 1.7f, 0));
        var high = f.FreeGem(cup.position + new Vector3(0.3f, 2.5f, -0.3f));
        low.CollectIt();
        Assert.False(low.gameObject.activeSelf); // already at the bottom: back in the pool at once
        Assert.DoesNotContain(low.transform, f.spawner.gemList);

        high.CollectIt();
        Assert.True(high.isCollectting);
        // As a child of the cup the gem moves along with it, and its local position gives its
        // distance from the cup's axis.
        Assert.Same(cup, high.transform.parent);
        high.CollectIt(); // running: nothing new
        // Sinking from 2.5 to 1.8 is 0.7 at ySpeed. The gem is checked 0.1 s before that time,
        // still there, and 0.1 s after it, gone.
        float seconds = (2.5f - 1.8f) / high.ySpeed;
        f.tw.Seconds(seconds - 0.1f);
        Assert.True(high.gameObject.activeSelf);
        var h = new Vector3(high.transform.localPosition.X, 0, high.transform.localPosition.Z).Length();
        // It starts about 0.42 from the axis (0.3 by 0.3) and may close in to 0.2, with 0.05 to
        // spare.
        Assert.InRange(h, 0.2f - 0.05f, 0.45f);
        f.tw.Seconds(0.2f);
        Assert.False(high.gameObject.activeSelf);
        Assert.Empty(f.spawner.gemList);
    }
}
