/*
 * Turns a world's RenderRegistry into one frame. Draw clears the framebuffer, lets Draw3D render
 * the main camera's view and then draws the UI, which also appears when there is no camera. Draw3D
 * first sorts renderers into opaque groups, blended items and shadow discs, then draws those lists
 * in that fixed order: opaque, discs, blended, effects. DrawGroup and DrawOne share the uploaded
 * meshes and textures in gpu and set up a material through Prepare just before drawing. The lists
 * are fields reused from frame to frame, so Draw is not reentrant.
 */
using System.Numerics;
using Raylib_cs;
using PixelTilt.Platform.UI;
using RlMaterial = Raylib_cs.Material;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// The Raylib renderer: the main camera's view with our own left-handed projection, opaque objects
/// grouped by mesh and material and drawn instanced, the contact shadows' discs in one batch, then
/// alpha-blended ones farthest first, trails and particles, then the UI canvases on top. Lit by one
/// directional light and ambient light (<see cref="LitShading"/>). Cast shadows are left out: on
/// software GL a shadow pass would double the cost of every gem.
/// </summary>
public sealed unsafe class SceneRenderer : IWorldRenderer
{
    // Below this many objects of a mesh and material, single draws are cheaper than an instance buffer.
    const int InstancingThreshold = 4;

    readonly GpuResources gpu = new();
    /// <summary>
    /// Both programs share the fragment shader; they differ in whether the model matrix arrives as
    /// a uniform or as a per-instance attribute.
    /// </summary>
    readonly Shader plain, instanced;
    readonly RlMaterial plainMat, instancedMat;
    readonly UIDrawer ui;
    /// <summary>
    /// Lists are emptied each frame but stay in the dictionary, so their capacity is reused;
    /// DropEmptyGroups trims the ones left unused.
    /// </summary>
    readonly Dictionary<(Mesh, Material), List<Matrix4x4>> groups = new();
    /// <summary>
    /// Keys of the groups that have objects this frame, in the order first met.
    /// </summary>
    readonly List<(Mesh, Material)> groupOrder = new();
    readonly List<(float dist, Mesh mesh, Material material, Matrix4x4 m)> blended = new();
    readonly List<Matrix4x4> shadowDiscs = new();
    Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    readonly int locLight, locLightColor, locAmbient, locTiling, locLit, locView, locExposure, locHighlight;
    readonly int locLightI, locLightColorI, locAmbientI, locTilingI, locLitI, locViewI, locExposureI, locHighlightI;

    public SceneRenderer()
    {
        // Loading shaders needs a live GL context, so the window must be open before a renderer is
        // constructed.
        plain = Raylib.LoadShaderFromMemory(Shaders.Vertex(false), Shaders.Fragment);
        instanced = Raylib.LoadShaderFromMemory(Shaders.Vertex(true), Shaders.Fragment);
        plain.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(plain, "matModel");
        // DrawMeshInstanced reads this slot as the attribute that receives the per-instance
        // matrices, hence an attribute lookup where plain uses a uniform one.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        (locLight, locLightColor, locAmbient, locTiling, locLit, locView) = Locations(plain);
        (locLightI, locLightColorI, locAmbientI, locTilingI, locLitI, locViewI) = Locations(instanced);
        (locExposure, locHighlight) = (Raylib.GetShaderLocation(plain, "exposure"), Raylib.GetShaderLocation(plain, "highlightShare"));
        (locExposureI, locHighlightI) = (Raylib.GetShaderLocation(instanced, "exposure"), Raylib.GetShaderLocation(instanced, "highlightShare"));
        plainMat = Raylib.LoadMaterialDefault();
        plainMat.Shader = plain;
        instancedMat = Raylib.LoadMaterialDefault();
        instancedMat.Shader = instanced;
        ui = new UIDrawer(gpu);
    }

