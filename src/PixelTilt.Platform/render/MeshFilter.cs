using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared with other objects made from the same template.</summary>
    public Mesh? sharedMesh;

    /// <summary>This object's own mesh: the first read copies a shared mesh so edits stay here.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh != null && !ownsMesh)
            {
                sharedMesh = sharedMesh.Clone();
                ownsMesh = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = true;
        }
    }

    [NonSerialized] bool ownsMesh;
}
