namespace PixelTilt.Platform.Scene;

/// <summary>Implemented by pools so an instance destroyed while handed out is forgotten.</summary>
internal interface IPoolMembership
{
    void OnInstanceDestroyed(GameObject instance);
}
