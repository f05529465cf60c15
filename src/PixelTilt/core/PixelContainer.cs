using PixelTilt.Platform.Scene;

namespace PixelTilt.Core;

/// <summary>A marker the level designer puts on objects; it has no data and does nothing.</summary>
public sealed class PixelContainer : Behaviour
{
}