    /// <summary>
    /// The order of the results must match the tuples the constructor unpacks; they are all ints,
    /// so a swap would compile.
    /// </summary>
    static (int, int, int, int, int, int) Locations(Shader s) => (
        Raylib.GetShaderLocation(s, "lightDir"), Raylib.GetShaderLocation(s, "lightColor"),
        Raylib.GetShaderLocation(s, "ambient"), Raylib.GetShaderLocation(s, "tiling"),
        Raylib.GetShaderLocation(s, "lit"), Raylib.GetShaderLocation(s, "viewPos"));

    public void Draw(World world)
    {
        gpu.BeginFrame();
        var reg = RenderRegistry.Of(world);
        var cam = reg.mainCamera;
        Raylib.ClearBackground(RaylibConvert.ToRaylib(cam?.backgroundColor ?? Color.Black));
        if (cam != null) Draw3D(world, reg, cam);
        ui.Draw(world);
    }

    void Draw3D(World world, RenderRegistry reg, Camera cam)
    {
        // The camera passed here is a dummy whose matrices are replaced just below; the call is
        // made for the depth testing and matrix stack that EndMode3D later undoes.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        // Our own view and projection replace Raylib's right-handed ones.
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(cam.worldToCameraMatrix));
        // Fronts run clockwise on screen in this left-handed view; GL calls those back faces.
        Rlgl.SetCullFace(0);
        SetLights(reg.lighting, cam.transform.position);

        var camPos = cam.transform.position;
        var camFwd = cam.transform.forward;
        // Only the lists are cleared, not the dictionary, so an empty list below means that its
        // group has not been met this frame.
        foreach (var list in groups.Values) list.Clear();
        groupOrder.Clear();
        blended.Clear();
        shadowDiscs.Clear();
        var shadows = reg.contactShadows;
        bool shadowed = shadows.BeginFrame();
        var renderers = reg.renderers;
        for (int i = 0; i < renderers.count; i++)
        {
            var r = renderers[i];
            var mesh = r.drawnMesh;
            var mat = r.sharedMaterial;
            if (mesh == null || mat == null || mesh.triangles.Length == 0) continue;
            var m = r.transform.localToWorldMatrix;
            // Comes before the transparent branch, so blended objects can get a disc too.
            if (shadowed && mat.contactShadow && shadows.TryPlace(m.Translation, out var disc)) shadowDiscs.Add(disc);
            if (mat.transparent)
            {
                // The distance is measured along the view direction: with a unit forward, an
                // object 10 ahead and 3 to the side counts as 10, not 10.44.
                blended.Add((Vector3.Dot(m.Translation - camPos, camFwd), mesh, mat, m));
                continue;
            }
            var key = (mesh, mat);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<Matrix4x4>();
            // Must run before the Add below, or the key would never be listed and the group never
            // drawn.
            if (list.Count == 0) groupOrder.Add(key);
            list.Add(m);
        }

        foreach (var key in groupOrder) DrawGroup(key.Item1, key.Item2, groups[key]);
        DropEmptyGroups();

        if (shadowDiscs.Count > 0)
        {
            // Over the opaque ground and under what stands on it; blended, so nothing behind is hidden.
            Rlgl.DrawRenderBatchActive();
            // Depth writes go off only after the flush, so geometry queued earlier still writes
            // its depth.
            Rlgl.DisableDepthMask();
            DrawGroup(shadows.mesh, shadows.material, shadowDiscs);
            // Must be restored, since the mask also blocks clearing the depth buffer at the next
            // frame.
            Rlgl.EnableDepthMask();
        }

        if (blended.Count > 0)
        {
            // Descending, so distances 3, 12, 5 are drawn as 12, 5, 3. The sort is not stable:
            // objects at equal distance may swap.
            blended.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // Drawn singly, because grouping by material would break the back-to-front order.
            foreach (var (_, mesh, mat, m) in blended) DrawOne(mesh, mat, m);
            Rlgl.EnableDepthMask();
        }

