namespace PixelTilt.Platform.Scene;

/// <summary>Receives a notice when an object leaves the scene, so it can drop what it holds for it.</summary>
public interface IDestroyListener
{
    void OnObjectDestroyed(GameObject go);
}
