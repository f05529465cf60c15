using System.Numerics;
using PixelTilt.Platform.Imaging;

namespace PixelTilt.Platform.Render;

/// <summary>
/// How a surface is drawn with the lit shader: a base colour ("_BaseColor"), an optional base
/// texture ("_BaseMap") with its tiling, and whether it is alpha-blended. Renderers share a material
/// unless one is copied with <see cref="Material(Material)"/>.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";

    public string name = "material";
    /// <summary>Alpha-blended: drawn after the opaque objects, farthest first, without writing depth.</summary>
    public bool transparent;
    /// <summary>Lit by the sun and ambient light; an unlit material shows its colour as it is.</summary>
    public bool lit = true;
    /// <summary>Objects drawn with it get a soft disc on the ground under them (<see cref="ContactShadows"/>).</summary>
    public bool contactShadow;

    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Vector2> scales = new();
    readonly Dictionary<string, Vector2> offsets = new();
    readonly Dictionary<string, Texture2D?> textures = new();

    public Material(string name = "material")
    {
        this.name = name;
        colors[BaseColor] = Color.White;
    }

    /// <summary>A copy with its own colours, tiling and flags; the texture itself stays shared.</summary>
    public Material(Material source)
    {
        name = source.name;
        transparent = source.transparent;
        lit = source.lit;
        contactShadow = source.contactShadow;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.scales) scales[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>The base colour.</summary>
    public Color color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public bool HasColor(string property) => colors.ContainsKey(property);

    public Texture2D? mainTexture
    {
        get => GetTexture(BaseMap);
        set => SetTexture(BaseMap, value);
    }

    public void SetTexture(string property, Texture2D? texture) => textures[property] = texture;
    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>How many times the base texture repeats across the surface's 0..1 texture coordinates.</summary>
    public Vector2 mainTextureScale
    {
        get => GetTextureScale(BaseMap);
        set => SetTextureScale(BaseMap, value);
    }

    public void SetTextureScale(string property, Vector2 scale) => scales[property] = scale;
    public Vector2 GetTextureScale(string property) => scales.TryGetValue(property, out var s) ? s : Vector2.One;
    public void SetTextureOffset(string property, Vector2 offset) => offsets[property] = offset;
    public Vector2 GetTextureOffset(string property) => offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;

    public override string ToString() => $"Material '{name}'";
}
