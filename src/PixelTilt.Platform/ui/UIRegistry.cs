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

    internal void Add(UICanvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Remove(UICanvas c) => canvases.Remove(c);

    /// <summary>Canvases in drawing order: lowest sorting order first, then the order they came in.</summary>
    public IEnumerable<UICanvas> inDrawOrder => canvases.OrderBy(c => c.sortingOrder);

    /// <summary>The main button on top: on the highest canvas that shows one (the later canvas when two draw at one level).</summary>
    internal (UICanvas canvas, Button button)? MainButton()
    {
        (UICanvas, Button)? best = null;
        int bestOrder = int.MinValue;
        foreach (var c in canvases)
            if (c.sortingOrder >= bestOrder && c.MainButton() is Button b) { best = (c, b); bestOrder = c.sortingOrder; }
        return best;
    }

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
