using PixelTilt.Platform;

namespace PixelTilt.Gems;

/// <summary>The vacuum on the collect cup: pulls gems (or flying halves) under it to its centre and ends the collect phase.</summary>
public class CleanerHandler : Behaviour
{
    public bool isWorking;
    /// <summary>The suction centre.</summary>
    public Transform centerTrans = null!;
    /// <summary>Suction radius, world units.</summary>
    public float radius = 0.8f;
    /// <summary>Pull speed towards the centre, world units per second.</summary>
    public float collectSpeed = 6f;

    public void StartWorking() => isWorking = true;
}
