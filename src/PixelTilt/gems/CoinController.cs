using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Gems;

/// <summary>One pooled coin: spins until the player touches it (or the level is cleared), then flies to the coin counter.</summary>
public class CoinController : Behaviour
{
    /// <summary>The coin's trail, on only while it flies.</summary>
    public TrailRenderer trailRenderer = null!;
    /// <summary>Spin, degrees per second about each local axis. From scene.json (gems.rotateSpeed).</summary>
    public Vector3 rotateSpeed;
    /// <summary>Game time when the pool handed the coin out, seconds.</summary>
    public float spawnTime;
    public bool startCollect;

    /// <summary>Flight speed to the counter, world units per second.</summary>
    public const float FlySpeed = 8f;

    protected override void OnSpawned()
    {
        spawnTime = time.time;
        startCollect = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != GameDatas.PlayerLayer || !(time.time - spawnTime > 1f)) return;
        startCollect = true;
        trailRenderer.enabled = true;
    }

    protected override void Update()
    {
        transform.Rotate(rotateSpeed * time.deltaTime);
        var gm = GameManager.instance;
        if (!startCollect && gm.gameState != GameState.LevelClear) return;
        var cam = gm.mainCamera;
        var counter = gm.uiManager.coinPosition;
        var target = cam.ScreenToWorldPoint(new Vector3(counter.X, counter.Y, -0.5f - cam.transform.position.Z));
        var d = target - transform.position;
        if (d.LengthSquared() > 0f) transform.position += Vector3.Normalize(d) * (FlySpeed * time.deltaTime);
        if (transform.position.Y > target.Y)
        {
            GameDatas.creditNum = GameDatas.creditNum + 1;
            gm.uiManager.UpdateCoinNum();
            trailRenderer.enabled = false;
            world.pools[PoolNames.Coins].Despawn(transform);
        }
    }
}
