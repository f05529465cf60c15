/*
 * Times the same gem board drawn in three ways and prints medians, ratios and the cost of the
 * contact discs. BoardWindow secures a display through XDisplay, opens the window, builds the
 * scene and hands world and renderer to the body that RenderBench passes in. That body first runs
 * untimed frames, then times blocks of frames in turn. BareLoop copies poses from the scene when
 * constructed and afterwards animates the gems itself, so its frames need no world step. The
 * body's GPU resources must be released before BoardWindow closes the window.
 */
using PixelTilt.Samples;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Host;
using PixelTilt.Platform.Render;
using PixelTilt.Platform.UI;
using RlMesh = Raylib_cs.Mesh;

namespace PixelTilt.Bench;

/// <summary>
/// The board, 1300 spinning gems and the HUD at 540 × 960 in a window (under Xvfb when there is no
/// display): frame times of our layer (world step + renderer + multisampled target) against a bare
/// Raylib loop drawing the same meshes with the same shader and target, and against our layer without the
/// gems' contact discs, interleaved in one run.
/// </summary>
public sealed unsafe class RenderBench : IBenchmark
{
    public string name => "render";
    public string description => "board + 1300 gems + HUD at 540x960: our layer vs a bare Raylib loop";

    /// <summary>
    /// Four rounds of 120 frames give 480 samples per variant; the 60 warm-up frames are not
    /// recorded.
    /// </summary>
    const int Block = 120, Rounds = 4, Warmup = 60;

