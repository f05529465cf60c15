using System.Numerics;
using Jitter2.LinearMath;

namespace PixelTilt.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 beyond the implicit vector and quaternion ones.</summary>
internal static class JitterMath
{
    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    /// <summary>Angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float seconds)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / seconds);
    }

    /// <summary>
    /// Angle in radians between two orientations. Taken from the turn between them rather than from the acos of their
    /// dot product, which rounds to 0 below about a milliradian in floats and would make a slowly tilting board
    /// look as if it had arrived, stopping it for a step and shaking what rests on it.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var d = b * Quaternion.Conjugate(a);
        float s = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(s, MathF.Abs(d.W));
    }
}
