using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Gems;

/// <summary>A volume under the board's edge: a gem that falls into it leaves play and goes back to its pool.</summary>
public class FallResetTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != GameDatas.CellLayer) return;
        GameManager.instance.levelController.gemSpawner.RegisterDespawnGem(other.transform);
        world.pools[PoolNames.Gems].Despawn(other.transform);
    }
}
