using PixelTilt.Core;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Physics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Blocks;

/// <summary>The hole's trigger volume: moves entering pieces to the in-hole layers and crashes them on the way out.</summary>
public sealed class HoleTrigger : Behaviour
{
    public ParticleSystem slicedCrashEffect = null!;
    public ParticleSystem fragmentCrashEffect = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.layer == GameDatas.SlicedLayer) go.layer = GameDatas.SlicedInHoleLayer;
        else if (go.layer == GameDatas.FragmentLayer) go.layer = GameDatas.FragmentInHoleLayer;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        if (go.layer == GameDatas.SlicedInHoleLayer) slicedCrashEffect.Emit(10);
        if (go.layer == GameDatas.FragmentInHoleLayer) fragmentCrashEffect.Emit(10);
    }
}
