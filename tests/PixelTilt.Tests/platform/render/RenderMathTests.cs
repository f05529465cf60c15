/*
 * Pins down the conventions that drawing relies on, from camera projection and the Raylib matrix
 * layout to mesh winding, and the behaviour of materials, renderers, particles and trails. The
 * camera looks along +z, clip depth runs from -1 to 1, and a triangle's front is the side that the
 * cross product of its edges points to, which must agree with the stored normal. Tests that need a
 * scene build their own TestWorld, and the camera tests that compare against a view or pixels set
 * the screen size before using the camera. The mesh and matrix tests work on plain values without
 * a world.
 */
using System.Numerics;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;
using Xunit;

namespace PixelTilt.Tests.Platform.Render;

public class RenderMathTests
{
    /// <summary>
    /// fov is the full vertical angle in degrees; the first camera test finds the top edge at half
    /// of it. The screen size is left to the caller, since the aspect ratio and pixel results
    /// depend on it.
    /// </summary>
    static Camera MakeCamera(TestWorld tw, Vector3 pos, Quaternion rot, float fov = 60)
    {
        var cam = tw.Object("cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.transform.SetPositionAndRotation(pos, rot);
        return cam;
    }

    [Fact]
    public void Camera_at_negative_z_sees_plus_x_on_the_right_and_plus_y_up()
    {
        var tw = new TestWorld();
        tw.world.screen.Set(540, 960);
        var cam = MakeCamera(tw, new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(cam.WorldToViewportPoint(new Vector3(1, 0, 0)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 1, 0)).Y > 0.5f);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // Half of 540 by 960 is (270, 480). The third component is the distance along the view
        // axis in world units, here from z = -10 to 0, not a normalised depth.
        Assert.Equal(new Vector3(270, 480, 10), centre);
        // Top edge of the view at distance 10 is 10 tan 30° up.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0)).Y, 4);
    }

    [Theory]
    [InlineData(100f, 900f, 5f)]
    [InlineData(0f, 0f, 20f)]
    [InlineData(540f, 960f, 0.5f)]
    public void Screen_to_world_and_back_round_trips_for_a_pitched_camera(float x, float y, float dist)
    {
        var tw = new TestWorld();
        tw.world.screen.Set(540, 960);
        // A turn of 60° about x takes the forward axis +z to about (0, -0.87, 0.5), so this camera
        // looks steeply down. An error in the order of rotation and translation would show here,
        // though not with an unrotated camera.
        var cam = MakeCamera(tw, new Vector3(0, 20, -7), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3), 60);
        var w = cam.ScreenToWorldPoint(new Vector3(x, y, dist));
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(dist, back.Z, 3);
    }

