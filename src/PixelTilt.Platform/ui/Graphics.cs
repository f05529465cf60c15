using PixelTilt.Platform.Imaging;
using PixelTilt.Platform.Render;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>Something drawn in a UI canvas, in its object's <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Takes the pointer: buttons under it can be pressed, and it blocks what lies below.</summary>
    public bool raycastTarget = true;

    [NonSerialized] RectTransform? rectCache;

    public RectTransform? rectTransform => rectCache is { isDestroyed: false } ? rectCache : rectCache = GetComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Rounded }
public enum FillMethod { None, Horizontal, Vertical }

/// <summary>A coloured (optionally textured) rectangle, square or rounded, filled in part.</summary>
public sealed class Image : Graphic
{
    public ImageType type = ImageType.Simple;
    /// <summary>Corner radius of a rounded image, canvas units.</summary>
    public float cornerRadius = 20f;
    /// <summary>How the fill amount cuts the image: from the left (horizontal) or from the bottom (vertical).</summary>
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>Share of the image shown, 0 to 1, when <see cref="fillMethod"/> is not None.</summary>
    public float fillAmount = 1f;
    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool fillFromEnd;
    /// <summary>Optional picture stretched over the rectangle, tinted by the colour.</summary>
    public Texture2D? texture;

    /// <summary>The part of the screen rectangle that shows, after the fill.</summary>
    public Rect FilledScreenRect()
    {
        var r = rectTransform!.screenRect;
        if (fillMethod == FillMethod.None) return r;
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (fillMethod == FillMethod.Horizontal)
            return fillFromEnd ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : r with { width = r.width * f };
        return fillFromEnd ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : r with { height = r.height * f };
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line of text in the game's font (DejaVu Sans), placed in its rectangle by its alignment.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Height of the letters, canvas units.</summary>
    public float fontSize = 48f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public Text() => raycastTarget = false;
}

/// <summary>A list of parameterless listeners, called in the order they were added.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        // A listener may add or remove listeners; call those present when the click came.
        foreach (var a in listeners.ToArray()) a();
    }
}

/// <summary>Calls <see cref="onClick"/> when the pointer is pressed and then released inside it.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>Listeners of this button alone (a clone starts with none).</summary>
    [NonSerialized] public UIEvent onClick = new();

    internal bool IsUsable() => interactable && isActiveAndEnabled;
}
