namespace PixelTilt.Platform.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the next physics step; mass applies.</summary>
    Force,
    /// <summary>An instant impulse in newton-seconds; mass applies.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass does not apply.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration over the next physics step; mass does not apply.</summary>
    Acceleration,
}
