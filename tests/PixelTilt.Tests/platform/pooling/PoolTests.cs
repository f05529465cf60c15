/*
 * Exercises a world's named instance pools: prewarming, spawning, returning, reuse, lookup by
 * name, and instances destroyed behind the pool's back. Each test calls Setup for its own
 * TestWorld, template and registered pools, so no state passes from one test to another. A Pooled
 * component on the template and on its child counts the hook calls and records what it sees during
 * the spawn hook, so the assertions can check the order of steps as well as their outcome. After
 * the steps that move instances about, the pair of in-use and available counts is compared.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Tweening;
using Xunit;

namespace PixelTilt.Tests.Platform.Pooling;

public class PoolTests
{
    /// <summary>Records what the pool's hooks saw, as a gem's reset would.</summary>
    sealed class Pooled : Behaviour
    {
        public int spawned, despawned, awakes;
        [NonSerialized] public bool activeAtSpawn;
        [NonSerialized] public Vector3 positionAtSpawn;
        [NonSerialized] public Transform? parentAtSpawn;
        protected internal override void Awake() => awakes++;
        /// <summary>
        /// The state is copied inside the hook because a look after Spawn returns could not tell
        /// whether activation, pose and parent were set before the hook ran or after it.
        /// </summary>
        protected internal override void OnSpawned()
        {
            spawned++;
            activeAtSpawn = gameObject.activeInHierarchy;
            positionAtSpawn = transform.position;
            parentAtSpawn = transform.parent;
        }
        protected internal override void OnDespawned() => despawned++;
    }

    // The engine's pools know no game names; these two stand for any the scene registers.
    const string Gems = "Gems", Coins = "Coins";

    /// <summary>
    /// Pooled sits on the root and on a child so that a test can tell a hook sent to the whole tree
    /// from one sent to the root alone. The returned pool is Gems; Coins is reached by name. Gems
    /// is registered first, and the refusal message is expected to list the names in that order.
    /// </summary>
    static (TestWorld, GameObject, PixelTilt.Platform.Pooling.Pool) Setup()
    {
        var tw = new TestWorld();
        var tpl = GameObject.CreateTemplate(tw.world, "Gem");
        tpl.AddComponent<Pooled>();
        tw.Object("child", tpl.transform).AddComponent<Pooled>();
        var pool = tw.world.pools.Register(Gems);
        tw.world.pools.Register(Coins);
        return (tw, tpl, pool);
    }

    [Fact]
    public void TopUpMakesOnlyWhatIsMissingAtMostSoManyACallAndCountsParkedOnes()
    {
        var (tw, tpl, pool) = Setup();
        var outNow = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        pool.Prewarm(tpl, 3); // reuses nothing: the one out stays out
        Assert.Equal(3, pool.AvailableOf(tpl));
        // TopUp returns what is still missing after the call: 3 are parked and 10 wanted, the
        // limit allows 3 more, so 6 are parked and 10 - 6 = 4 remain. The one handed out does not
        // count towards the 10.
        Assert.Equal(4, pool.TopUp(tpl, 10, most: 3));
        Assert.Equal(6, pool.AvailableOf(tpl));
        Assert.Equal(0, pool.TopUp(tpl, 10));
        Assert.Equal(0, pool.TopUp(tpl, 5)); // already more than asked: nothing made, nothing removed
        Assert.Equal(10, pool.countAvailable);
        Assert.Equal(1, pool.countInUse);
        // Parked instances hang under the pool's root, so its children should match countAvailable
        // and leave out the one still in use.
        var made = pool.root.children.Select(t => t.GetComponent<Pooled>()!).ToList();
        Assert.Equal(10, made.Count);
        Assert.All(made, p => Assert.Equal((1, 1), (p.spawned, p.despawned))); // each went through the hand-out and return resets once
        Assert.NotSame(outNow, made[0].gameObject);
    }

    [Fact]
    public void AnUnregisteredNameIsRefusedAndNamesTheRegisteredPools()
    {
        var (tw, _, _) = Setup();
        var e = Assert.Throws<KeyNotFoundException>(() => tw.world.pools["Gem"]); // one letter short
        Assert.Contains("'Gem'", e.Message);
        Assert.Contains("'Gems', 'Coins'", e.Message);
        Assert.False(tw.world.pools.Has("Gem")); // refusing it made no pool either
        Assert.Equal(2, tw.world.pools.all.Count());

        Assert.Throws<InvalidOperationException>(() => tw.world.pools.Register(Gems)); // once only
        // Pools belong to their world: Gems exists in tw, yet a new world knows no names at all.
        Assert.Contains("(registered: none)", Assert.Throws<KeyNotFoundException>(() => new TestWorld().world.pools.Get(Gems)).Message);
    }

    [Fact]
    public void SpawnHandsOutAnActiveInstanceAtThePoseWithItsResetAlreadyRun()
    {
        var (tw, tpl, pool) = Setup();
        var board = tw.Object("board").transform;
        // The shifted parent shows that Spawn takes a world position. Read as local to the board,
        // (1, 2, 3) would end up at (1, 2, 8) and fail the distance check.
        board.position = new Vector3(0, 0, 5);
        var rot = EulerMath.FromEuler(0, 90, 0);
        var gem = pool.Spawn(tpl, new Vector3(1, 2, 3), rot, board);
        var p = gem.GetComponent<Pooled>()!;
        Assert.True(gem.activeInHierarchy);
        Assert.Same(board, gem.transform.parent);
        Assert.Equal(1, p.spawned);
        Assert.True(p.activeAtSpawn);
        Assert.Same(board, p.parentAtSpawn);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), p.positionAtSpawn) < 1e-5f);
        Assert.Equal(1, gem.transform.GetChild(0).GetComponent<Pooled>()!.spawned); // the whole tree is told
        Assert.Same(pool, tw.world.pools.Get(Gems));
        Assert.Equal((1, 0), (pool.countInUse, pool.countAvailable));
    }

    [Fact]
    public void DespawnParksTheInstanceAndTheNextSpawnReusesIt()
    {
        var (tw, tpl, pool) = Setup();
        var gem = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        var p = gem.GetComponent<Pooled>()!;
        tw.Frames(1);
        bool completed = false;
        // An endless tween never completes by itself, so completed could turn true only if
        // stopping it on return were treated as completion. The frame run after Despawn gives a
        // late callback its chance to show.
        gem.transform.TweenScale(0.3f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);

        pool.Despawn(gem);
        Assert.False(gem.activeSelf);
        Assert.Same(pool.root, gem.transform.parent);
        Assert.Equal(1, p.despawned);
        Assert.Equal(0, tw.world.tweens.CountOf(gem.transform)); // its tweens stop with it
        Assert.Equal((0, 1), (pool.countInUse, pool.countAvailable));
        tw.Frames(1);
        Assert.False(completed);

        var again = pool.Spawn(tpl, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Same(gem, again);
        Assert.True(again.activeInHierarchy);
        Assert.Null(again.transform.parent);
        Assert.Equal(new Vector3(4, 0, 0), again.transform.position);
        Assert.Equal((2, 1), (p.spawned, p.awakes)); // reused, not rebuilt
        Assert.Equal((1, 0), (pool.countInUse, pool.countAvailable));
    }

    [Fact]
    public void AnInstanceDestroyedWhileOutIsForgottenAndNeverHandedOutAgain()
    {
        var (tw, tpl, pool) = Setup();
        var canvas = tw.Object("canvas").transform;
        var caught = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity, canvas); // a gem kept in the picture
        var returned = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(returned);

        tw.world.Destroy(canvas.gameObject); // the level goes, the caught gem with it
        // Destroy is followed by a frame before its effect is checked, while DestroyImmediate
        // further down is checked at once.
        tw.Frames(1);
        Assert.True(caught.isDestroyed);
        Assert.Equal((0, 1), (pool.countInUse, pool.countAvailable));

        // One instance is parked, so the first spawn must take it and the second must build a new
        // one rather than bring back the destroyed gem.
        var a = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.Same(returned, a);
        Assert.NotSame(caught, b);
        Assert.False(b.isDestroyed);
        Assert.Equal((2, 0), (pool.countInUse, pool.countAvailable));

        // A parked instance destroyed with the pool's own object is forgotten too.
        pool.Despawn(a);
        tw.world.DestroyImmediate(pool.root.gameObject);
        // The parked one went with the root while b is still out, hence (1, 0). The next spawn
        // must work although the root was destroyed.
        Assert.Equal((1, 0), (pool.countInUse, pool.countAvailable));
        Assert.False(pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity).isDestroyed);
    }

    [Fact]
    public void DespawningTwiceOrSomethingElseIsAnError()
    {
        var (tw, tpl, pool) = Setup();
        var gem = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(gem);
        var e = Assert.Throws<InvalidOperationException>(() => pool.Despawn(gem));
        Assert.Contains(Gems, e.Message);
        Assert.Throws<InvalidOperationException>(() => pool.Despawn(tw.Object("stranger")));
        // The argument is evaluated first, so Gems hands out its parked gem again, and Coins must
        // then refuse an instance it did not make.
        Assert.Throws<InvalidOperationException>(() => tw.world.pools[Coins].Despawn(pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity)));
        // Still 1 after the first return: neither the repeated Despawn nor the refusal by Coins
        // may run the hook.
        Assert.Equal(1, gem.GetComponent<Pooled>()!.despawned);
    }

    [Fact]
    public void ASwitchedOffTemplateStillSpawnsActive()
    {
        var (tw, tpl, pool) = Setup();
        tpl.SetActive(false);
        var gem = pool.Spawn(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.True(gem.activeInHierarchy);
        var p = gem.GetComponent<Pooled>()!;
        // Awake and OnSpawned must each run just once, even though the instance has to be switched
        // on separately from its template.
        Assert.Equal((1, 1), (p.awakes, p.spawned));
        Assert.True(p.activeAtSpawn);
    }
}
