using System.Numerics;
using PixelTilt.Platform.Pooling;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Tweening;

namespace PixelTilt.Samples;

/// <summary>
/// The engine's steady-state load, shared by the engine benchmark and the allocation test: endless tweens of
/// the kinds the game starts, and a pool handing many objects in and out every frame.
/// </summary>
public static class EngineLoad
{
    /// <summary>Resets itself on hand-out, as a gem does.</summary>
    public sealed class PooledGem : Behaviour
    {
        public float size = 0.2f;
        protected override void OnSpawned() => transform.localScale = new Vector3(size);
        protected override void OnDespawned() => size = 0.2f;
    }

    /// <summary>Hands every object back and takes as many out again each frame, half of them onto a board.</summary>
    public sealed class Churn : Behaviour
    {
        [NonSerialized] public GameObject template = null!;
        [NonSerialized] public Transform board = null!;
        [NonSerialized] public Pool pool = null!;
        [NonSerialized] public GameObject?[] taken = new GameObject?[500];

        protected override void Update()
        {
            for (int i = 0; i < taken.Length; i++)
            {
                if (taken[i] != null) pool.Despawn(taken[i]!);
                taken[i] = pool.Spawn(template, new Vector3(i * 0.01f, 1, 0), Quaternion.Identity, (i & 1) == 0 ? board : null);
            }
        }
    }

    /// <summary>Starts <paramref name="count"/> endless tweens, a mix of the kinds the game starts (or only <paramref name="onlyKind"/>).</summary>
    public static void AddTweens(World world, int count, int onlyKind = -1)
    {
        world.tweens.SetCapacity(Math.Max(count, 1000), 50);
        for (int i = 0; i < count; i++)
        {
            var t = world.CreateObject($"t{i}").transform;
            switch (onlyKind >= 0 ? onlyKind : i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(0.3f, 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.TweenRotateBy(new Vector3(0, 1050, 0), 2f).SetEase(Ease.OutBack).SetLoops(-1); break;
                default: t.TweenRotate(new Vector3(0, 90, 0), 0.5f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
    }

    /// <summary>A pool named <paramref name="poolName"/> of gems with a child, churned <paramref name="perFrame"/> at a time.</summary>
    public static Churn AddChurn(World world, string poolName, int perFrame)
    {
        var gem = GameObject.CreateTemplate(world, "Gem");
        gem.AddComponent<PooledGem>();
        world.CreateObject("trail", gem.transform).AddComponent<PooledGem>();
        var churn = world.CreateObject("churn").AddComponent<Churn>();
        churn.template = gem;
        churn.board = world.CreateObject("board").transform;
        churn.pool = world.pools.Register(poolName);
        churn.taken = new GameObject?[perFrame];
        return churn;
    }
}
