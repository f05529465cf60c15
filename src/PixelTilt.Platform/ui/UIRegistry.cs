using System.Numerics;
using System.Runtime.CompilerServices;

using PixelTilt.Platform.Scene;

namespace PixelTilt.Platform.UI;

/// <summary>The canvases of a world, highest sorting order first.</summary>
public sealed class UIRegistry
{
    static readonly ConditionalWeakTable<World, UIRegistry> Table = new();
    public static UIRegistry Of(World world) => Table.GetValue(world, _ => new UIRegistry());

    public readonly List<UICanvas> canvases = new();

    readonly List<UICanvas> drawOrder = new();
    readonly List<int> drawOrderKeys = new();
    bool orderStale = true;

    internal void Add(UICanvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        orderStale = true;
    }

    internal void Remove(UICanvas c) => orderStale |= canvases.Remove(c);

    /// <summary>
    /// Canvases in drawing order: lowest sorting order first, then the order they came in. Sorted again only when
    /// a canvas comes or goes or a sorting order changed, so drawing a frame allocates nothing for it.
    /// </summary>
    public IReadOnlyList<UICanvas> inDrawOrder
    {
        get
        {
            if (orderStale || OrdersChanged()) SortDrawOrder();
            return drawOrder;
        }
    }

    bool OrdersChanged()
    {
        if (drawOrder.Count != canvases.Count) return true;
        for (int i = 0; i < drawOrder.Count; i++)
            if (drawOrder[i].sortingOrder != drawOrderKeys[i]) return true;
        return false;
    }

    void SortDrawOrder()
    {
        orderStale = false;
        drawOrder.Clear();
        drawOrderKeys.Clear();
        // Insertion after every canvas of the same order or lower keeps the arrival order among equals.
        foreach (var c in canvases)
        {
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].sortingOrder > c.sortingOrder) at--;
            drawOrder.Insert(at, c);
        }
        foreach (var c in drawOrder) drawOrderKeys.Add(c.sortingOrder);
    }

    /// <summary>The main button on top: on the highest canvas that shows one (the later canvas when two draw at one level).</summary>
    internal (UICanvas canvas, Button button)? MainButton()
    {
        (UICanvas, Button)? best = null;
        int bestOrder = int.MinValue;
        foreach (var c in canvases)
            if (c.sortingOrder >= bestOrder && c.MainButton() is Button b) { best = (c, b); bestOrder = c.sortingOrder; }
        return best;
    }

    /// <summary>The button Enter would press now, or none: the screen on top has the keys.</summary>
    public Button? keysButton => MainButton()?.button;

    /// <summary>No canvas drawn over <paramref name="c"/> has an element under the point.</summary>
    internal bool IsTopmostAt(UICanvas c, Vector2 p)
    {
        foreach (var other in canvases)
        {
            if (other == c || other.sortingOrder < c.sortingOrder) continue;
            if (other.sortingOrder == c.sortingOrder && canvases.IndexOf(other) < canvases.IndexOf(c)) continue;
            if (other.Raycast(p) != null) return false;
        }
        return true;
    }
}