    public void Run(string[] args)
    {
        int gems = args.Length > 0 ? int.Parse(args[0]) : 1300;
        BoardWindow.Run(gems, (world, renderer) =>
        {
            using var frame = new WindowFrame();
            frame.Use(AntiAliasing.Msaa4); // the bare loop draws into the same 4-sample target
            using var bare = new BareLoop(world);
            var ours = new List<double>();
            var plain = new List<double>();
            var noDiscs = new List<double>();
            var shadows = RenderRegistry.Of(world).contactShadows;
            // Kept so that the discs can be switched back on after the block that runs without
            // them.
            var ground = shadows.ground;
            // Both paths are warmed, so that first-use costs such as JIT compilation stay out of
            // the samples.
            for (int i = 0; i < Warmup; i++) { world.Step(1f / 60f); frame.Draw(world, renderer, null); bare.Frame(); }
            var sw = new Stopwatch();
            // Short alternating blocks spread slow drift, such as heat or machine load, over all
            // three variants.
            for (int round = 0; round < Rounds; round++)
            {
                for (int i = 0; i < Block; i++)
                {
                    // The timed span covers the world step as well as the drawing, because the
                    // bare frame also includes its own gem animation.
                    sw.Restart();
                    world.Step(1f / 60f);
                    frame.Draw(world, renderer, null);
                    ours.Add(sw.Elapsed.TotalMilliseconds);
                }
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    bare.Frame();
                    plain.Add(sw.Elapsed.TotalMilliseconds);
                }
                shadows.ground = null; // the gems' contact discs off, to price them
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    world.Step(1f / 60f);
                    frame.Draw(world, renderer, null);
                    noDiscs.Add(sw.Elapsed.TotalMilliseconds);
                }
                // Must be restored before the next round, or its first block would also run
                // without discs.
                shadows.ground = ground;
            }
            double mo = Measure.Median(ours.ToArray()), mb = Measure.Median(plain.ToArray());
            Console.WriteLine($"triangles per frame: {bare.triangles}");
            // Frames per second come from the median time: 4 ms gives 1000 / 4 = 250 fps.
            Console.WriteLine($"our layer : {Measure.Summary(ours.ToArray())}  ({1000 / mo:F1} fps)");
            Console.WriteLine($"bare loop : {Measure.Summary(plain.ToArray())}  ({1000 / mb:F1} fps)");
            Console.WriteLine($"ratio (median ours / median bare): {mo / mb:F3}");
            double mn = Measure.Median(noDiscs.ToArray());
            // With medians of 5.0 ms with discs and 4.5 ms without, this prints a cost of 0.50 ms
            // and a ratio of 1.111.
            Console.WriteLine($"ours without contact discs: {Measure.Summary(noDiscs.ToArray())}; discs cost {mo - mn:F2} ms (ratio {mo / mn:F3})");
        });
    }

    /// <summary>The same scene drawn with plain Raylib calls: precomputed meshes, one instanced call per colour.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly Shader inst, single;
        readonly Raylib_cs.Material instMat, singleMat;
        readonly RlMesh gem, box, quad;
        /// <summary>
        /// One entry per material. The gem tuples are values, so a changed angle has to be written
        /// back into the list.
        /// </summary>
        readonly List<(Raylib_cs.Color color, List<(Vector3 pos, float angle, float speed)> gems)> groups = new();
        readonly List<(Matrix4x4 m, Raylib_cs.Color color, bool quad)> statics = new();
        readonly Raylib_cs.Texture2D cellTex;
        readonly Font font;
        /// <summary>
        /// When null, Frame draws straight into the window's own buffer.
        /// </summary>
        readonly MultisampleTarget? msaa;
        readonly Camera cam;
        /// <summary>
        /// Refilled for each colour group, so a single group can hold at most 4096 gems.
        /// </summary>
        Matrix4x4[] buffer = new Matrix4x4[4096];
        public int triangles;

        public BareLoop(World world)
        {
            inst = Raylib.LoadShaderFromMemory(Shaders.Vertex(true), Shaders.Fragment);
            single = Raylib.LoadShaderFromMemory(Shaders.Vertex(false), Shaders.Fragment);
            // Raylib's instanced draw reads the model matrix from a per-instance vertex attribute,
            // while DrawMesh sets it as a uniform. The same location slot therefore needs an
            // attribute in one shader and a uniform in the other.
            inst.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(inst, "instanceTransform");
            single.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(single, "matModel");
            // Uniform values stay with the shader program, so setting them once here serves all
            // later frames.
            foreach (var s in new[] { inst, single })
            {
                var d = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)); var lc = new Vector3(1f, 0.97f, 0.92f); var amb = new Vector3(0.42f, 0.44f, 0.5f);
                var one = new Vector4(1, 1, 0, 0); float lit = 1;
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightDir"), &d, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lightColor"), &lc, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambient"), &amb, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "tiling"), &one, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "lit"), &lit, ShaderUniformDataType.Float);
            }
            instMat = Raylib.LoadMaterialDefault(); instMat.Shader = inst;
            singleMat = Raylib.LoadMaterialDefault(); singleMat.Shader = single;
            gem = Upload(Meshes.Gem()); box = Upload(Meshes.Box()); quad = Upload(Meshes.Quad());
            var img = Raylib.GenImageChecked(8, 8, 1, 1, Raylib_cs.Color.White, Raylib_cs.Color.LightGray);
            cellTex = Raylib.LoadTextureFromImage(img);
            // The texture has its own copy on the GPU, so the image in main memory can go.
            Raylib.UnloadImage(img);
            font = Raylib.LoadFontEx(UIDrawer.FontPath(true), 36, null, 0);
            msaa = MultisampleTarget.TryCreate(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            cam = Camera.FindMain(world)!;
            // Copy the scene's poses once; the bare loop spins the gems itself.
            var byMat = new Dictionary<PixelTilt.Platform.Render.Material, int>();
            var reg = RenderRegistry.Of(world);
            for (int i = 0; i < reg.renderers.count; i++)
            {
                var r = reg.renderers[i];
                var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
                var col = RaylibConvert.ToRaylib(r.sharedMaterial!.color);
                if (mesh.name == "gem")
                {
                    // The group index is taken before the group is added: the first material gets
                    // 0, the second 1.
                    if (!byMat.TryGetValue(r.sharedMaterial, out int g)) { byMat[r.sharedMaterial] = g = groups.Count; groups.Add((col, new())); }
                    // The angle starts at 0 whatever the gem's current rotation, and every gem
                    // must carry a Spin, whose speed is in degrees per second.
                    groups[g].gems.Add((r.transform.position, 0, r.GetComponent<DemoScenes.Spin>()!.speed));
                }
                else if (mesh.name is "box" or "quad") statics.Add((r.transform.localToWorldMatrix, col, mesh.name == "quad"));
            }
            // Counts gem triangles only; boxes, quads and the HUD are not included.
            triangles = world.roots.Count(r => r.name == "gem") * Meshes.Gem().triangleCount;
        }

        static RlMesh Upload(PixelTilt.Platform.Render.Mesh m)
        {
            var rm = new RlMesh { VertexCount = m.vertexCount, TriangleCount = m.triangleCount };
            // Raylib's allocator is used because UnloadMesh later frees these arrays with it.
            // Sizes are in bytes: three floats take 12, two floats 8 and an index 2, so 4 vertices
            // with 6 indices need 48, 48, 32 and 12.
            rm.Vertices = (float*)Raylib.MemAlloc((uint)(m.vertexCount * 12));
            rm.Normals = (float*)Raylib.MemAlloc((uint)(m.vertexCount * 12));
            rm.TexCoords = (float*)Raylib.MemAlloc((uint)(m.vertexCount * 8));
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.triangles.Length * 2));
            for (int i = 0; i < m.vertexCount; i++)
            {
                rm.Vertices[i * 3] = m.vertices[i].X; rm.Vertices[i * 3 + 1] = m.vertices[i].Y; rm.Vertices[i * 3 + 2] = m.vertices[i].Z;
                rm.Normals[i * 3] = m.normals[i].X; rm.Normals[i * 3 + 1] = m.normals[i].Y; rm.Normals[i * 3 + 2] = m.normals[i].Z;
                rm.TexCoords[i * 2] = m.uv[i].X; rm.TexCoords[i * 2 + 1] = m.uv[i].Y;
            }
            // Indices are 16-bit, so a mesh may refer to vertices up to 65535 only.
            for (int i = 0; i < m.triangles.Length; i++) rm.Indices[i] = (ushort)m.triangles[i];
            // Passed by reference because the upload writes the GPU buffer ids into the struct;
            // returning it earlier would lose them. False marks the buffers as static.
            Raylib.UploadMesh(ref rm, false);
            return rm;
        }

        public void Frame()
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            msaa?.Bind();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 237, 255));
            // BeginMode3D sets up depth testing and saves the 2D projection. Its camera does not
            // shape the picture, since the next two calls replace both matrices with those of the
            // scene's camera.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
            // System.Numerics keeps translation in M41 to M43, while Raylib expects it in M14, M24
            // and M34, hence the transposes here and on the model matrices.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.projectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.worldToCameraMatrix));
            // 0 culls front faces and 1 culls back faces, Raylib's default, which is restored
            // after the last mesh so the 2D drawing is not culled.
            Rlgl.SetCullFace(0);
            foreach (var (m, color, isQuad) in statics)
            {
                singleMat.Maps[0].Color = color;
                singleMat.Maps[0].Texture = isQuad ? cellTex : default;
                Raylib.DrawMesh(isQuad ? quad : box, singleMat, Matrix4x4.Transpose(m));
            }
            float dt = 1f / 60f;
            foreach (var (color, gems) in groups)
            {
                for (int i = 0; i < gems.Count; i++)
                {
                    var g = gems[i];
                    // Degrees become radians: a speed of 90 turns the gem 1.5 degrees, about 0.026
                    // radians, per frame. The step is fixed at 1/60 s, as in the world steps it is
                    // compared with.
                    g.angle += g.speed * dt * MathF.PI / 180f;
                    gems[i] = g;
                    // Row-vector order: scale, then spin about the gem's own axis, then move.
                    // Translating before rotating would make gems circle the world origin.
                    buffer[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateRotationY(g.angle) * Matrix4x4.CreateTranslation(g.pos));
                }
                instMat.Maps[0].Color = color;
                // The array is pinned while native code reads it. Only the first gems.Count
                // matrices are used, so leftovers from a larger group do no harm.
                fixed (Matrix4x4* p = buffer) Raylib.DrawMeshInstanced(gem, instMat, p, gems.Count);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            // The HUD comes after EndMode3D, which brings back the 2D matrices; its coordinates
            // are fixed pixels for a 540 × 960 window.
            Raylib.DrawTextEx(font, "Level 7", new Vector2(210, 35), 36, 0, Raylib_cs.Color.White);
            for (int i = 0; i < 6; i++) Raylib.DrawRectangleRounded(new Rectangle(55 + i * 75, 93, 55, 55), 0.5f, 10, Raylib_cs.Color.Red);
            Raylib.DrawRectangleRounded(new Rectangle(45, 164, 450, 22), 1, 10, new Raylib_cs.Color(0, 0, 0, 90));
            Raylib.DrawRectangleRounded(new Rectangle(48, 166, 178, 17), 1, 10, Raylib_cs.Color.Green);
            Raylib.DrawTextEx(font, "125", new Vector2(440, 38), 32, 0, Raylib_cs.Color.White);
            // Has to come before EndDrawing, which swaps the buffers, for the multisampled picture
            // to be shown in this frame.
            msaa?.Resolve(w, h);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            // These calls need the OpenGL context, so they must run before CloseWindow; the using
            // in the benchmark body sees to that.
            msaa?.Dispose();
            Raylib.UnloadFont(font);
            Raylib.UnloadTexture(cellTex);
            Raylib.UnloadMesh(gem); Raylib.UnloadMesh(box); Raylib.UnloadMesh(quad);
            Raylib.UnloadShader(inst); Raylib.UnloadShader(single);
        }
    }
}

