using System.Numerics;
using PixelTilt.Platform.Render;

namespace PixelTilt.Platform.Fracture;

/// <summary>One piece of a split box: its mesh around its own centroid, where that centroid sits, and its volume.</summary>
public sealed class FractureCell
{
    /// <summary>Volume centroid in the box's space; the mesh's vertices are relative to it.</summary>
    public Vector3 centroid;
    public Mesh mesh = new();
    public float volume;
}
