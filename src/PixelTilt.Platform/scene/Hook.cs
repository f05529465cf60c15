/*
 * Values for component lifecycle steps; Update and the contact callbacks have none.
 */
namespace PixelTilt.Platform.Scene;

internal enum Hook { Awake, Start, OnEnable, OnDisable, OnDestroy, OnSpawned, OnDespawned }
