using System.Numerics;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Deform;

/// <summary>
/// Holds the undeformed copy of its object's mesh and re-applies its modifiers when their values change.
/// Tell it when the mesh filter got a new mesh (<see cref="NotifyMeshChanged"/>) and when that mesh's
/// contents are final (<see cref="NotifyMeshUpdated"/>); until then it leaves the mesh alone.
/// </summary>
public sealed class ModifierHolder : Component
{
    [NonSerialized] Mesh? target;
    [NonSerialized] Vector3[] baseVertices = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] baseNormals = Array.Empty<Vector3>();
    [NonSerialized] int appliedVersion = -1;
    [NonSerialized] bool pendingCapture;

    /// <summary>How many times the mesh has been deformed; lets tests see that idle frames cost nothing.</summary>
    public int deformCount { get; private set; }

    /// <summary>The mesh filter's mesh has been replaced; its new vertices are taken as the rest shape at the next update.</summary>
    public void NotifyMeshChanged()
    {
        pendingCapture = true;
        target = null;
    }

    /// <summary>The replaced mesh is complete: take its vertices as the rest shape now.</summary>
    public void NotifyMeshUpdated()
    {
        var mesh = GetComponent<MeshFilter>()?.mesh;
        if (mesh == null) return;
        target = mesh;
        baseVertices = (Vector3[])mesh.vertices.Clone();
        baseNormals = mesh.normals.Length == baseVertices.Length ? (Vector3[])mesh.normals.Clone() : new Vector3[baseVertices.Length];
        pendingCapture = false;
        appliedVersion = -1;
    }

    protected internal override void Update() => Apply();

    /// <summary>Deforms the mesh if a modifier changed since the last time; otherwise does nothing.</summary>
    public void Apply()
    {
        if (pendingCapture) NotifyMeshUpdated();
        if (target == null) return;
        var bend = GetComponent<Bend>();
        if (bend == null || !bend.enabled) return;
        if (bend.version == appliedVersion) return;
        appliedVersion = bend.version;
        if (target.vertices.Length != baseVertices.Length) target.vertices = new Vector3[baseVertices.Length];
        if (target.normals.Length != baseVertices.Length) target.normals = new Vector3[baseVertices.Length];
        bend.Deform(baseVertices, baseNormals, target.vertices, target.normals);
        target.MarkChanged();
        deformCount++;
    }
}
