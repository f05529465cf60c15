using System.Numerics;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: the anchors pick a point or a box in the
/// parent (0..1 across each axis), the pivot is the element's own point (0..1) that sits at the
/// anchored position, the size delta is its size beyond the anchor box (its size when the anchors
/// meet), and the transform's local scale scales it about the pivot. Units are those of the canvas
/// (its reference resolution). Lives beside the object's <see cref="Transform"/>, which keeps the
/// hierarchy and the scale.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Position of the pivot relative to the anchors' reference point, canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchor box, canvas units; the size itself when both anchors are equal.</summary>
    public Vector2 sizeDelta = new(100, 100);

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Sets both anchors to one point and the size to <paramref name="size"/>.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        pivot = pivotPoint ?? pivot;
    }

    /// <summary>Fills the parent, with the given margin in canvas units.</summary>
    public void Stretch(float margin = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * margin);
    }

    /// <summary>Where and how big the element is on screen.</summary>
    internal struct Mapping
    {
        /// <summary>Screen pixels of the pivot.</summary>
        public Vector2 origin;
        /// <summary>Screen pixels per canvas unit, per axis.</summary>
        public Vector2 scale;
        /// <summary>Size in canvas units, before scale.</summary>
        public Vector2 size;
        public Vector2 pivot;
    }

    internal Mapping ComputeMapping()
    {
        var parent = parentRect;
        Mapping pm;
        if (parent == null)
        {
            // A root element: its parent rectangle is the whole screen in canvas units.
            var c = GetComponent<UICanvas>();
            float f = c?.scaleFactor ?? 1f;
            var screen = new Vector2(this.screen.width, this.screen.height);
            if (c != null) return new Mapping { origin = screen * pivot, scale = new Vector2(f), size = screen / f, pivot = pivot };
            pm = new Mapping { origin = Vector2.Zero, scale = Vector2.One, size = screen, pivot = Vector2.Zero };
        }
        else pm = parent.ComputeMapping();
        return Child(pm);
    }

    Mapping Child(Mapping pm)
    {
        var rmin = -pm.size * pm.pivot;
        var amin = rmin + pm.size * anchorMin;
        var amax = rmin + pm.size * anchorMax;
        var size = amax - amin + sizeDelta;
        var local = amin + (amax - amin) * pivot + anchoredPosition;
        var s = transform.localScale;
        return new Mapping { origin = pm.origin + pm.scale * local, scale = pm.scale * new Vector2(s.X, s.Y), size = size, pivot = pivot };
    }

    /// <summary>The element's size in canvas units (after anchors, before scale).</summary>
    public Vector2 size => ComputeMapping().size;

    /// <summary>The element's rectangle relative to its pivot, canvas units.</summary>
    public Rect rect
    {
        get
        {
            var m = ComputeMapping();
            return new Rect(-m.size.X * m.pivot.X, -m.size.Y * m.pivot.Y, m.size.X, m.size.Y);
        }
    }

    /// <summary>The element's rectangle on screen, pixels, origin bottom-left, y up.</summary>
    public Rect screenRect => ScreenRectOf(ComputeMapping());

    internal static Rect ScreenRectOf(in Mapping m)
    {
        var w = m.size * m.scale;
        var min = m.origin - w * m.pivot;
        // A negative scale mirrors; keep the rectangle's size positive.
        float x = MathF.Min(min.X, min.X + w.X), y = MathF.Min(min.Y, min.Y + w.Y);
        return new Rect(x, y, MathF.Abs(w.X), MathF.Abs(w.Y));
    }

    /// <summary>The pivot's position on screen, pixels, origin bottom-left.</summary>
    public Vector2 screenPosition => ComputeMapping().origin;

    public bool ContainsScreenPoint(Vector2 p) => screenRect.Contains(p);
}
