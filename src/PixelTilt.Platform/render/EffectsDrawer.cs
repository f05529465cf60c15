/*
 * Draws the registry's trails and then its particles as one batch of triangles, each corner sent
 * through Vertex with its own colour. Draw sets the render state that both helpers rely on and
 * puts it back afterwards, so they must run between its Begin and End. Positions are computed on
 * the CPU in world space, with the camera's pose turning ribbons and non-flat particles towards
 * the viewer.
 */
using System.Numerics;
using Raylib_cs;

namespace PixelTilt.Platform.Render;

/// <summary>Trails as camera-facing ribbons and particles as small quads, drawn in Raylib's immediate mode.</summary>
internal static class EffectsDrawer
{
    public static void Draw(RenderRegistry reg, Camera cam, GpuResources gpu)
    {
        if (reg.trails.count == 0 && reg.particles.count == 0) return;
        // Flushes what is already queued, so it is drawn under the old state and not the one set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping translucent pieces do not cut holes in each other.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(gpu.whiteTexture.Id);
        var camPos = cam.transform.position;
        var right = cam.transform.right;
        var up = cam.transform.up;
        // Negated to point towards the light.
        var light = -Vector3.Normalize(reg.lighting.direction);
        float now = cam.time.time;

        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < reg.trails.count; i++) DrawTrail(reg.trails[i], camPos, now);
        for (int i = 0; i < reg.particles.count; i++) DrawParticles(reg.particles[i], right, up, light);
        Rlgl.End();
        // The queued triangles must be drawn before culling and depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void DrawTrail(TrailRenderer t, Vector3 camPos, float now)
    {
        var pts = t.points;
        int n = pts.Count;
        if (n == 0) return;
        // The live head follows the object between dropped points.
        var head = t.transform.position;
        // The head counts as one extra point of age 0, so a single dropped point already gives one
        // segment.
        int count = n + 1;
        Vector3 P(int i) => i < n ? pts[i].position : head;
        // Age as a fraction of the lifetime, 0 to 1; the floor on lifetime avoids dividing by
        // zero.
        float Age(int i) => i < n ? Math.Clamp((now - pts[i].time) / MathF.Max(t.lifetime, 1e-4f), 0, 1) : 0;
        for (int i = 0; i + 1 < count; i++)
        {
            var a = P(i); var b = P(i + 1);
            var seg = b - a;
            if (seg.LengthSquared() < 1e-10f) continue;
            // Perpendicular to both the segment and the line of sight, so the ribbon shows its
            // full width. It vanishes when the segment points at the camera, and that segment is
            // skipped.
            var side = Vector3.Cross(seg, camPos - (a + b) / 2);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            float ta = Age(i), tb = Age(i + 1);
            // Half the width, since the corners lie at plus and minus this: widths 0.4 to 0 at age
            // 0.5 give 0.1.
            float wa = (t.startWidth + (t.endWidth - t.startWidth) * ta) / 2;
            float wb = (t.startWidth + (t.endWidth - t.startWidth) * tb) / 2;
            var ca = Color.Lerp(t.startColor, t.endColor, ta);
            var cb = Color.Lerp(t.startColor, t.endColor, tb);
            Vertex(a - side * wa, ca); Vertex(a + side * wa, ca); Vertex(b + side * wb, cb);
            Vertex(a - side * wa, ca); Vertex(b + side * wb, cb); Vertex(b - side * wb, cb);
        }
    }

    static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, Vector3 light)
    {
        var arr = ps.particles;
        for (int i = 0; i < ps.particleCount; i++)
        {
            ref var p = ref arr[i];
            float life = p.age / p.lifetime;
            // Shrink over the last third of the life, and fade with it.
            float k = life < 0.66f ? 1f : MathF.Max(0, (1 - life) / 0.34f);
            // At life 0.83, k is 0.17 / 0.34 = 0.5, which halves both size and alpha.
            float h = p.size * 0.5f * k;
            var c = p.color;
            c.a *= k;
            Vector3 u, v;
            if (ps.flat)
            {
                // CreateFromAxisAngle expects a unit axis; the angle is in degrees.
                var q = Quaternion.CreateFromAxisAngle(p.axis, p.angle * MathF.PI / 180f);
                u = Vector3.Transform(Vector3.UnitX, q) * h;
                v = Vector3.Transform(Vector3.UnitY, q) * h * 0.6f;
                // A flat piece catches the light as it turns: that flicker is what makes it read as paper.
                float shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(Vector3.Normalize(Vector3.Cross(u, v)), light));
                // Shade runs from 0.55 edge-on to 1 facing the light, the same for both sides;
                // alpha keeps its fade.
                c = new Color(c.r * shade, c.g * shade, c.b * shade, c.a);
            }
            else
            {
                float ang = p.angle * MathF.PI / 180f;
                // Rotates the camera's right and up by the angle, so the quad spins while still
                // facing the viewer.
                u = (right * MathF.Cos(ang) + up * MathF.Sin(ang)) * h;
                v = (up * MathF.Cos(ang) - right * MathF.Sin(ang)) * h;
            }
            var o = p.position;
            Vertex(o - u - v, c); Vertex(o - u + v, c); Vertex(o + u + v, c);
            Vertex(o - u - v, c); Vertex(o + u + v, c); Vertex(o + u - v, c);
        }
    }
}
