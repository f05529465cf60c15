using System.Runtime.CompilerServices;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// What a world has to draw, kept up to date by the components' enable and disable notices, so the
/// renderer never walks the whole scene. Works headless too; only the renderer reads it.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<World, RenderRegistry> table = new();

    public static RenderRegistry Of(World world) => table.GetValue(world, _ => new RenderRegistry());

    public readonly List<Camera> cameras = new();
    public readonly SwapSet<MeshRenderer> renderers = new();
    public readonly SwapSet<TrailRenderer> trails = new();
    public readonly SwapSet<ParticleSystem> particles = new();
    /// <summary>The scene's sun: direction the light travels, colour and the ambient light.</summary>
    public readonly Lighting lighting = new();

    public Camera? mainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.depth < best.depth) best = c;
            return best;
        }
    }
}

/// <summary>One directional light and an ambient term.</summary>
public sealed class Lighting
{
    /// <summary>Direction the sunlight travels (towards the ground), normalised when used.</summary>
    public System.Numerics.Vector3 direction = new(0.35f, -1f, 0.55f);
    public Color lightColor = new(1f, 0.97f, 0.92f, 1f);
    public Color ambient = new(0.42f, 0.44f, 0.5f, 1f);
}

/// <summary>A set with O(1) add and remove that iterates as a list; order is not kept.</summary>
public sealed class SwapSet<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int i] => items[i];
    public bool Contains(T item) => index.ContainsKey(item);

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            index[items[i]] = i;
        }
        items.RemoveAt(last);
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
