using System.Numerics;

namespace PixelTilt.Platform.Render;

/// <summary>One part of a mesh combine: a mesh and the matrix that places it in the result.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public Matrix4x4 transform;

    public CombineInstance(Mesh mesh, Matrix4x4 transform)
    {
        this.mesh = mesh;
        this.transform = transform;
    }
}
