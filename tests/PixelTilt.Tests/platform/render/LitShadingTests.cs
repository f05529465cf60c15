using System.Numerics;
using PixelTilt.App;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Render;

public class LitShadingTests
{
    /// <summary>
    /// The bundled light on the board's own colour, over every view ray of the camera and the joystick's full tilt
    /// each way (corners included, the two angles are limited apart): the board keeps its cream short of white.
    /// </summary>
    [Fact]
    public void The_board_tilted_fully_any_way_stays_short_of_white_and_keeps_its_tint()
    {
        var data = SceneData.Load(SceneData.BundledPath);
        var light = new Lighting
        {
            exposure = data.Section("light").Float("exposure"),
            highlight = data.Section("light").Float("highlight"),
        };
        float limit = data.Section("player").Float("maxTileAngle") * MathF.PI / 180f;
        float pitch = data.Section("camera").Float("tiltAngle") * MathF.PI / 180f;
        var board = data.Section("canvas").Color("boardColor");
        var albedo = new Vector3(board.r, board.g, board.b);

        float brightest = 0f, whitest = 0f;
        foreach (float ax in new[] { -limit, 0f, limit })
            foreach (float az in new[] { -limit, 0f, limit })
            {
                var normal = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromYawPitchRoll(0f, ax, az));
                // Rays across the 60° view, pitched down onto the board; the viewer is back along each ray.
                for (float up = -0.5f; up <= 0.5f; up += 0.25f)
                    for (float side = -0.4f; side <= 0.4f; side += 0.2f)
                    {
                        var look = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(side, pitch + up, 0f));
                        var c = LitShading.Shade(albedo, normal, -look, light);
                        brightest = MathF.Max(brightest, MathF.Max(c.X, MathF.Max(c.Y, c.Z)));
                        whitest = MathF.Max(whitest, MathF.Min(c.X, MathF.Min(c.Y, c.Z))); // white has no low channel
                    }
            }
        Assert.True(brightest < 0.93f, $"brightest channel {brightest:F3}");
        Assert.True(whitest < 0.9f, $"lowest channel {whitest:F3}: near white");
    }

    [Fact]
    public void Nothing_lit_reaches_full_white_and_the_order_of_brightness_is_kept()
    {
        var light = new Lighting();
        var toSun = -light.direction;
        var head = LitShading.Shade(Vector3.One, toSun, toSun, light); // white, facing the sun, highlight on the eye
        Assert.All(new[] { head.X, head.Y, head.Z }, c => Assert.InRange(c, 0.85f, 0.99f));
        float last = -1f;
        for (float a = 0f; a <= 1.001f; a += 0.05f)
        {
            float c = LitShading.Shade(new Vector3(a), toSun, Vector3.UnitY, light).X;
            Assert.True(c > last, $"albedo {a:F2} shades to {c:F3}, not above {last:F3}");
            last = c;
        }
    }
}
