using System.Numerics;

namespace PixelTilt.Platform.Render;

// Placeholder of the renderer's mesh; the renderer replaces this file and keeps these members.

/// <summary>Triangle mesh data on the CPU: positions, normals, texture coordinates and indices.</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
}
