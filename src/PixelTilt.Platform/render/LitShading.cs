using System.Numerics;

namespace PixelTilt.Platform.Render;

/// <summary>
/// The lit shader's sums, kept here so the constants reach the GLSL from one place and a test can check
/// what a surface comes to at any tilt without a GPU. Sun and ambient light are scaled by the exposure,
/// the highlight is a capped share of the sun, and a soft shoulder above <see cref="Knee"/> rolls the
/// brightest values off towards white instead of clipping them, so a surface tilted into the light
/// keeps its own colour.
/// </summary>
public static class LitShading
{
    /// <summary>Sharpness of the highlight (Blinn-Phong exponent).</summary>
    public const float Shininess = 24f;
    /// <summary>Output level above which brightness is rolled off rather than clipped, 0 to 1.</summary>
    public const float Knee = 0.8f;

    /// <summary>What the shader draws for a lit surface of colour <paramref name="albedo"/>, each channel 0 to 1.</summary>
    public static Vector3 Shade(Vector3 albedo, Vector3 normal, Vector3 toViewer, Lighting light)
    {
        var n = Vector3.Normalize(normal);
        var l = -Vector3.Normalize(light.direction);
        var v = Vector3.Normalize(toViewer);
        float diffuse = MathF.Max(Vector3.Dot(n, l), 0f);
        float highlight = MathF.Pow(MathF.Max(Vector3.Dot(n, Vector3.Normalize(l + v)), 0f), Shininess) * light.highlight;
        var sun = new Vector3(light.lightColor.r, light.lightColor.g, light.lightColor.b);
        var ambient = new Vector3(light.ambient.r, light.ambient.g, light.ambient.b);
        var shaded = (albedo * (ambient + sun * diffuse) + sun * highlight) * light.exposure;
        return new Vector3(Shoulder(shaded.X), Shoulder(shaded.Y), Shoulder(shaded.Z));
    }

    static float Shoulder(float x)
    {
        if (x <= Knee) return x;
        float over = (x - Knee) / (1f - Knee);
        return Knee + (1f - Knee) * over / (1f + over);
    }

    /// <summary>The same sums in GLSL, for the fragment shader.</summary>
    internal static string Glsl => FormattableString.Invariant($$"""
        float diffuse = max(dot(n, l), 0.0);
        float highlight = pow(max(dot(n, normalize(l + v)), 0.0), {{Shininess:0.0###}}) * highlightShare;
        vec3 shaded = (base.rgb * (ambient + lightColor * diffuse) + lightColor * highlight) * exposure;
        vec3 over = max(shaded - {{Knee:0.0###}}, 0.0) / {{1f - Knee:0.0###}};
        shaded = min(shaded, {{Knee:0.0###}}) + {{1f - Knee:0.0###}} * over / (1.0 + over);
        """);
}
