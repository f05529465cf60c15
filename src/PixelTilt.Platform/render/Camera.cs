using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// The view into the scene: vertical field of view in degrees, aspect from the screen, pose from its
/// transform. The view is left-handed: the camera looks along its transform's +z, +x is the right of
/// the screen and +y its top. All projections here are plain math and work without a window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Nearest and farthest distance drawn, world units along the view axis.</summary>
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Lower draws first when several cameras are on; the first camera on is the main one.</summary>
    public float depth;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => screen.height == 0 ? 1f : (float)screen.width / screen.height;

    /// <summary>The first enabled camera on an active object, or none.</summary>
    public static Camera? FindMain(World world) => RenderRegistry.Of(world).mainCamera;

    protected internal override void OnEnable() => RenderRegistry.Of(world).cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(world).cameras.Remove(this);

    /// <summary>World to view space: x right, y up, z the distance ahead of the camera (row vectors).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>View space to clip space for OpenGL (depth −1 at the near plane, +1 at the far), row vectors.</summary>
    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        // Row-vector form: clip = (x f / aspect, y f, z a + b, z).
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    float tanHalf => MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>
    /// A world point as (x, y, distance): x and y from 0 at the bottom-left of the view to 1 at its
    /// top-right, the third value the distance ahead of the camera along its view axis. A point behind
    /// the camera comes out mirrored with a negative distance; a point in the camera's plane gives NaN or infinity.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float h = v.Z * tanHalf;
        float w = h * aspect;
        return new Vector3(0.5f + 0.5f * v.X / w, 0.5f + 0.5f * v.Y / h, v.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom-left, y up) with its distance ahead of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToViewportPoint(world);
        return new Vector3(p.X * screen.width, p.Y * screen.height, p.Z);
    }

    /// <summary>Viewport (0..1, 0..1) plus a distance ahead of the camera, to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float d = viewport.Z;
        float h = d * tanHalf;
        float w = h * aspect;
        var local = new Vector3((viewport.X * 2 - 1) * w, (viewport.Y * 2 - 1) * h, d);
        var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        return Vector3.Transform(local, m);
    }

    /// <summary>Screen pixels (origin bottom-left, y up) plus a distance ahead of the camera along its view axis, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 point)
    {
        float sw = screen.width == 0 ? 1 : screen.width, sh = screen.height == 0 ? 1 : screen.height;
        return ViewportToWorldPoint(new Vector3(point.X / sw, point.Y / sh, point.Z));
    }

    /// <summary>The ray from the camera through a screen point: origin and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        return (transform.position, Vector3.Normalize(p - transform.position));
    }
}
