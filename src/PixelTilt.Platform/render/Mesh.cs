using System.Numerics;

namespace PixelTilt.Platform.Render;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, texture coordinates and indices. A triangle's
/// front is the side from which its corners run clockwise (in this left-handed world that is the
/// side <c>cross(b - a, c - a)</c> points to). Assigning new arrays is noticed by the renderer;
/// after editing arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer uploads again when it moves.</summary>
    public int version { get; private set; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;

    public void MarkChanged() => version++;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
        version++;
    }

    public Mesh Clone() => new()
    {
        name = name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        triangles = (int[])triangles.Clone(),
    };

    /// <summary>Smallest box around the vertices, as (min, max); zero for an empty mesh.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 lo = vertices[0], hi = vertices[0];
            foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
            return (lo, hi);
        }
    }

    /// <summary>Area-weighted vertex normals from the triangles (shared vertices come out smooth).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        version++;
    }

    /// <summary>
    /// Replaces this mesh's data with the given meshes, each moved by its matrix, as one mesh with
    /// one index list. Normals go through the inverse transpose so scaled parts stay lit right;
    /// a matrix that mirrors flips its part's winding so its front stays its front.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts)
    {
        int vCount = 0, iCount = 0;
        foreach (var p in parts)
        {
            if (p.mesh == null) continue;
            vCount += p.mesh.vertices.Length;
            iCount += p.mesh.triangles.Length;
        }
        var verts = new Vector3[vCount];
        var norms = new Vector3[vCount];
        var uvs = new Vector2[vCount];
        var tris = new int[iCount];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            if (m == null) continue;
            var mat = p.transform;
            Matrix4x4.Invert(mat, out var inv);
            var normalMat = Matrix4x4.Transpose(inv);
            bool mirrored = mat.GetDeterminant() < 0;
            bool hasNormals = m.normals.Length == m.vertices.Length;
            bool hasUv = m.uv.Length == m.vertices.Length;
            for (int i = 0; i < m.vertices.Length; i++)
            {
                verts[vo + i] = Vector3.Transform(m.vertices[i], mat);
                if (hasNormals)
                {
                    var n = Vector3.TransformNormal(m.normals[i], normalMat);
                    norms[vo + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                }
                else norms[vo + i] = Vector3.UnitY;
                if (hasUv) uvs[vo + i] = m.uv[i];
            }
            var t = m.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                tris[io + i] = t[i] + vo;
                tris[io + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vo;
                tris[io + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vo;
            }
            vo += m.vertices.Length;
            io += t.Length;
        }
        vertices = verts;
        normals = norms;
        uv = uvs;
        triangles = tris;
        version++;
    }

    public void CombineMeshes(params CombineInstance[] parts) => CombineMeshes((IReadOnlyList<CombineInstance>)parts);
}
