using System.Numerics;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;
using PixelTilt.Platform.Time;

namespace PixelTilt.Platform.Fracture;

/// <summary>
/// Breaks the box of its object's mesh into convex fragment objects. Each <see cref="Fracture()"/>
/// makes a new root object standing exactly where the wall stands (unscaled, beside the wall under
/// the wall's parent, so hiding the wall keeps the fragments), with one child per fragment placed
/// at the fragment's centroid and carrying its own mesh and a renderer. The root is appended to
/// <see cref="fragmentRoots"/>. The wall itself is left as it is.
/// </summary>
public sealed class MeshFracture : Component
{
    /// <summary>Fewest fragments per fracture.</summary>
    public int minFragments = 20;
    /// <summary>Most fragments per fracture.</summary>
    public int maxFragments = 40;
    /// <summary>
    /// World units² of the wall's broad face per fragment; the count follows the wall's size
    /// within <see cref="minFragments"/> to <see cref="maxFragments"/>.
    /// </summary>
    public float fragmentArea = 2f;
    /// <summary>Seed of the break pattern; 0 draws one from <see cref="GameRandom"/> at each fracture.</summary>
    public int seed;
    /// <summary>Material of the fragments; null uses the wall's shared material.</summary>
    public Material? insideMaterial;

    /// <summary>The root object of every fracture, oldest first; the newest is last.</summary>
    [NonSerialized] public List<GameObject> fragmentRoots = new();

    /// <summary>Fractures the wall with its <see cref="seed"/>; null when the object has no mesh to break.</summary>
    public GameObject? Fracture()
        => Fracture(new Random(seed != 0 ? seed : GameRandom.Range(1, int.MaxValue)));

    /// <summary>Fractures the wall with points drawn from <paramref name="rng"/>; null when the object has no mesh.</summary>
    public GameObject? Fracture(Random rng)
    {
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null || mesh.vertexCount == 0) return null;
        var wall = transform;
        var (min, max) = mesh.bounds;
        var scale = Vector3.Abs(wall.lossyScale);
        var size = (max - min) * scale;
        var centre = (min + max) * 0.5f * wall.lossyScale;
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) return null;

        var root = world.CreateObject(gameObject.name + " fragments", wall.parent);
        root.layer = gameObject.layer;
        var parent = wall.parent;
        if (parent != null)
        {
            var ps = parent.lossyScale;
            root.transform.localScale = new Vector3(1 / ps.X, 1 / ps.Y, 1 / ps.Z);
        }
        root.transform.SetPositionAndRotation(wall.position, wall.rotation);

        var wallRenderer = GetComponent<MeshRenderer>();
        var material = insideMaterial ?? wallRenderer?.sharedMaterial;
        var cells = VoronoiFracture.Split(centre, size, FragmentCount(size), rng);
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var piece = world.CreateObject($"{gameObject.name} fragment {i}", root.transform);
            piece.layer = gameObject.layer;
            piece.transform.localPosition = cell.centroid;
            cell.mesh.name = piece.name;
            piece.AddComponent<MeshFilter>().mesh = cell.mesh;
            var r = piece.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            if (wallRenderer != null)
            {
                r.shadowCastingMode = wallRenderer.shadowCastingMode;
                r.receiveShadows = wallRenderer.receiveShadows;
            }
        }
        fragmentRoots.Add(root);
        return root;
    }

    /// <summary>Destroys the root of the newest fracture with its fragments (at the end of the frame) and forgets it.</summary>
    public void DeleteLastFracture()
    {
        if (fragmentRoots.Count == 0) return;
        var last = fragmentRoots[^1];
        fragmentRoots.RemoveAt(fragmentRoots.Count - 1);
        if (!last.isDestroyed) Destroy(last);
    }

    /// <summary>How many fragments a box of this size breaks into.</summary>
    public int FragmentCount(Vector3 size)
    {
        var dims = new[] { size.X, size.Y, size.Z };
        Array.Sort(dims);
        int lo = Math.Max(1, minFragments), hi = Math.Max(lo, maxFragments);
        float area = dims[1] * dims[2];
        return Math.Clamp((int)MathF.Round(area / MathF.Max(fragmentArea, 1e-6f)), lo, hi);
    }
}
