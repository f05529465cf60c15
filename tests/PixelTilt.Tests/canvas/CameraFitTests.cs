/*
 * Pins the camera fit to numbers worked out by hand for a canvas on the ground plane. Compute is
 * checked once where the canvas width decides and once where its length does. BetweenBands is
 * checked by projecting the near and far canvas edges back onto the view with ViewportY, and by
 * comparing it with Compute, which it must equal when both bands are zero.
 */
using System.Numerics;
using PixelTilt.Canvas;
using Xunit;

namespace PixelTilt.Tests.Canvas;

public class CameraFitTests
{
    /// <summary>
    /// Ties canvas length to the ground strip: a height of 40 needs a strip of 40 / 0.7916667 =
    /// 50.5.
    /// </summary>
    const float K = 0.7916667f;

    [Fact]
    public void WideCanvasKeepsTheWidthFit()
    {
        // A height of 9 needs a strip of only 9 / K = 11.4, far under the 43.3 seen, so the width
        // decides: 25 × 0.5 shows 12.5 units across for a canvas of 11.
        var f = CameraFit.Compute(11, 9, 60, 60, 0.5f, K);
        Assert.Equal(21.7f, f.viewDistance, 1);
        Assert.Equal(25f, f.viewHeight, 2);
        Assert.Equal(25f, f.edgeRay, 2);
        Assert.Equal(43.3f, f.groundStrip, 1);
        Assert.Equal(0.34f, f.q, 2);
        Assert.Equal(8.2f, f.pullBack, 1);
        Assert.Equal(0f, f.cameraPosition.X);
        Assert.Equal(20.9f, f.cameraPosition.Y, 1);
        Assert.Equal(-7.1f, f.cameraPosition.Z, 1);
        // Where the cup and the knife start, from the same fit.
        Assert.Equal(8.25f, 2 + f.viewHeight * 0.5f / 2, 3);
        Assert.Equal(27.2f, f.groundStrip / 2 + 9 / 2f + 1, 1);
        Assert.Equal(-18.2f, 9 / 2f - f.groundStrip / 2 - 1, 1);
    }

    [Fact]
    public void LongCanvasFitsTheGroundStrip()
    {
        var f = CameraFit.Compute(11, 40, 60, 60, 0.5f, K);
        Assert.Equal(50.5f, f.groundStrip, 1);
        Assert.Equal(25.3f, f.viewDistance, 1);
        Assert.Equal(29.2f, f.viewHeight, 1);
        Assert.Equal(29.2f, f.edgeRay, 1);
        Assert.Equal(0.88f, f.q, 2);
        Assert.Equal(1.7f, f.pullBack, 1);
        Assert.Equal(28.3f, f.cameraPosition.Y, 1);
        Assert.Equal(-1.47f, f.cameraPosition.Z, 2);
        Assert.Equal(9.29f, 2 + f.viewHeight * 0.5f / 2, 2);
    }

    /// <summary>Where a world point lands on the view, 0 to 1 up its height, for a camera pitched down by <paramref name="tilt"/>.</summary>
    static float ViewportY(Vector3 p, Vector3 camera, float tilt, float fieldOfView)
    {
        float t = tilt * CameraFit.DegToRad;
        var d = p - camera;
        // Depth runs along the camera's forward axis and up along its own upright. Both axes have
        // no x part, so sideways position drops out. A point on the forward axis has up = 0 and
        // lands at 0.5.
        float depth = Vector3.Dot(d, new Vector3(0, -MathF.Sin(t), MathF.Cos(t)));
        float up = Vector3.Dot(d, new Vector3(0, MathF.Cos(t), MathF.Sin(t)));
        return 0.5f + 0.5f * up / (depth * MathF.Tan(fieldOfView / 2 * CameraFit.DegToRad));
    }

    [Theory]
    // portrait, landscape, wide, square; a long canvas; bands alike and unlike
    [InlineData(11, 9, 0.5625f, 0.2f, 0.27f)]
    [InlineData(11, 9, 1.5625f, 0.2f, 0.27f)]
    [InlineData(11, 9, 1.7778f, 0.2f, 0.27f)]
    [InlineData(11, 9, 1f, 0.2f, 0.27f)]
    [InlineData(11, 40, 0.5625f, 0.2f, 0.27f)]
    [InlineData(11, 9, 1.5625f, 0.25f, 0.25f)]
    [InlineData(11, 9, 1f, 0.3f, 0.1f)]
    public void BetweenBandsKeepsTheCanvasInTheFreePartAndUsesMostOfIt(float w, float h, float aspect, float top, float bottom)
    {
        var f = CameraFit.BetweenBands(w, h, 60, 60, aspect, K, top, bottom);
        // The canvas runs from z = 0 (its near edge) to its height.
        float near = ViewportY(Vector3.Zero, f.cameraPosition, 60, 60);
        float far = ViewportY(new Vector3(0, 0, h), f.cameraPosition, 60, 60);
        Assert.InRange(near, bottom, 1 - top);
        Assert.InRange(far, bottom, 1 - top);
        // The difference is signed, so the far edge must also land above the near one.
        Assert.True(far - near > 0.5f * (1 - top - bottom), $"the canvas spans {near} to {far} of the free {bottom} to {1 - top}");
        // The sides are never cut more than the plain fit cuts them.
        var plain = CameraFit.Compute(w, h, 60, 60, aspect, K);
        Assert.True(f.viewHeight * aspect >= plain.viewHeight * aspect - 1e-3f, $"view width {f.viewHeight * aspect} under the plain {plain.viewHeight * aspect}");
    }

    [Fact]
    public void BetweenNoBandsIsThePlainFit()
    {
        var plain = CameraFit.Compute(11, 9, 60, 60, 0.5f, K);
        Assert.Equal(plain.cameraPosition, CameraFit.BetweenBands(11, 9, 60, 60, 0.5f, K, 0, 0).cameraPosition);
    }
}
