/*
 * Caches GPU copies of meshes and pictures, keyed by object identity. The caller advances the
 * frame counter with BeginFrame and then asks for what it draws through the two Get methods, which
 * upload on a miss and stamp the entry with the current frame. BeginFrame uses those stamps to
 * find idle entries. A mesh goes through Upload, which picks the chunking, and Build, which fills
 * the native buffers. Dispose releases whatever is still cached, plus the white texture.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using PicTexture = PixelTilt.Platform.Imaging.Texture2D;

namespace PixelTilt.Platform.Render;

/// <summary>
/// Our meshes and textures uploaded to the GPU, made on first use and re-made when a mesh changes.
/// Entries nobody drew for a few seconds are released, so rebuilt meshes (covers) do not pile up.
/// Needs the window's GL context.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // Raylib indexes with 16 bits; bigger meshes are split into chunks of whole triangles.
    const int MaxChunkVertices = 65535;
    /// <summary>
    /// BeginFrame sweeps only on every 60th frame, so an idle entry goes 301 to 360 frames after
    /// its last use: last used at frame 59 it is released at 360, last used at 60 it stays until
    /// 420.
    /// </summary>
    const int ReleaseAfterFrames = 300;

    sealed class MeshEntry
    {
        public RlMesh[] chunks = Array.Empty<RlMesh>();
        public int version;
        /// <summary>
        /// The arrays as they were at upload, kept only to compare references: a replaced array
        /// shows up here, an in-place edit only through the version.
        /// </summary>
        public Vector3[]? vertices;
        public int[]? triangles;
        public Vector3[]? normals;
        public Vector2[]? uv;
        public int lastUsed;
    }

    sealed class TextureEntry
    {
        public RlTexture texture;
        public int lastUsed;
    }

    readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<PicTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    RlTexture white;
    int frame;

    public GpuResources()
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public RlTexture whiteTexture => white;

    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        List<Mesh>? oldMeshes = null;
        foreach (var kv in meshes)
            if (frame - kv.Value.lastUsed > ReleaseAfterFrames) (oldMeshes ??= new()).Add(kv.Key);
        if (oldMeshes != null)
            foreach (var m in oldMeshes) { Free(meshes[m]); meshes.Remove(m); }
        List<PicTexture>? oldTex = null;
        foreach (var kv in textures)
            if (frame - kv.Value.lastUsed > ReleaseAfterFrames) (oldTex ??= new()).Add(kv.Key);
        if (oldTex != null)
            foreach (var t in oldTex) { Raylib.UnloadTexture(textures[t].texture); textures.Remove(t); }
    }

    /// <summary>The uploaded chunks of a mesh (none for an empty mesh).</summary>
    public RlMesh[] Get(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry();
            meshes[mesh] = e;
            Upload(mesh, e);
        }
        else if (e.version != mesh.version || !ReferenceEquals(e.vertices, mesh.vertices) || !ReferenceEquals(e.triangles, mesh.triangles)
                 || !ReferenceEquals(e.normals, mesh.normals) || !ReferenceEquals(e.uv, mesh.uv))
        {
            // The old chunks must be freed first, because Upload overwrites the only reference to
            // them.
            Free(e);
            Upload(mesh, e);
        }
        e.lastUsed = frame;
        return e.chunks;
    }

    /// <summary>
    /// Null gets the white texel, which leaves a colour multiplied by it unchanged. A cached
    /// picture is not compared again, so later changes to it are not picked up while its entry
    /// lives.
    /// </summary>
    public RlTexture Get(PicTexture? texture)
    {
        if (texture == null) return white;
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { texture = Upload(texture) };
            textures[texture] = e;
        }
        e.lastUsed = frame;
        return e.texture;
    }

    static RlTexture Upload(PicTexture t)
    {
        var px = t.GetPixels32();
        var img = Raylib.GenImageColor(t.width, t.height, Raylib_cs.Color.White);
        // The generated image has four bytes per pixel in RGBA order, so pixel 2 fills bytes 8 to
        // 11.
        var dst = (byte*)img.Data;
        for (int i = 0; i < px.Length; i++)
        {
            dst[i * 4] = px[i].r; dst[i * 4 + 1] = px[i].g; dst[i * 4 + 2] = px[i].b; dst[i * 4 + 3] = px[i].a;
        }
        // Rows go up from the bottom as the picture is read, which is also how GL stores them.
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, t.smooth ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    static void Upload(Mesh m, MeshEntry e)
    {
        // Recorded before the early return below, so an empty mesh also counts as up to date and
        // is not processed again on the next Get.
        e.version = m.version;
        e.vertices = m.vertices; e.triangles = m.triangles; e.normals = m.normals; e.uv = m.uv;
        if (m.vertices.Length == 0 || m.triangles.Length < 3) { e.chunks = Array.Empty<RlMesh>(); return; }
        var chunks = new List<RlMesh>();
        if (m.vertices.Length <= MaxChunkVertices)
            chunks.Add(Build(m, m.triangles, 0, m.triangles.Length / 3 * 3, indexed: true));
        else
        {
            // Unindexed chunks: three corners per triangle.
            int perChunk = MaxChunkVertices / 3 * 3;
            // Rounding down drops an incomplete last triangle. A total of 150000 corners gives
            // chunks of 65535, 65535 and 18930.
            int total = m.triangles.Length / 3 * 3;
            for (int start = 0; start < total; start += perChunk)
                chunks.Add(Build(m, m.triangles, start, Math.Min(perChunk, total - start), indexed: false));
        }
        e.chunks = chunks.ToArray();
    }

    /// <summary>
    /// Indexed, the vertices are copied as they are and the indices follow; otherwise each corner
    /// gets its own vertex, looked up through the triangle list from start.
    /// </summary>
    static RlMesh Build(Mesh m, int[] tris, int start, int count, bool indexed)
    {
        int vc = indexed ? m.vertices.Length : count;
        var rm = new RlMesh { VertexCount = vc, TriangleCount = count / 3 };
        // Raylib's allocator is required here, since UnloadMesh later frees these buffers itself.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        // Normals or texture coordinates whose count differs from the vertices are ignored, giving
        // straight-up normals and zero coordinates.
        bool hasN = m.normals.Length == m.vertices.Length, hasUv = m.uv.Length == m.vertices.Length;
        for (int i = 0; i < vc; i++)
        {
            int src = indexed ? i : tris[start + i];
            var p = m.vertices[src];
            var n = hasN ? m.normals[src] : Vector3.UnitY;
            var t = hasUv ? m.uv[src] : Vector2.Zero;
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            // The cast fits because this path has at most 65535 vertices, so the highest valid
            // index is 65534.
            for (int i = 0; i < count; i++) rm.Indices[i] = (ushort)tris[start + i];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    static void Free(MeshEntry e)
    {
        foreach (var c in e.chunks) Raylib.UnloadMesh(c);
        // Emptying the list keeps a later Free from unloading the same chunks twice.
        e.chunks = Array.Empty<RlMesh>();
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Free(e);
        meshes.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.texture);
        textures.Clear();
        Raylib.UnloadTexture(white);
    }
}
