using PixelTilt.Canvas;
using Xunit;

namespace PixelTilt.Tests.Canvas;

public class CameraFitTests
{
    const float K = 0.7916667f;

    [Fact]
    public void WideCanvasKeepsTheWidthFit()
    {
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

    [Fact]
    public void TurnedCornerAndClearScale()
    {
        var p = CameraFit.TurnedCorner(11, 9);
        Assert.Equal(-7.01f, p.X, 2);
        Assert.Equal(1.15f, p.Z, 2);
        Assert.Equal(0.98f / 1.1f, CameraFit.LevelClearScale(-0.05f), 4);
        Assert.Equal(1f, CameraFit.LevelClearScale(0f));
        Assert.Equal(1f, CameraFit.LevelClearScale(0.3f));
        Assert.Equal(1f, CameraFit.LevelClearScale(float.NaN));
    }
}
