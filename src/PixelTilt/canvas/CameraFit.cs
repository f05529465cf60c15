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

    /// <summary>Distance to the view plane along the view axis (D).</summary>
    public readonly float viewDistance;
    /// <summary>Height of the view at <see cref="viewDistance"/> (V).</summary>
    public readonly float viewHeight;
    /// <summary>Length of the view's lower edge ray to <see cref="viewDistance"/> (L).</summary>
    public readonly float edgeRay;
    /// <summary>Length of the ground strip seen from the canvas's near edge (S).</summary>
    public readonly float groundStrip;
    /// <summary>Share of the view's height from its lower edge to the canvas's far edge.</summary>
    public readonly float q;
    /// <summary>How far the camera moves back along its own down direction to centre the canvas (E).</summary>
    public readonly float pullBack;
    public readonly Vector3 cameraPosition;

    CameraFit(float viewDistance, float viewHeight, float edgeRay, float groundStrip, float q, float pullBack, Vector3 cameraPosition)
    {
        this.viewDistance = viewDistance; this.viewHeight = viewHeight; this.edgeRay = edgeRay; this.groundStrip = groundStrip;
        this.q = q; this.pullBack = pullBack; this.cameraPosition = cameraPosition;
    }

    /// <param name="canvasWidth">outer canvas width (W)</param>
    /// <param name="canvasHeight">outer canvas height along z (H)</param>
    /// <param name="fieldOfView">vertical field of view, degrees (F)</param>
    /// <param name="tilt">downward pitch of the camera, degrees (T)</param>
    /// <param name="aspect">aspect, width over height (A)</param>
    /// <param name="maxHeightFactor">largest share of the ground strip the canvas may fill (K)</param>
    public static CameraFit Compute(float canvasWidth, float canvasHeight, float fieldOfView, float tilt, float aspect, float maxHeightFactor)
    {
        float halfF = fieldOfView / 2f;
        float a = (180f - halfF - tilt) * DegToRad;
        float b = (tilt - halfF) * DegToRad;
        float tanHalf = MathF.Tan(halfF * DegToRad);
        float sinA = MathF.Sin(a), cosA = MathF.Cos(a), tanB = MathF.Tan(b);

        float viewHeight = (canvasWidth + 1.5f) / aspect;
        float viewDistance = viewHeight / 2f / tanHalf;
        float edgeRay = viewDistance / MathF.Cos(halfF * DegToRad);
        float groundStrip = edgeRay * (sinA / tanB + cosA);
        if (!(canvasHeight <= groundStrip * maxHeightFactor))
        {
            groundStrip = canvasHeight / maxHeightFactor;
            edgeRay = groundStrip / (cosA + sinA / tanB);
            viewDistance = edgeRay * MathF.Cos(halfF * DegToRad);
            viewHeight = 2f * viewDistance * tanHalf;
            edgeRay = viewDistance / MathF.Sin((90f - halfF) * DegToRad);
        }
        float cosT = MathF.Cos(tilt * DegToRad), sinT = MathF.Sin(tilt * DegToRad);
        float q = (canvasHeight * cosT * tanHalf + canvasHeight * sinT) / (2f * (viewDistance + canvasHeight * cosT) * tanHalf);
        float pullBack = viewHeight * (1f - q) / 2f;
        var pos = new Vector3(0f, edgeRay * sinA - pullBack * cosT, edgeRay * cosA - pullBack * sinT);
        return new CameraFit(viewDistance, viewHeight, edgeRay, groundStrip, q, pullBack, pos);
    }

    /// <summary>
    /// The fit into the part of the view between a top and a bottom band the HUD keeps, given as shares
    /// of the view's height: the same fit for the narrower sub-view (same sideways reach, a smaller
    /// vertical field), then the camera slides along its own up axis so the canvas's centre sits in the
    /// middle of the free part rather than of the whole view.
    /// </summary>
    public static CameraFit BetweenBands(float canvasWidth, float canvasHeight, float fieldOfView, float tilt, float aspect, float maxHeightFactor,
        float topShare, float bottomShare)
    {
        float top = Math.Clamp(topShare, 0f, 0.4f), bottom = Math.Clamp(bottomShare, 0f, 0.4f);
        float free = 1f - top - bottom;
        float tanHalf = MathF.Tan(fieldOfView / 2f * DegToRad);
        float freeView = 2f * MathF.Atan(tanHalf * free) * RadToDeg;
        var sub = Compute(canvasWidth, canvasHeight, freeView, tilt, aspect / free, maxHeightFactor);
        // The whole view's height at the same distance, so its width (the cup's way in) is the window's; the
        // ground strip, which sets the knife's run, stays the plain fit's, so the knife waits as far off as ever.
        float strip = MathF.Max(sub.groundStrip, Compute(canvasWidth, canvasHeight, fieldOfView, tilt, aspect, maxHeightFactor).groundStrip);
        var fit = new CameraFit(sub.viewDistance, sub.viewHeight / free, sub.edgeRay, strip, sub.q, sub.pullBack, sub.cameraPosition);
        if (top == bottom) return fit;

        // The free part's centre in normalised view height (−1 to 1, up); the canvas runs from z = 0 to its height.
        float shift = bottom - top;
        float cosT = MathF.Cos(tilt * DegToRad), sinT = MathF.Sin(tilt * DegToRad);
        var up = new Vector3(0f, cosT, sinT);
        var forward = new Vector3(0f, -sinT, cosT);
        float depth = Vector3.Dot(new Vector3(0f, 0f, canvasHeight / 2f) - fit.cameraPosition, forward);
        var pos = fit.cameraPosition - up * (shift * depth * tanHalf);
        return new CameraFit(fit.viewDistance, fit.viewHeight, fit.edgeRay, fit.groundStrip, fit.q, fit.pullBack, pos);
    }
}
