namespace PixelTilt.Platform.Scene;

/// <summary>A game component. Same as <see cref="Component"/>; named for readability of game code.</summary>
public abstract class Behaviour : Component
{
}
