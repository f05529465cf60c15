/*
 * Chooses whether Transform.Translate and Transform.Rotate work along the object's own axes or the
 * world's.
 */
namespace PixelTilt.Platform.Scene;

public enum Space { Self, World }
