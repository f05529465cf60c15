using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.Render;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with a material, lit.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The material, shared with every renderer that was given the same one.</summary>
    public Material? sharedMaterial;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    [NonSerialized] bool ownsMaterial;
    [NonSerialized] internal MeshFilter? filter;

    /// <summary>This renderer's own material: the first read copies the shared one, so changes stay here.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial != null && !ownsMaterial)
            {
                sharedMaterial = new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>Casting shadows on or off.</summary>
    public bool castShadows
    {
        get => shadowCastingMode != ShadowCastingMode.Off;
        set => shadowCastingMode = value ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    internal Mesh? drawnMesh => (filter ??= GetComponent<MeshFilter>())?.sharedMesh;

    protected internal override void OnEnable() => RenderRegistry.Of(world).renderers.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(world).renderers.Remove(this);
}
