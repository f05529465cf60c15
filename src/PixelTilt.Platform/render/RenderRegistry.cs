using System.Runtime.CompilerServices;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>
/// What a world has to draw, kept up to date by the components' enable and disable notices, so the
/// renderer never walks the whole scene. Works headless too; only the renderer reads it.
/// </summary>
public sealed class RenderRegistry
{
    static readonly ConditionalWeakTable<World, RenderRegistry> Table = new();

    public static RenderRegistry Of(World world) => Table.GetValue(world, _ => new RenderRegistry());

    public readonly List<Camera> cameras = new();
    public readonly SwapSet<MeshRenderer> renderers = new();
    public readonly SwapSet<TrailRenderer> trails = new();
    public readonly SwapSet<ParticleSystem> particles = new();
    /// <summary>The scene's sun: direction the light travels, colour and the ambient light.</summary>
    public readonly Lighting lighting = new();
    /// <summary>The soft discs under objects resting on the ground.</summary>
    public readonly ContactShadows contactShadows = new();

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
