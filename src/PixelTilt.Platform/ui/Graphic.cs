using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>Something drawn in a UI canvas, in its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Takes the pointer: buttons under it can be pressed, and it blocks what lies below.</summary>
    public bool raycastTarget = true;

    [NonSerialized] RectTransform? rectCache;

    public RectTransform? rectTransform => rectCache is { isDestroyed: false } ? rectCache : rectCache = GetComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}
