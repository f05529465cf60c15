using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Deform;

/// <summary>
/// Curls the part of a mesh beyond a moving line up into an arc, like a sheet peeled off a table.
/// Distances are measured from <see cref="offset"/> along <see cref="direction"/>; points between
/// <see cref="lowerLimit"/> and <see cref="upperLimit"/> are wrapped round <see cref="axis"/> so that
/// the whole region turns by <see cref="angle"/> degrees; with <see cref="limitRegion"/> points past the
/// upper limit carry on straight along the curl's last tangent. All vectors are in the object's local axes.
/// </summary>
public sealed class Bend : Component
{
    float angleValue = 180f;
    Vector3 axisValue = Vector3.UnitZ;
    Vector3 directionValue = Vector3.UnitX;
    bool limitValue = true;
    float lowerValue;
    float upperValue = 10f;
    Vector3 offsetValue;

    /// <summary>Bumped on every change, so the holder deforms only on frames that changed something.</summary>
    [NonSerialized] public int version;

    /// <summary>Total turn of the curled region, degrees.</summary>
    public float angle { get => angleValue; set { angleValue = value; version++; } }
    /// <summary>Axis the sheet curls about (local).</summary>
    public Vector3 axis { get => axisValue; set { axisValue = Vector3.Normalize(value); version++; } }
    /// <summary>Direction in which the peeled side lies, measured from the offset (local).</summary>
    public Vector3 direction { get => directionValue; set { directionValue = Vector3.Normalize(value); version++; } }
    /// <summary>Region switch: past the upper limit the sheet goes on straight instead of curling further.</summary>
    public bool limitRegion { get => limitValue; set { limitValue = value; version++; } }
    /// <summary>Start of the curled region, world units from the offset along the direction.</summary>
    public float lowerLimit { get => lowerValue; set { lowerValue = value; version++; } }
    /// <summary>End of the curled region, world units from the offset along the direction.</summary>
    public float upperLimit { get => upperValue; set { upperValue = value; version++; } }
    /// <summary>Where the curl starts (the bend centre), in local coordinates.</summary>
    public Vector3 offset { get => offsetValue; set { if (value != offsetValue) { offsetValue = value; version++; } } }

    internal void Deform(Vector3[] src, Vector3[] srcN, Vector3[] dst, Vector3[] dstN)
    {
        var dir = directionValue;
        var ax = axisValue;
        var up = Vector3.Normalize(Vector3.Cross(ax, dir));
        float length = MathF.Max(1e-4f, upperValue - lowerValue);
        float total = angleValue * EulerMath.Deg2Rad;
        float radius = MathF.Abs(total) < 1e-5f ? float.PositiveInfinity : length / total;
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i] - offsetValue;
            float d = Vector3.Dot(p, dir) - lowerValue;
            if (d <= 0 || float.IsInfinity(radius))
            {
                dst[i] = src[i];
                dstN[i] = srcN[i];
                continue;
            }
            float h = Vector3.Dot(p, up);
            var along = p - dir * Vector3.Dot(p, dir) - up * h; // the part along the axis stays
            float arc = limitValue ? MathF.Min(d, length) : d;
            float phi = arc / radius;
            float r = radius - h; // points above the sheet curl on a smaller circle
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            var q = dir * (lowerValue + r * s) + up * (radius - r * c) + along;
            if (limitValue && d > length)
            {
                // Straight on along the tangent at the end of the curl.
                float rest = d - length;
                q += (dir * c + up * s) * rest;
            }
            dst[i] = q + offsetValue;
            // Turning about dir × up by phi lifts +dir towards +up, as the curl does.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(dir, up)), phi);
            dstN[i] = Vector3.Transform(srcN[i], rot);
        }
    }
}