        EffectsDrawer.Draw(reg, cam, gpu);
        // Flushes what is still queued while this view and culling are in force; the next lines
        // put back-face culling and Raylib's matrices in place again for the UI.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    void DropEmptyGroups()
    {
        // Forget groups whose mesh or material went away, so old covers do not stay referenced.
        if (groups.Count <= groupOrder.Count * 2 + 64) return;
        var dead = groups.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList();
        foreach (var k in dead) groups.Remove(k);
    }

    void SetLights(Lighting l, Vector3 viewPos)
    {
        // The direction must not be zero, as normalizing it would give NaN.
        var d = Vector3.Normalize(l.direction);
        var lc = new Vector3(l.lightColor.r, l.lightColor.g, l.lightColor.b);
        var amb = new Vector3(l.ambient.r, l.ambient.g, l.ambient.b);
        float exposure = l.exposure, highlight = l.highlight;
        // Uniform values stay with their program, so both get the same set once per frame and the
        // draws need not repeat it.
        Raylib.SetShaderValue(plain, locLight, &d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plain, locLightColor, &lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plain, locAmbient, &amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plain, locView, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plain, locExposure, &exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(plain, locHighlight, &highlight, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(instanced, locLightI, &d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(instanced, locLightColorI, &lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(instanced, locAmbientI, &amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(instanced, locViewI, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(instanced, locExposureI, &exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(instanced, locHighlightI, &highlight, ShaderUniformDataType.Float);
    }

    void Prepare(RlMaterial target, Shader s, int locTil, int locL, Material mat)
    {
        // An opaque material's alpha is data (a picture's fully transparent colour), not see-through: it draws solid.
        var c = mat.color;
        if (!mat.transparent) c.a = 1f;
        // The target is passed by value, but Maps is a pointer, so these writes reach the
        // renderer's own material.
        target.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(c);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(mat.mainTexture);
        var sc = mat.GetTextureScale(Material.BaseMap);
        var of = mat.GetTextureOffset(Material.BaseMap);
        // Scale in xy, offset in zw, as the fragment shader reads them: scale 2, 2 with offset
        // 0.5, 0 takes the coordinate 0.25, 0.5 to 1, 1.
        var tiling = new Vector4(sc.X, sc.Y, of.X, of.Y);
        float lit = mat.lit ? 1f : 0f;
        Raylib.SetShaderValue(s, locTil, &tiling, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, locL, &lit, ShaderUniformDataType.Float);
    }

    void DrawGroup(Mesh mesh, Material mat, List<Matrix4x4> matrices)
    {
        var chunks = gpu.Get(mesh);
        if (chunks.Length == 0) return;
        if (matrices.Count < InstancingThreshold)
        {
            foreach (var m in matrices) DrawOne(mesh, mat, m);
            return;
        }
        // Grows to twice the need, so 300 objects give room for 600. The old contents can go,
        // since the used part is refilled on each call.
        if (instanceBuffer.Length < matrices.Count) instanceBuffer = new Matrix4x4[matrices.Count * 2];
        for (int i = 0; i < matrices.Count; i++) instanceBuffer[i] = RaylibConvert.ToRaylib(matrices[i]);
        Prepare(instancedMat, instanced, locTilingI, locLitI, mat);
        // Pinned because native code reads the array, which the garbage collector could otherwise
        // move. Passing the count keeps stale matrices past it out of the draw.
        fixed (Matrix4x4* p = instanceBuffer)
            foreach (var c in chunks) Raylib.DrawMeshInstanced(c, instancedMat, p, matrices.Count);
    }

    void DrawOne(Mesh mesh, Material mat, Matrix4x4 m)
    {
        var chunks = gpu.Get(mesh);
        if (chunks.Length == 0) return;
        Prepare(plainMat, plain, locTiling, locLit, mat);
        var rm = RaylibConvert.ToRaylib(m);
        foreach (var c in chunks) Raylib.DrawMesh(c, plainMat, rm);
    }

    public void Dispose()
    {
        // The UI drawer was built on gpu, so it goes first.
        ui.Dispose();
        gpu.Dispose();
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(instanced);
    }
}
