using System.Numerics;

using PixelTilt.Platform.Input;
using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its object's <see cref="RectTransform"/> covers the
/// screen; the pointer is routed to its buttons in its frame step (topmost element first).
/// </summary>
public sealed class UICanvas : Component
{
    /// <summary>Higher canvases draw over lower ones and get the pointer first.</summary>
    public int sortingOrder;

    [NonSerialized] Button? pressed;
    [NonSerialized] readonly List<Graphic> scratch = new();

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            return s == null ? 1f : s.ScaleFactorFor(screen.width, screen.height);
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UIRegistry.Of(world).Add(this);
    protected internal override void OnDisable()
    {
        UIRegistry.Of(world).Remove(this);
        pressed = null;
    }

    /// <summary>Every graphic on an active object under this canvas, in drawing order (later on top).</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        Collect(transform, into);
    }

    static void Collect(Transform t, List<Graphic> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled) into.Add(g);
        var kids = t.childList;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectGraphics(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (g.raycastTarget && g.rectTransform != null && g.rectTransform.ContainsScreenPoint(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>True when some UI element that takes the pointer lies under this screen point.</summary>
    public static bool IsPointerOverUI(World world, Vector2 screenPoint)
    {
        foreach (var c in UIRegistry.Of(world).canvases)
            if (c.Raycast(screenPoint) != null) return true;
        return false;
    }

    /// <summary>The last usable main button under this canvas in drawing order (the one on top), or none.</summary>
    internal Button? MainButton() => FindMain(transform);

    static Button? FindMain(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        Button? found = t.gameObject.GetComponent<Button>() is { isMain: true } b && b.IsUsable() ? b : null;
        var kids = t.childList;
        for (int i = 0; i < kids.Count; i++) found = FindMain(kids[i]) ?? found;
        return found;
    }

    protected internal override void Update()
    {
        var input = this.input;
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && UIRegistry.Of(world).MainButton() is var (canvas, main) && canvas == this)
            main.onClick.Invoke();
        var p = new Vector2(input.mousePosition.X, input.mousePosition.Y);
        if (input.GetMouseButtonDown(0))
        {
            if (!UIRegistry.Of(world).IsTopmostAt(this, p)) { pressed = null; return; }
            pressed = Raycast(p)?.GetComponentInParent<Button>();
            if (pressed != null && !pressed.IsUsable()) pressed = null;
        }
        if (input.GetMouseButtonUp(0) && pressed != null)
        {
            var b = pressed;
            pressed = null;
            // Released over the same button it was pressed on: that is a click.
            if (b.IsUsable() && Raycast(p)?.GetComponentInParent<Button>() == b) b.onClick.Invoke();
        }
    }
}