    [Fact]
    public void Projection_matrix_agrees_with_viewport_math_and_maps_near_and_far_to_the_depth_range()
    {
        var tw = new TestWorld();
        tw.world.screen.Set(540, 960);
        var cam = MakeCamera(tw, new Vector3(1, 2, -3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0));
        var p = new Vector3(0.7f, -0.2f, 4f);
        // System.Numerics treats vectors as rows, so the point goes through the view matrix first
        // and the projection second. Dividing by W then gives -1 to 1 across the view, and half of
        // that plus 0.5 gives the viewport's 0 to 1.
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(p, cam.worldToCameraMatrix), 1), cam.projectionMatrix);
        var vp = cam.WorldToViewportPoint(p);
        Assert.Equal(vp.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
        var proj = Camera.Perspective(60, 1, 0.1f, 100);
        // In view space, points in front have positive z: the near plane at 0.1 must land on -1
        // and the far plane at 100 on 1.
        foreach (var (z, ndc) in new[] { (0.1f, -1f), (100f, 1f) })
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), proj);
            Assert.Equal(ndc, c.Z / c.W, 3);
        }
    }

    [Fact]
    public void Raylib_matrix_is_the_transpose_and_moves_points_the_same_way()
    {
        var m = Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.8f) * Matrix4x4.CreateTranslation(4, -5, 6);
        var r = RaylibConvert.ToRaylib(m);
        // System.Numerics keeps the translation in the fourth row (M41 to M43). Transposing moves
        // it to the fourth column, which is where Raylib reads it.
        Assert.Equal(new Vector3(4, -5, 6), new Vector3(r.M14, r.M24, r.M34));
        var p = new Vector3(0.3f, 1.2f, -2f);
        var viaRaylib = Raylib_cs.Raymath.Vector3Transform(p, r);
        var expected = Vector3.Transform(p, m);
        Assert.Equal(expected.X, viaRaylib.X, 4);
        Assert.Equal(expected.Y, viaRaylib.Y, 4);
        Assert.Equal(expected.Z, viaRaylib.Z, 4);
    }

    [Fact]
    public void Combining_moves_every_part_keeps_indices_local_and_turns_normals()
    {
        var quad = Meshes.Quad();
        var mesh = new Mesh();
        int v0 = mesh.version;
        // The three parts cover a plain shift, a half turn and a mirroring. Each quad has 4
        // vertices and 2 triangles, so the result has 12 and 6.
        mesh.CombineMeshes(
            new CombineInstance(quad, Matrix4x4.CreateTranslation(10, 0, 0)),
            new CombineInstance(quad, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 5, 0)),
            new CombineInstance(quad, Matrix4x4.CreateScale(-1, 1, 1)));
        Assert.NotEqual(v0, mesh.version);
        Assert.Equal(12, mesh.vertexCount);
        Assert.Equal(6, mesh.triangleCount);
        // The index array holds three entries per triangle, so each quad fills six. A later part's
        // indices must be raised by the number of vertices before it: the second part's 0 to 3
        // become 4 to 7.
        Assert.All(mesh.triangles.Take(6), i => Assert.InRange(i, 0, 3));
        Assert.All(mesh.triangles.Skip(6).Take(6), i => Assert.InRange(i, 4, 7));
        Assert.Equal(10f, mesh.vertices.Take(4).Average(v => v.X), 4);
        Assert.Equal(5f, mesh.vertices.Skip(4).Take(4).Average(v => v.Y), 4);
        Assert.Equal(1f, mesh.normals[4].Z, 4); // turned half round: faces +z now
        // Every part, mirrored or not, still has its front where its normal points.
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            // Mirroring reverses winding: edges (1,0,0) and (0,1,0) cross to +z, but with x
            // negated they cross to -z, while a normal along z stays as it was. The mirrored part
            // therefore passes only if combining also reverses its triangles' vertex order.
            var (a, b, c) = (mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.normals[mesh.triangles[t]]) > 0);
        }
    }

    /// <summary>
    /// A count of -1 means that the number of triangles is not checked; the other checks still
    /// apply to that mesh.
    /// </summary>
    public static TheoryData<string, Mesh, int> Templates => new()
    {
        { "box", Meshes.Box(), 12 }, { "gem", Meshes.Gem(), 22 }, { "quad", Meshes.Quad(), 2 },
        { "sphere", Meshes.Sphere(), -1 }, { "arrow", Meshes.Arrow(), -1 }, { "coin", Meshes.Coin(), -1 },
        { "cup", Meshes.Cup(), -1 }, { "knife", Meshes.Knife(), -1 },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_meshes_are_valid_and_face_outwards(string name, Mesh m, int triangles)
    {
        if (triangles > 0) Assert.Equal(triangles, m.triangleCount);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var (a, b, c) = (m.vertices[m.triangles[t]], m.vertices[m.triangles[t + 1]], m.vertices[m.triangles[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has a zero cross product and so no facing; its dot product
            // could never be above 0.
            if (face.LengthSquared() < 1e-12f) continue; // the sphere's poles
            Assert.True(Vector3.Dot(face, m.normals[m.triangles[t]]) > 0, $"{name}: triangle {t / 3} is wound against its normal");
        }
        var (lo, hi) = m.bounds;
        // The diagonal of the bounds keeps templates at roughly unit scale; a 1 by 1 by 1 box
        // would measure about 1.73.
        Assert.InRange((hi - lo).Length(), 0.5f, 2f);
    }

    [Fact]
    public void Material_copy_is_independent_and_renderer_material_copies_once()
    {
        var tex = new Texture2D(2, 2);
        var baseMat = new Material("base") { mainTexture = tex };
        baseMat.SetColor(Material.BaseColor, Color.Red);
        baseMat.SetTextureScale(Material.BaseMap, new Vector2(8, 10));
        var copy = new Material(baseMat);
        // The copy's values are changed after copying, so a colour or tiling store shared with
        // baseMat would show in the two checks on it. The texture, by contrast, is meant to be the
        // same object.
        copy.SetColor(Material.BaseColor, new Color32(0, 128, 255, 128));
        copy.SetTextureScale(Material.BaseMap, Vector2.One);
        Assert.Equal(Color.Red, baseMat.GetColor(Material.BaseColor));
        Assert.Equal(new Vector2(8, 10), baseMat.mainTextureScale);
        Assert.Same(tex, copy.mainTexture);
        Assert.Equal(128 / 255f, copy.color.g, 5);

        var tw = new TestWorld();
        var a = tw.Object("a").AddComponent<MeshRenderer>();
        var b = tw.Object("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = b.sharedMaterial = baseMat;
        // Reading material gives this renderer a copy of its own, and a second read must return
        // that same copy. The other renderer keeps the shared one, so changes made through
        // a.material do not reach it.
        var own = a.material!;
        Assert.NotSame(baseMat, own);
        Assert.Same(own, a.material);
        Assert.Same(baseMat, b.sharedMaterial);
    }

    [Fact]
    public void Renderers_are_registered_while_active_and_clones_share_mesh_and_material()
    {
        var tw = new TestWorld();
        var template = GameObject.CreateTemplate(tw.world, "gem");
        template.AddComponent<MeshFilter>().sharedMesh = Meshes.Gem();
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var reg = RenderRegistry.Of(tw.world);
        // The template has a renderer but is not part of the live scene, so it must not be
        // registered.
        Assert.Equal(0, reg.renderers.count);
        var clone = tw.world.Instantiate(template);
        Assert.Equal(1, reg.renderers.count);
        Assert.Same(template.GetComponent<MeshRenderer>()!.sharedMaterial, clone.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(template.GetComponent<MeshFilter>()!.sharedMesh, clone.GetComponent<MeshFilter>()!.sharedMesh);
        clone.SetActive(false);
        Assert.Equal(0, reg.renderers.count);
        // Switched on again so that the clone is registered when destroyed; otherwise the final
        // zero would prove nothing about Destroy.
        clone.SetActive(true);
        tw.world.Destroy(clone);
        tw.Frames(1);
        Assert.Equal(0, reg.renderers.count);
    }

    [Fact]
    public void Particles_burst_fall_and_die_and_trails_forget_old_points()
    {
        var tw = new TestWorld();
        var ps = tw.Object("fx").AddComponent<ParticleSystem>();
        ps.burstCount = 40;
        // Equal limits give every particle the same life, so all 45 are alive at 0.3 s and gone at
        // 0.6 s.
        ps.minLifetime = ps.maxLifetime = 0.5f;
        ps.Play();
        Assert.Equal(40, ps.particleCount);
        ps.Emit(5);
        Assert.Equal(45, ps.particleCount);
        tw.Seconds(0.3f);
        Assert.Equal(45, ps.particleCount);
        tw.Seconds(0.3f);
        Assert.Equal(0, ps.particleCount);

        var go = tw.Object("coin");
        var trail = go.AddComponent<TrailRenderer>();
        trail.lifetime = 0.2f;
        tw.Frames(1);
        // Thirty frames last 0.5 s, well over the 0.2 s lifetime, so old points must have been
        // dropped. At 60 frames a second about 0.2 × 60 = 12 remain, and the range leaves room for
        // rounding at the ends.
        for (int i = 0; i < 30; i++) { go.transform.position += Vector3.UnitX; tw.Frames(1); }
        Assert.InRange(trail.positionCount, 11, 14); // about 0.2 s of points at 60 frames a second
        // Switching the trail off and on must empty it, so that it does not draw a streak from
        // where it was before.
        trail.enabled = false;
        trail.enabled = true;
        Assert.Equal(0, trail.positionCount);
    }
}
