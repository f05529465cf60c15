using System.Numerics;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Tools;

/// <summary>Fills a disc in its object's local x–y plane with copies of a block template, on a square grid.</summary>
public sealed class ClusterBuilder : Behaviour
{
    /// <summary>The disc's radius, world units.</summary>
    public float radius = 1f;
    /// <summary>The grid pitch, world units; greater than 0.</summary>
    public float blockSize = 1f;
    /// <summary>The block template to clone.</summary>
    public GameObject? blockPrefab;

    /// <summary>
    /// Most blocks from the centre to the edge, about 31,000 in the disc: the view fits the whole disc on screen,
    /// where a block of a wider disc would be under a few pixels, and the blocks would no longer draw at a frame rate.
    /// </summary>
    public const int MaxBlocksToEdge = 100;

    /// <summary>Adds a block at every grid point within <see cref="radius"/> of the centre; earlier blocks stay.</summary>
    public void Build()
    {
        if (!(blockSize > 0) || !float.IsFinite(blockSize))
            throw new ToolException($"The block size must be greater than 0, not {blockSize}.");
        if (!float.IsFinite(radius))
            throw new ToolException($"The radius must be a number, not {radius}.");
        CheckSize(radius, blockSize);
        var prefab = blockPrefab ?? throw new ToolException("The cluster has no block template.");
        int n = (int)MathF.Ceiling(radius / blockSize);
        var tpl = prefab.transform;
        for (int i = -n; i <= n; i++)
        {
            for (int j = -n; j <= n; j++)
            {
                var p = new Vector3(i * blockSize, j * blockSize, 0);
                if (p.Length() > radius) continue;
                var block = Instantiate(prefab, transform.position, transform.rotation, transform).transform;
                // The template's own pose counts as local to the builder.
                block.localRotation = tpl.localRotation;
                block.localScale = tpl.localScale;
                block.localPosition = p;
            }
        }
    }

    /// <summary>Refuses a disc more than <see cref="MaxBlocksToEdge"/> blocks from centre to edge.</summary>
    public static void CheckSize(float radius, float blockSize)
    {
        if (radius / blockSize > MaxBlocksToEdge)
            throw new ToolException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"A radius of {radius} with blocks of {blockSize} is {radius / blockSize:G4} blocks from centre to edge; the cluster view shows at most {MaxBlocksToEdge} (radius up to {MaxBlocksToEdge} x the block size)."));
    }

    /// <summary>Removes every child of the builder's object, at once.</summary>
    public void Clear()
    {
        while (transform.childCount > 0) DestroyImmediate(transform.GetChild(0).gameObject);
    }
}
