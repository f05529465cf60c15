using System.Numerics;

namespace PixelTilt.Canvas;

/// <summary>
/// Where the main camera stands so that the canvas fills the view: fitted to the width with a margin,
/// or to the length of the ground strip when the picture is long, then centred vertically.
/// All in single-precision floats and degrees, as the canvas build uses them.
/// </summary>
public readonly struct CameraFit
{
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;

    /// <summary>Distance to the view plane along the view axis.</summary>
    public readonly float D;
    /// <summary>Height of the view at distance D.</summary>
    public readonly float V;
    /// <summary>Length of the view's lower edge ray to distance D.</summary>
    public readonly float L;
    /// <summary>Length of the ground strip seen from the canvas's near edge.</summary>
    public readonly float S;
    /// <summary>Share of the view's height from its lower edge to the canvas's far edge.</summary>
    public readonly float q;
    /// <summary>How far the camera moves back along its own down direction to centre the canvas.</summary>
    public readonly float E;
    public readonly Vector3 cameraPosition;

    CameraFit(float d, float v, float l, float s, float q, float e, Vector3 pos)
    {
        D = d; V = v; L = l; S = s; this.q = q; E = e; cameraPosition = pos;
    }

    /// <param name="W">outer canvas width</param>
    /// <param name="H">outer canvas height (along z)</param>
    /// <param name="F">vertical field of view, degrees</param>
    /// <param name="T">downward pitch of the camera, degrees</param>
    /// <param name="A">aspect, width over height</param>
    /// <param name="K">largest share of the ground strip the canvas may fill</param>
    public static CameraFit Compute(float W, float H, float F, float T, float A, float K)
    {
        float halfF = F / 2f;
        float a = (180f - halfF - T) * DegToRad;
        float b = (T - halfF) * DegToRad;
        float tanHalf = MathF.Tan(halfF * DegToRad);
        float sinA = MathF.Sin(a), cosA = MathF.Cos(a), tanB = MathF.Tan(b);

        float V = (W + 1.5f) / A;
        float D = V / 2f / tanHalf;
        float L = D / MathF.Cos(halfF * DegToRad);
        float S = L * (sinA / tanB + cosA);
        if (!(H <= S * K))
        {
            S = H / K;
            L = S / (cosA + sinA / tanB);
            D = L * MathF.Cos(halfF * DegToRad);
            V = 2f * D * tanHalf;
            L = D / MathF.Sin((90f - halfF) * DegToRad);
        }
        float cosT = MathF.Cos(T * DegToRad), sinT = MathF.Sin(T * DegToRad);
        float q = (H * cosT * tanHalf + H * sinT) / (2f * (D + H * cosT) * tanHalf);
        float E = V * (1f - q) / 2f;
        var pos = new Vector3(0f, L * sinA - E * cosT, L * cosA - E * sinT);
        return new CameraFit(D, V, L, S, q, E, pos);
    }

    /// <summary>
    /// The canvas's left-top outer corner turned 30° about the vertical towards −x, as the spin leaves it,
    /// measured from the world origin.
    /// </summary>
    public static Vector3 TurnedCorner(float W, float H)
    {
        float theta = MathF.Atan2(H, W) * RadToDeg;
        float d = MathF.Sqrt(W * W + H * H);
        float c = MathF.Cos((theta - 30f) * DegToRad), s = MathF.Sin((theta - 30f) * DegToRad);
        return new Vector3(-0.5f * d * c, 0f, 0.5f * d * s);
    }

    /// <summary>Scale at the end of the spin: shrinks the canvas when the turned corner leaves the view on the left.</summary>
    public static float LevelClearScale(float viewportX)
        => viewportX < 0f ? 0.98f / (1f - 2f * viewportX) : 1f; // NaN compares false and gives 1
}
