using System.Numerics;
using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;

namespace PixelTilt.Gems;

/// <summary>
/// A volume under the board's edge: a gem that falls into it leaves play and goes back to its pool.
/// It is also the backstop for gems it never touches: one listed in play that is below it, outside its
/// footprint or at NaN (its collider off, or too fast for the thin box) is returned the same way.
/// </summary>
public class FallResetTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != GameDatas.CellLayer) return;
        Return(other.transform);
    }

    [NonSerialized] BoxCollider? box;

    protected override void Start() => box = GetComponent<BoxCollider>();

    protected override void Update()
    {
        if (box == null) return;
        var spawner = GameManager.instance.levelController.gemSpawner;
        var centre = transform.position;
        var half = box.size / 2f;
        var gems = spawner.gemList;
        bool collecting = GameManager.instance.levelController.levelStatus == 3;
        for (int i = gems.Count - 1; i >= 0; i--)
        {
            var p = gems[i].position;
            if (OutOfPlay(p, centre, half)) Return(gems[i]);
            // In the collect phase a gem fallen off the board is dropped in again at once, as the ground would a
            // moment later: one that came to rest on something short of the ground (or stuck in it) would otherwise
            // hold the phase up for ever. The board phase leaves falling gems to the ground, as it always has.
            else if (collecting && GroundChecker.FellOffTheBoard(p)) GroundChecker.PutBackOverTheBoard(gems[i]);
        }
    }

    /// <summary>True below the volume's floor, beyond its sides, or not a number at all.</summary>
    public static bool OutOfPlay(Vector3 p, Vector3 centre, Vector3 half)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return true;
        return p.Y < centre.Y - half.Y || MathF.Abs(p.X - centre.X) > half.X || MathF.Abs(p.Z - centre.Z) > half.Z;
    }

    void Return(Transform gem)
    {
        GameManager.instance.levelController.gemSpawner.RegisterDespawnGem(gem, GemFate.Pooled);
        world.pools[PoolNames.Gems].Despawn(gem);
    }
}
