using System.Numerics;
using Jitter2.Collision.Shapes;
using PixelTilt.Platform.Render;

namespace PixelTilt.Platform.Physics;

/// <summary>
/// A collider made from a mesh's vertices. It is always their convex hull (<see cref="convex"/> is kept for
/// the scene data); the vertices must span a volume (at least four points not in one plane).
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    /// <summary>Always treated as true: the shape is the convex hull of the vertices.</summary>
    public bool convex = true;

    [NonSerialized] Mesh? builtMesh;
    [NonSerialized] int builtCount;

    internal override void Validate()
    {
        if (sharedMesh == null) throw new ArgumentException($"{Describe()}: no mesh.");
        if (!ShapeFactory.SpansVolume(sharedMesh.vertices))
            throw new ArgumentException($"{Describe()}: mesh '{sharedMesh.name}' needs at least 4 vertices not in one plane (has {sharedMesh.vertices.Length}).");
    }

    internal override bool ParametersChanged() => sharedMesh != builtMesh || (sharedMesh?.vertices.Length ?? 0) != builtCount;
    internal override void RememberParameters() { builtMesh = sharedMesh; builtCount = sharedMesh?.vertices.Length ?? 0; }

    internal override RigidBodyShape BuildShape(ShapeInfo info, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        var verts = sharedMesh!.vertices;
        var unique = new HashSet<Vector3>();
        var pts = new List<Vector3>(verts.Length);
        foreach (var v in verts)
            if (unique.Add(v)) pts.Add(relPos + Vector3.Transform(v * scale, relRot));
        if (!ShapeFactory.SpansVolume(pts.ToArray()))
            throw new ArgumentException($"{Describe()}: mesh '{sharedMesh.name}' at scale {scale} is flat.");
        info.kind = ShapeKind.Hull;
        info.localCenter = relPos;
        info.localRotation = relRot;
        return ShapeFactory.Hull(info, pts);
    }
}