/// <summary>Starts an Xvfb for the run when DISPLAY is unset.</summary>
/// <summary>The benchmarks' window: 540 × 960 without vsync (under Xvfb when there is no display), showing the board with its gems.</summary>
static class BoardWindow
{
    public static void Run(int gems, Action<World, SceneRenderer> body)
    {
        // Declared first so that it is disposed last: the renderer goes, then the window closes,
        // and only then is an Xvfb started here stopped.
        using var display = XDisplay.Ensure();
        if (!DisplayCheck.HasDisplay()) { Console.WriteLine("no display and no Xvfb: cannot run"); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vsync: measure the work, not the refresh
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "PixelTilt bench");
        try
        {
            var world = new World();
            DemoScenes.Board(world, gems);
            world.screen.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var renderer = new SceneRenderer();
            body(world, renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

sealed class XDisplay : IDisposable
{
    Process? xvfb;

    /// <summary>
    /// Bound at its first call, so a system where Xvfb cannot be started returns from Ensure before
    /// libc is needed.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    public static XDisplay Ensure()
    {
        // Returned without a process when DISPLAY is already set or Xvfb cannot be started;
        // Dispose then does nothing, and the caller checks for a display itself.
        var d = new XDisplay();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
        // Takes the first display number from 300 up without a lock file: if 300 and 301 are
        // locked, 302 is used.
        int n = 300;
        while (File.Exists($"/tmp/.X{n}-lock")) n++;
        try { d.xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true }); }
        catch (System.ComponentModel.Win32Exception) { return d; }
        // Xvfb accepts clients only once its socket exists, so this polls every 50 ms, for at most
        // 10 seconds.
        var sw = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{n}") && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
        // Raylib and libX11 read the C environment, which .NET's own copy does not reach.
        Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        setenv("DISPLAY", $":{n}", 1);
        return d;
    }

    public void Dispose()
    {
        // Waits up to 5 seconds for the killed server to end.
        if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(5000); }
    }
}
