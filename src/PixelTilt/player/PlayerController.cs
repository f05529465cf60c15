using PixelTilt.Platform;

namespace PixelTilt.Player;

/// <summary>Turns the finger into board tilt and cup steering. The input work fills in the rest.</summary>
public class PlayerController : Behaviour
{
    /// <summary>The board the player tilts: the live canvas's own transform, set when a level is prepared.</summary>
    public Transform borderTrans = null!;
}
